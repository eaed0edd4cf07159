using System.Diagnostics;
using LiteNetLib;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Server;

/// <summary>
/// The batched tick: in a room that asks for it, a stream update is only appended to the room's tick, and
/// every tick (<see cref="RoomServerSettings.StreamTickHz"/>) each member gets one datagram (more only when
/// they would not fit) with every update from the others. The work per update stays the same however many
/// members and connections there are, and there are far fewer datagrams. The rooms are dealt into slices
/// that tick one after another over the period, each followed by a flush, so the flushes keep their spacing
/// and a tick's datagrams leave at once instead of behind every other room's.
/// </summary>
public sealed partial class RoomServer
{
    private HashSet<ServerRoom>[]? ticking;
    private int tickingRooms, tickSlice, nextRoomSlice;
    private readonly List<int> tickGroup = [];
    private double nextTick;

    private HashSet<ServerRoom>[] Ticking => ticking ??= [.. Enumerable.Range(0, Math.Max(1, settings.StreamTickSlices)).Select(_ => new HashSet<ServerRoom>())];

    /// <summary>Stream updates that went through the tick rather than straight on (for the tests).</summary>
    internal long TickedUpdates { get; private set; }

    /// <summary>For load measurements: each tick's lateness behind its schedule, the time its sends took (ms) and its rooms.</summary>
    internal Action<double, double, IReadOnlyCollection<ServerRoom>>? Ticked { get; set; }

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
        HashSet<ServerRoom>[] slices = Ticking;
        // dealt in turn, so the slices stay even as rooms come
        if (room.TickSlice < 0) room.TickSlice = nextRoomSlice++ % slices.Length;
        if (slices[room.TickSlice].Add(room)) tickingRooms++;
    }

    private void TickIfDue()
    {
        if (tickingRooms == 0) return;
        HashSet<ServerRoom>[] slices = Ticking;
        double now = clock.Elapsed.TotalMilliseconds, period = 1000.0 / Math.Max(1, settings.StreamTickHz) / slices.Length;
        if (now < nextTick) return;
        double late = now - nextTick;
        // slices keep their spacing; after a stall the next one is a slice from now, not a burst of them
        nextTick = Math.Max(nextTick + period, now + period / 2);
        HashSet<ServerRoom> due = slices[tickSlice];
        tickSlice = (tickSlice + 1) % slices.Length;
        if (due.Count == 0) return;
        foreach (ServerRoom room in due) SendTick(room);
        net.TriggerUpdate();
        Ticked?.Invoke(late, clock.Elapsed.TotalMilliseconds - now, due);
        tickingRooms -= due.Count;
        due.Clear();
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
