namespace Skirmish.Game.Data;

/// <summary>Cosmetic equipment; a character wears at most one per container.</summary>
public sealed class CustomEquipmentData : ItemData
{
    /// <summary>The attachment point on the body; also the profile key of this kind.</summary>
    public int containerIndex { get; init; }
    /// <summary>Name of the equipment model template.</summary>
    public string modelObject { get; init; } = "";
    /// <summary>Main colour of the model, "#rrggbb".</summary>
    public string color { get; init; } = "#ffffff";
}
