using System.Numerics;
using Skirmish.Rooms.Protocol;
using Skirmish.Rooms.Server;

namespace Skirmish.Rooms;

/// <summary>Networked objects, remote calls and observed streams.</summary>
public sealed partial class RoomClient
{
    /// <summary>Room-owned objects take view ids from here up; player objects use actor × 1000 + n; ids below 1000 are scene ids.</summary>
    public const int FirstRoomViewId = ServerRoom.FirstRoomViewId;

    private readonly Dictionary<int, NetObject> objects = [];
    private int highestRoomViewId = FirstRoomViewId - 1;

    /// <summary>Every live networked object this client knows, by view id.</summary>
    public IReadOnlyDictionary<int, NetObject> LiveObjects => objects;

    /// <summary>Creates an object owned by the local player; <see cref="ObjectInstantiated"/> is raised here at once.</summary>
    public NetObject? Instantiate(string template, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null)
    {
        if (LocalPlayer is null) return null;
        int baseId = LocalPlayer.ActorNumber * 1000;
        int view = Enumerable.Range(baseId + 1, 999).FirstOrDefault(id => !objects.ContainsKey(id));
        if (view == 0) throw new InvalidOperationException($"actor {LocalPlayer.ActorNumber} has 999 live objects, the most it may own");
        return Create(new NetObject(view, template, LocalPlayer.ActorNumber, LocalPlayer.ActorNumber, position, rotation, group, data ?? []));
    }

    /// <summary>Creates an object owned by the room (master client only); it stays when its creator leaves.</summary>
    public NetObject? InstantiateRoomObject(string template, Vector3 position, Quaternion rotation, byte group = 0, object?[]? data = null)
    {
        if (LocalPlayer is null || !IsMasterClient) return null;
        if (highestRoomViewId == int.MaxValue) throw new InvalidOperationException("room object ids are used up");
        int view = ++highestRoomViewId;
        return Create(new NetObject(view, template, 0, LocalPlayer.ActorNumber, position, rotation, group, data ?? []));
    }

    /// <summary>Sends an object with any view id and owner, skipping the local rules (to show the server's own checks).</summary>
    internal NetObject InstantiateUnchecked(NetObject o) => Create(o);

    private NetObject Create(NetObject o)
    {
        ArgumentException.ThrowIfNullOrEmpty(o.Template);
        if (!OfflineMode)
        {
            writer.Reset();
            ObjectMessages.WriteObject(writer, (byte)OpCode.Instantiate, o, Types);
            Enqueue();
        }
        AddObject(o);
        return o;
    }

    /// <summary>Destroys an object for everyone (its owner or the master client may).</summary>
    public bool Destroy(int viewId)
    {
        if (!objects.ContainsKey(viewId)) return false;
        if (!OfflineMode)
        {
            writer.Reset();
            ObjectMessages.WriteViewMessage(writer, (byte)OpCode.Destroy, viewId);
            Enqueue();
        }
        RemoveObject(viewId);
        return true;
    }

    public bool Destroy(NetObject o) => Destroy(o.ViewId);

    private void AddObject(NetObject o)
    {
        if (o.ViewId >= FirstRoomViewId) highestRoomViewId = Math.Max(highestRoomViewId, o.ViewId);
        objects[o.ViewId] = o;
        ObjectInstantiated?.Invoke(o);
        ReleaseCallsFor(o.ViewId);
    }

    private void RemoveObject(int viewId)
    {
        if (objects.Remove(viewId, out NetObject? o)) ObjectDestroyed?.Invoke(o);
    }

    /// <summary>
    /// Calls a method on a view's copies. <see cref="RpcTarget.All"/> runs it here at once (in call order) and
    /// sends it to the others; a call addressed to this client alone never leaves it.
    /// </summary>
    public bool Rpc(int viewId, string method, RpcTarget target, params object?[] args)
    {
        if (target == RpcTarget.Player) throw new ArgumentException("use RpcToPlayer for a call to one player", nameof(target));
        return SendRpc(viewId, method, target, 0, args, RoomServer.ReliableChannel);
    }

    public bool RpcToPlayer(int viewId, string method, int actorNumber, params object?[] args) =>
        SendRpc(viewId, method, RpcTarget.Player, actorNumber, args, RoomServer.ReliableChannel);

    private bool SendRpc(int viewId, string method, RpcTarget target, int actor, object?[] args, byte channel)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (LocalPlayer is null) return false;
        int self = LocalPlayer.ActorNumber;
        bool local = target == RpcTarget.All || (target == RpcTarget.MasterClient && IsMasterClient) || (target == RpcTarget.Player && actor == self);
        bool remote = target is RpcTarget.All or RpcTarget.Others
            || (target == RpcTarget.MasterClient && !IsMasterClient) || (target == RpcTarget.Player && actor != self);
        if (remote && !OfflineMode)
        {
            writer.Reset();
            ObjectMessages.WriteRpcRequest(writer, new ObjectMessages.RpcRequest(target, actor, viewId, method), args, Types);
            Enqueue(channel: channel);
        }
        if (local) RpcReceived?.Invoke(new RpcCall(self, viewId, method, args ?? []));
        return true;
    }

    /// <summary>Sends an observed-state update for a view to the others: unreliable and sequenced (older ones are dropped).</summary>
    public bool Stream(int viewId, params object?[] values) => StreamTo(0, viewId, values);

    /// <summary>Like <see cref="Stream"/>, for one player of the room only (0: everyone).</summary>
    public bool StreamTo(int targetActor, int viewId, params object?[] values)
    {
        if (LocalPlayer is null) return false;
        if (OfflineMode) return true;
        writer.Reset();
        ObjectMessages.WriteStreamRequest(writer, viewId, values, Types, targetActor);
        if (writer.Length > Protocol.WireLimits.MaxStreamBytes)
            throw new ArgumentException($"a stream update of {writer.Length} bytes is over the limit of {Protocol.WireLimits.MaxStreamBytes}");
        Enqueue(stream: true);
        return true;
    }
}
