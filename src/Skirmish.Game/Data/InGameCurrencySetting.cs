namespace Skirmish.Game.Data;

/// <summary>A currency of the game and the balance a player has while nothing is stored for it.</summary>
public sealed record InGameCurrencySetting(string id, int startAmount, string name, string symbol);
