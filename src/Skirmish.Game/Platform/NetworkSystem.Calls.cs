using System.Diagnostics;
using Skirmish.Engine;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Platform;

/// <summary>
/// Outgoing remote calls are paced: the server ends the connection of a client that sends reliable
/// messages faster than its budget, and a master answering a joiner (every variable of every
/// character at once) or two can get there. Calls beyond the pace wait in order and go out in later
/// frames; the local run of a call to all (or to oneself) still happens at once.
/// </summary>
internal sealed partial class NetworkSystem
{
    /// <summary>Sustained calls per second, kept under the server's default budget of 400 reliable messages.</summary>
    internal const int CallsPerSecond = 300;
    /// <summary>Calls that may go at once after a quiet spell.</summary>
    internal const int CallBurst = 600;
    private const int QueueWarning = 5000;

    private readonly record struct QueuedCall(int ViewId, string Method, RpcTarget Target, int Actor, object?[] Args, CallChannel Channel = CallChannel.Room);

    private readonly Queue<QueuedCall> queuedCalls = new();
    private readonly Stopwatch callClock = Stopwatch.StartNew();
    private double callTokens = CallBurst;
    private double lastRefill;
    private bool warnedQueue;

    /// <summary>Calls waiting for their turn (tests and load measurements).</summary>
    public int QueuedCalls => queuedCalls.Count;

    internal bool SendCall(RoomClient client, int viewId, string method, RpcTarget target, int actor, object?[] args)
    {
        if (client.LocalPlayer is not { } self)
            return false;
        if (client.OfflineMode)
            return CanTravel(client, method, viewId, args) && Send(client, new QueuedCall(viewId, method, target, actor, args));
        bool local = target == RpcTarget.All || (target == RpcTarget.MasterClient && client.IsMasterClient)
            || (target == RpcTarget.Player && actor == self.ActorNumber);
        bool remote = target is RpcTarget.All or RpcTarget.Others
            || (target == RpcTarget.MasterClient && !client.IsMasterClient) || (target == RpcTarget.Player && actor != self.ActorNumber);
        if (!remote)
            return Send(client, new QueuedCall(viewId, method, target, actor, args));
        var channel = Find(viewId)?.ChannelFor(method) ?? CallChannel.Room;
        RefillCalls();
        if (queuedCalls.Count == 0 && callTokens >= 1)
        {
            callTokens--;
            return Send(client, new QueuedCall(viewId, method, target, actor, args, channel));
        }
        if (local)
            OnRpc(new RpcCall(self.ActorNumber, viewId, method, args));
        queuedCalls.Enqueue(new QueuedCall(viewId, method, target == RpcTarget.All ? RpcTarget.Others : target, actor, args, channel));
        if (queuedCalls.Count >= QueueWarning && !warnedQueue)
        {
            warnedQueue = true;
            Log.Warning<NetworkView>($"{queuedCalls.Count} remote calls wait to be sent; calls are made faster than the room allows");
        }
        return true;
    }

    private void SendQueuedCalls(RoomClient client)
    {
        if (queuedCalls.Count == 0)
            return;
        if (!client.InRoom)
        {
            queuedCalls.Clear();
            return;
        }
        RefillCalls();
        while (queuedCalls.Count > 0 && callTokens >= 1)
        {
            callTokens--;
            Send(client, queuedCalls.Dequeue());
        }
        if (queuedCalls.Count < QueueWarning / 2)
            warnedQueue = false;
    }

    private void RefillCalls()
    {
        double now = callClock.Elapsed.TotalSeconds;
        callTokens = Math.Min(CallBurst, callTokens + (now - lastRefill) * CallsPerSecond);
        lastRefill = now;
    }

    private readonly WireWriter scratch = new(256);

    /// <summary>
    /// Offline nothing is encoded, so values the wire cannot carry are checked here: a call that
    /// would fail online fails offline too.
    /// </summary>
    internal bool CanTravel(RoomClient client, string what, int viewId, object?[] values)
    {
        try
        {
            scratch.Reset();
            foreach (var v in values)
                ValueCodec.Write(scratch, v, client.Types);
            return true;
        }
        catch (ArgumentException e)
        {
            Log.Error<NetworkView>($"'{what}' on view {viewId} not sent: {e.Message}");
            return false;
        }
    }

    /// <summary>A call whose arguments cannot travel (a type the wire does not know, too long a text) is refused with an error.</summary>
    private static bool Send(RoomClient client, in QueuedCall c)
    {
        try
        {
            var channel = (RpcChannel)c.Channel;
            return c.Target == RpcTarget.Player
                ? client.RpcToPlayerOn(channel, c.ViewId, c.Method, c.Actor, c.Args)
                : client.RpcOn(channel, c.ViewId, c.Method, c.Target, c.Args);
        }
        catch (ArgumentException e)
        {
            Log.Error<NetworkView>($"Call '{c.Method}' on view {c.ViewId} not sent: {e.Message}");
            return false;
        }
    }
}
