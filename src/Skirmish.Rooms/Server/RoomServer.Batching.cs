using System.Diagnostics;
using LiteNetLib;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Server;

/// <summary>
/// The batched tick: in a room that asks for it, a stream update is only appended to the room's tick, and
/// every tick (<see cref="RoomServerSettings.StreamTickHz"/>) each member gets one datagram (more only when
/// they would not fit) with every update from the others. The work per update stays the same however many
/// members and connections there are, there are far fewer datagrams, and the transport is flushed once a tick.
/// </summary>
public sealed partial class RoomServer
{
    private readonly HashSet<ServerRoom> ticking = [];
    private readonly List<int> tickGroup = [];
    private double nextTick;

    /// <summary>Stream updates that went through the tick rather than straight on (for the tests).</summary>
    internal long TickedUpdates { get; private set; }

    /// <summary>For load measurements: each tick's lateness behind its schedule and the time its sends took, in ms.</summary>
    internal Action<double, double>? Ticked { get; set; }

    /// <summary>For load measurements: how long each update waited in its room for the tick, in ms.</summary>
    internal Action<double>? TickWaited { get; set; }

    private void AddToTick(ServerRoom room, ServerConnection from, int viewId, ReadOnlySpan<byte> values, int targetActor)
    {
        WireWriter batch = room.Tick;
        int offset = batch.Length;
        batch.WriteInt(from.Actor);
        batch.WriteInt(viewId);
        batch.WriteUShort((ushort)values.Length);
        batch.WriteRaw(values);
        room.TickEntries.Add(new ServerRoom.TickEntry(offset, batch.Length - offset, from.Actor, targetActor, TickWaited is null ? 0 : Stopwatch.GetTimestamp()));
        TickedUpdates++;
    }

    private void TickIfDue()
    {
        if (ticking.Count == 0) return;
        double now = clock.Elapsed.TotalMilliseconds, period = 1000.0 / Math.Max(1, settings.StreamTickHz);
        if (now < nextTick) return;
        double late = now - nextTick;
        // ticks keep their spacing; after a stall the next one is a period from now, not a burst of them
        nextTick = Math.Max(nextTick + period, now + period / 2);
        foreach (ServerRoom room in ticking) SendTick(room);
        ticking.Clear();
        net.TriggerUpdate();
        Ticked?.Invoke(late, clock.Elapsed.TotalMilliseconds - now);
        lastFlush = now;
        flushPending = false;
    }

    private void SendTick(ServerRoom room)
    {
        var entries = room.TickEntries;
        if (TickWaited is { } waited)
            foreach (ServerRoom.TickEntry e in entries) waited(Stopwatch.GetElapsedTime(e.Queued).TotalMilliseconds);
        ReadOnlySpan<byte> batch = room.Tick.Span;
        foreach (ServerConnection p in room.Players)
        {
            if (p.Dropped || SkipsStreams(p)) continue;
            int space = p.Peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced) - 3;
            int size = 0;
            tickGroup.Clear();
            for (int i = 0; i < entries.Count; i++)
            {
                ServerRoom.TickEntry e = entries[i];
                if (e.Sender == p.Actor || (e.Target != 0 && e.Target != p.Actor)) continue;
                if (tickGroup.Count > 0 && (size + e.Length > space || tickGroup.Count == ObjectMessages.MaxBatchEntries))
                {
                    SendTickGroup(p, batch, entries);
                    size = 0;
                }
                tickGroup.Add(i);
                size += e.Length;
            }
            if (tickGroup.Count > 0) SendTickGroup(p, batch, entries);
        }
        entries.Clear();
        room.Tick.Reset();
    }

    private void SendTickGroup(ServerConnection p, ReadOnlySpan<byte> batch, List<ServerRoom.TickEntry> entries)
    {
        writer.Reset();
        writer.WriteByte((byte)EventCode.StreamBatch);
        writer.WriteUShort((ushort)tickGroup.Count);
        foreach (int i in tickGroup) writer.WriteRaw(batch.Slice(entries[i].Offset, entries[i].Length));
        p.Peer.Send(writer.Span, StreamChannel, DeliveryMethod.Sequenced);
        Interlocked.Increment(ref messagesSent);
        tickGroup.Clear();
    }
}
