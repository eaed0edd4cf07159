namespace Skirmish.Game.Data;

/// <summary>An attribute a character can take with a stat point. Its identity is its asset name.</summary>
public sealed class CharacterAttributes
{
    public string name { get; init; } = "";
    public string title { get; init; } = "";
    public string description { get; init; } = "";
    public string icon { get; init; } = "";
    /// <summary>Weight when attributes are offered or picked at random.</summary>
    public int randomWeight { get; init; }
    /// <summary>The bonus of one take.</summary>
    public CharacterStats stats { get; init; }

    public string GetId() => name;
    public int GetHashId() => MonetizationUtils.MakeHashId(name);
    public override string ToString() => name;
}
