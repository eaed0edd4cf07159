namespace Skirmish.Game.Data;

/// <summary>A change to the purchase store that could not be saved; it has been undone in memory.</summary>
public sealed class StoreSaveException(string message, Exception inner) : Exception(message, inner);
