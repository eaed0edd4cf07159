namespace Skirmish.Rooms.Server;

/// <summary>A live object as the server keeps it: its body as it travels (owner and creator stamped), relayed and replayed as is.</summary>
internal sealed class ServerObject(int viewId, int owner, byte[] body)
{
    public int ViewId { get; } = viewId;
    /// <summary>0 for a room object.</summary>
    public int Owner { get; } = owner;
    public byte[] Body { get; } = body;
    public int KeptBytes => Body.Length + StateBudget.ObjectOverhead;
}
