using System.Net;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Server;

/// <summary>
/// What waits in the transport for a receiver is bounded: a receiver falling behind first loses its stream
/// updates, then the sender that floods it (or, when nobody floods, the receiver itself) is dropped with a
/// cause. A flooder is refused at its address for a while, so it cannot come straight back.
/// </summary>
public sealed partial class RoomServer
{
    private readonly List<(ServerConnection Who, DisconnectCause Cause, string Why)> condemned = [];
    private readonly Dictionary<IPAddress, double> keptOut = [];
    private const int MaxKeptOut = 65_536;
    private double lastKeptOutSweep;
    /// <summary>The client whose message is being handled: the one that causes what is sent meanwhile.</summary>
    private ServerConnection? sender;

    /// <summary>Reliable bytes waiting for the client on all its reliable channels, counted as whole datagrams.</summary>
    private static long QueuedBytes(ServerConnection c)
    {
        long packets = c.Peer.GetPacketsCountInReliableQueue(ReliableChannel, true);
        foreach (byte channel in CallChannels) packets += c.Peer.GetPacketsCountInReliableQueue(channel, true);
        return packets * c.Peer.Mtu;
    }

    /// <summary>A receiver this far behind gets no stream updates: they would only queue up behind the rest.</summary>
    private bool SkipsStreams(ServerConnection c) => c.Condemned || QueuedBytes(c) > settings.MaxQueuedBytesPerReceiver / 2;

    /// <summary>Checks the receiver after a reliable send; returns the bytes waiting for it.</summary>
    private long CheckBacklog(ServerConnection receiver)
    {
        long queued = QueuedBytes(receiver);
        if (receiver.Excused && queued < settings.MaxQueuedBytesPerReceiver / 2) receiver.Excused = false;
        // a receiver still draining what a dropped flooder left gets twice the room before it counts as slow
        long bound = receiver.Excused ? 2L * settings.MaxQueuedBytesPerReceiver : settings.MaxQueuedBytesPerReceiver;
        if (queued > bound) Backlogged(receiver, queued, $"{queued / 1024} KiB waiting for it");
        return queued;
    }

    /// <summary>Whoever floods the receiver goes; with no flooder, the receiver could not keep up with normal traffic.</summary>
    private void Backlogged(ServerConnection receiver, long queued, string what)
    {
        ServerConnection? s = sender;
        if (s is not null && s != receiver && !s.Condemned && s.InboundBytes.PerSecond > settings.MaxFloodBytesPerSecond)
        {
            Condemn(s, DisconnectCause.Flooding,
                $"sent {s.InboundBytes.PerSecond / 1024:F0} KiB/s, more than {receiver} takes ({what})");
            ExcuseRoom(s.Room);
        }
        else if (!receiver.Condemned)
            Condemn(receiver, DisconnectCause.TooSlow, $"could not keep up with its room: {what}");
    }

    /// <summary>The flooder's bytes still drain from its room's queues; the members are not slow for that.</summary>
    private static void ExcuseRoom(ServerRoom? room)
    {
        if (room is null) return;
        foreach (ServerConnection p in room.Players) p.Excused = true;
    }

    /// <summary>The whole room's queues, summed while a relay walks its members.</summary>
    private void CheckRoomBacklog(ServerRoom room, long queued)
    {
        if (queued <= settings.MaxQueuedBytesPerRoom) return;
        ServerConnection? worst = null;
        long most = -1;
        foreach (ServerConnection p in room.Players)
        {
            long q = QueuedBytes(p);
            if (!p.Condemned && q > most) (worst, most) = (p, q);
        }
        if (worst is not null) Backlogged(worst, most, $"{queued / 1024} KiB waiting for room '{room.Name}'");
    }

    /// <summary>Marks a client to be dropped once the message at hand is handled (a relay may be walking its room).</summary>
    private void Condemn(ServerConnection c, DisconnectCause cause, string why)
    {
        if (c.Condemned || c.Dropped) return;
        c.Condemned = true;
        condemned.Add((c, cause, why));
    }

    private void DropCondemned()
    {
        if (condemned.Count == 0) return;
        foreach (var (c, cause, why) in condemned) Kick(c, cause, why);
        condemned.Clear();
    }

    /// <summary>A flooder's address is refused for <see cref="RoomServerSettings.KeepOutSeconds"/>.</summary>
    private void KeepOut(ServerConnection c)
    {
        if (settings.KeepOutSeconds <= 0) return;
        if (keptOut.Count >= MaxKeptOut) SweepKeptOut(force: true);
        if (keptOut.Count >= MaxKeptOut) return;
        keptOut[c.Address] = Now + settings.KeepOutSeconds;
        Log($"keeping {c.Address} out for {settings.KeepOutSeconds} s");
    }

    /// <summary>Seconds the address is still kept out, or null.</summary>
    private double? KeptOut(IPAddress address)
    {
        if (!keptOut.TryGetValue(address, out double until)) return null;
        double left = until - Now;
        if (left > 0) return left;
        keptOut.Remove(address);
        return null;
    }

    private void SweepKeptOut(bool force = false)
    {
        double now = Now;
        if (keptOut.Count == 0 || (!force && now - lastKeptOutSweep < 5)) return;
        lastKeptOutSweep = now;
        foreach (var (address, until) in keptOut)
            if (until <= now) keptOut.Remove(address);
    }
}

/// <summary>Bytes a second, decaying over about a second: cheap to keep per connection.</summary>
internal sealed class ByteMeter
{
    private double level;
    private long lastTicks = Environment.TickCount64;

    public double PerSecond
    {
        get
        {
            Decay();
            return level;
        }
    }

    public void Add(int bytes)
    {
        Decay();
        level += bytes;
    }

    private void Decay()
    {
        long now = Environment.TickCount64;
        if (now == lastTicks) return;
        level *= Math.Exp(-(now - lastTicks) / 1000.0);
        lastTicks = now;
    }
}
