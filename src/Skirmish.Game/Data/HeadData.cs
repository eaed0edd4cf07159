namespace Skirmish.Game.Data;

/// <summary>A head model worn on the body.</summary>
public sealed class HeadData : ItemData
{
    /// <summary>Name of the head model template.</summary>
    public string modelObject { get; init; } = "";
    /// <summary>Main colour of the model, "#rrggbb".</summary>
    public string color { get; init; } = "#ffffff";
}
