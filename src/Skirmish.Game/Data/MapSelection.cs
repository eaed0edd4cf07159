namespace Skirmish.Game.Data;

/// <summary>A playable map and the rule sets (by asset name) it offers.</summary>
public sealed class MapSelection
{
    /// <summary>The stable id of the map record.</summary>
    public string name { get; init; } = "";
    public string mapName { get; init; } = "";
    public SceneNameField scene { get; init; } = new();
    public string previewImage { get; init; } = "";
    /// <summary>Rule-set asset names, resolved through the game instance's rule-set assets.</summary>
    public IReadOnlyList<string> availableGameRules { get; init; } = [];
    /// <summary>The scene's layout (content/maps/NAME.yaml).</summary>
    public MapLayout? layout { get; init; }

    public string GetId() => name;
    public override string ToString() => name;
}
