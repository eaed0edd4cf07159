namespace Skirmish.Game.Data;

/// <summary>A character body.</summary>
public sealed class CharacterData : ItemData
{
    /// <summary>Name of the character model template.</summary>
    public string modelObject { get; init; } = "";
    /// <summary>Main colour of the model, "#rrggbb".</summary>
    public string color { get; init; } = "#ffffff";
}
