namespace Skirmish.Rooms;

/// <summary>A remote call as received; <see cref="Sender"/> is the actor number the server stamped.</summary>
public sealed record RpcCall(int Sender, int ViewId, string Method, object?[] Args);
