namespace Skirmish.Rooms;

/// <summary>One observed-stream update for a view; <see cref="Sender"/> is the actor number the server stamped.</summary>
public sealed record StreamData(int Sender, int ViewId, object?[] Values);
