namespace Skirmish.Game.Data;

/// <summary>An amount of one currency: a price or a grant.</summary>
public sealed record InGameCurrency(string id, int amount);
