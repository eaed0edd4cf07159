using Skirmish.Rooms.Protocol;
using Skirmish.Rooms.Server;

namespace Skirmish.Rooms;

/// <summary>
/// Calls on the channels of their own (<see cref="RpcChannel"/>) are not ordered with the room's own
/// traffic, so one can overtake what it depends on: the room it belongs to, still on its way in parts,
/// or the object it is addressed to, created just before. Such a call waits here for what it needs
/// (a bounded number of them, for a bounded time) and is then handled as if it had come in order.
/// </summary>
public sealed partial class RoomClient
{
    private const int MaxWaitingCalls = 4096;
    /// <summary>How long a call waits for its object; one addressed to an object that is gone never gets it.</summary>
    private const double CallWaitSeconds = 5;

    private readonly List<Incoming> callsBeforeRoom = [];
    /// <summary>Calls whose wait is over, handled with the queue (so not while it is held for a scene load).</summary>
    private readonly Queue<Incoming> releasedCalls = new();
    private readonly Dictionary<int, List<(double At, Incoming Call)>> callsBeforeObject = [];
    private int waitingCalls;
    private double nextWaitSweep;
    /// <summary>A join (or create, or claim) was asked for and its room has not come yet.</summary>
    private bool awaitingRoom;

    /// <summary>Calls on a channel of their own: to all (or the others), the master client or one player.</summary>
    public bool RpcOn(RpcChannel channel, int viewId, string method, RpcTarget target, params object?[] args)
    {
        if (target == RpcTarget.Player) throw new ArgumentException("use RpcToPlayerOn for a call to one player", nameof(target));
        return SendRpc(viewId, method, target, 0, args, (byte)channel);
    }

    public bool RpcToPlayerOn(RpcChannel channel, int viewId, string method, int actorNumber, params object?[] args) =>
        SendRpc(viewId, method, RpcTarget.Player, actorNumber, args, (byte)channel);

    /// <summary>True when the message waits (or, a call for a room this client has left, is dropped) instead of being handled now.</summary>
    private bool HoldsBack(in Incoming item)
    {
        if (!RoomServer.IsCallChannel(item.Channel) || item.Data is null) return false;
        if (partsToCome > 0 || (CurrentRoom is null && awaitingRoom))
        {
            if (waitingCalls < MaxWaitingCalls)
            {
                callsBeforeRoom.Add(item);
                waitingCalls++;
            }
            return true;
        }
        if (CurrentRoom is null) return true;
        int view = AddressedView(item.Data);
        if (view < 1000 || objects.ContainsKey(view)) return false;
        if (waitingCalls >= MaxWaitingCalls) return true;
        if (!callsBeforeObject.TryGetValue(view, out var list)) callsBeforeObject[view] = list = [];
        list.Add((clock.Elapsed.TotalSeconds, item));
        waitingCalls++;
        return true;
    }

    private static int AddressedView(byte[] data)
    {
        var r = new WireReader(data);
        try
        {
            if (r.ReadByte() != (byte)EventCode.Rpc) return 0;
            r.ReadInt();
            return r.ReadInt();
        }
        catch (ProtocolException)
        {
            return 0;
        }
    }

    /// <summary>The room is whole: the calls that came before it are handled now, in the order they came.</summary>
    private void ReleaseCallsBeforeRoom()
    {
        awaitingRoom = false;
        if (callsBeforeRoom.Count == 0) return;
        waitingCalls -= callsBeforeRoom.Count;
        foreach (Incoming call in callsBeforeRoom) releasedCalls.Enqueue(call);
        callsBeforeRoom.Clear();
    }

    private void ReleaseCallsFor(int viewId)
    {
        if (!callsBeforeObject.Remove(viewId, out var list)) return;
        waitingCalls -= list.Count;
        foreach (var (_, call) in list) releasedCalls.Enqueue(call);
    }

    /// <summary>Calls that waited too long for their object: it is gone, or never came.</summary>
    private void DropStaleCalls()
    {
        if (callsBeforeObject.Count == 0) return;
        double now = clock.Elapsed.TotalSeconds;
        if (now < nextWaitSweep) return;
        nextWaitSweep = now + 1;
        foreach (var (view, list) in callsBeforeObject)
        {
            int stale = list.RemoveAll(w => now - w.At > CallWaitSeconds);
            waitingCalls -= stale;
            if (list.Count == 0) callsBeforeObject.Remove(view);
        }
    }

    private void ForgetWaitingCalls()
    {
        callsBeforeRoom.Clear();
        callsBeforeObject.Clear();
        releasedCalls.Clear();
        waitingCalls = 0;
    }
}
