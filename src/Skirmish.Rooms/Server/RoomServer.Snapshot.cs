using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Server;

public sealed partial class RoomServer
{
    /// <summary>
    /// Carries the encoded size of key and value together, so that each entry is measured once,
    /// even if it moves to a later part.
    /// </summary>
    private readonly record struct Entry(object Key, object? Value, int Size);

    /// <summary>
    /// Separate from the shared writer, which holds the unfinished JoinedRoom until the number of
    /// parts is known.
    /// </summary>
    private readonly WireWriter partWriter = new(1024);
    private readonly List<byte[]> followingParts = [];

    /// <summary>
    /// A joiner's copy of the room, in parts of about <see cref="RoomServerSettings.SnapshotPartBytes"/>. The
    /// JoinedRoom message holds what fits (always the joiner's own record); the rest follows at once as the
    /// events that would have built it (room and player properties, players entering, objects instantiated),
    /// and JoinedRoom ends with how many of those follow, so a client can hold its room back until it is whole.
    /// </summary>
    private void SendSnapshot(ServerConnection c, ServerRoom room, bool created)
    {
        int limit = settings.SnapshotPartBytes;
        followingParts.Clear();
        WireWriter w = writer.Reset();
        w.WriteByte((byte)EventCode.JoinedRoom);
        w.WriteBool(created);
        w.WriteString(room.Name, WireLimits.MaxNameBytes);
        w.WriteByte((byte)((room.IsOpen ? 1 : 0) | (room.IsVisible ? 2 : 0) | (room.HasPassword ? 4 : 0) | (room.PublishUserId ? 8 : 0)));
        w.WriteInt(room.MaxPlayers);
        w.WriteInt(c.Actor);
        w.WriteInt(room.Master);

        int keysSize = 2;
        foreach (string key in room.LobbyKeyList) keysSize += StringSize(key);
        // what must fit whatever the properties take: the lists' counts, the joiner's record and the trailer
        int used = w.Length + 2 + keysSize + StringSize(room.Scene) + 2 + BareRecordSize(c, room, c) + 2 + 4;

        List<Entry> roomSpill = [];
        List<Entry> roomEntries = Fill(room.Properties, ref used, limit, roomSpill);
        WriteEntries(w, roomEntries);
        w.WriteCount(room.LobbyKeyList.Length, RoomMessages.MaxLobbyKeys);
        foreach (string key in room.LobbyKeyList) w.WriteString(key, WireLimits.MaxNameBytes);
        w.WriteString(room.Scene, WireLimits.MaxNameBytes);

        var records = new List<(ServerConnection Player, List<Entry> Entries)>(room.Players.Count);
        var playerSpills = new List<(ServerConnection Player, List<Entry> Entries)>();
        var laterPlayers = new List<ServerConnection>();
        foreach (ServerConnection p in room.Players)
        {
            if (p == room.Host && p != c) continue;   // the hosted master is no player the others see
            if (p != c)
            {
                int bare = BareRecordSize(p, room, c);
                if (used + bare > limit) { laterPlayers.Add(p); continue; }
                used += bare;
            }
            List<Entry> spill = [];
            records.Add((p, Fill(p.Properties, ref used, limit, spill)));
            if (spill.Count > 0) playerSpills.Add((p, spill));
        }
        w.WriteCount(records.Count, ushort.MaxValue);
        foreach (var (p, entries) in records) WriteRecord(w, p, room, c, entries);

        // objects keep their order: the first that does not fit and all after it follow
        int included = 0;
        foreach (ServerObject o in room.Objects.Values)
        {
            if (used + o.Body.Length > limit) break;
            used += o.Body.Length;
            included++;
        }
        w.WriteCount(included, ushort.MaxValue);
        for (int i = 0; i < included; i++) w.WriteRaw(room.Objects.GetAt(i).Value.Body);

        AddPropertyParts(roomSpill, actor: 0, limit);
        foreach (ServerConnection p in laterPlayers)
        {
            partWriter.Reset();
            partWriter.WriteByte((byte)EventCode.PlayerEntered);
            int size = partWriter.Length + BareRecordSize(p, room, c);
            List<Entry> spill = [];
            WriteRecord(partWriter, p, room, c, Fill(p.Properties, ref size, limit, spill));
            followingParts.Add(partWriter.ToArray());
            AddPropertyParts(spill, p.Actor, limit);
        }
        foreach (var (p, spill) in playerSpills) AddPropertyParts(spill, p.Actor, limit);
        for (int i = included; i < room.Objects.Count; i++)
        {
            partWriter.Reset();
            partWriter.WriteByte((byte)EventCode.Instantiated);
            partWriter.WriteRaw(room.Objects.GetAt(i).Value.Body);
            followingParts.Add(partWriter.ToArray());
        }

        w.WriteInt(followingParts.Count);
        Send(c, w);
        foreach (byte[] part in followingParts) Send(c, part);
        followingParts.Clear();
    }

    /// <summary>Takes the entries that still fit under the limit; the others go to <paramref name="spill"/>.</summary>
    private static List<Entry> Fill(PropertyTable table, ref int used, int limit, List<Entry> spill)
    {
        var taken = new List<Entry>(table.Count);
        foreach (var (key, value) in table)
        {
            var e = new Entry(key, value, ValueCodec.SizeOf(key) + ValueCodec.SizeOf(value));
            // Once one entry has spilled, the rest follow it, which keeps the table's order. With
            // a limit of 100, 60 used and sizes 30, 20 and 5, the first is taken, the second
            // spills at 110, and the third spills too although it would fit.
            if (spill.Count == 0 && used + e.Size <= limit)
            {
                taken.Add(e);
                used += e.Size;
            }
            else spill.Add(e);
        }
        return taken;
    }

    /// <summary>Room (actor 0) or player property events of at most about the limit each, never splitting one entry.</summary>
    private void AddPropertyParts(List<Entry> entries, int actor, int limit)
    {
        int next = 0;
        while (next < entries.Count)
        {
            partWriter.Reset();
            // These headers are written by hand and must keep the layout that clients read for the
            // same events when a property changes live.
            if (actor == 0)
            {
                partWriter.WriteByte((byte)EventCode.RoomProperties);
                partWriter.WriteInt(0);
            }
            else
            {
                partWriter.WriteByte((byte)EventCode.PlayerProperties);
                partWriter.WriteInt(actor);
                partWriter.WriteInt(0);
                partWriter.WriteBool(false);
            }
            int size = partWriter.Length + 2, start = next;
            // The first entry is taken whatever its size, or an oversized one would loop forever.
            // For the room the header takes 7 bytes, so with a limit of 100 and sizes 50, 40 and
            // 10, the first two make a part of 97 and the third starts another.
            while (next < entries.Count && (next == start || size + entries[next].Size <= limit))
            {
                size += entries[next].Size;
                next++;
            }
            WriteEntries(partWriter, entries.GetRange(start, next - start));
            followingParts.Add(partWriter.ToArray());
        }
    }

    /// <summary>
    /// The size sums elsewhere reckon 2 bytes for this count.
    /// </summary>
    private static void WriteEntries(WireWriter w, List<Entry> entries)
    {
        w.WriteCount(entries.Count, WireLimits.MaxElements);
        foreach (Entry e in entries)
        {
            ValueCodec.Write(w, e.Key);
            ValueCodec.Write(w, e.Value);
        }
    }

    private static string ShownUserId(ServerConnection p, ServerRoom room, ServerConnection joiner) =>
        p == joiner || room.PublishUserId ? p.UserId : "";

    private static void WriteRecord(WireWriter w, ServerConnection p, ServerRoom room, ServerConnection joiner, List<Entry> entries)
    {
        w.WriteInt(p.Actor);
        w.WriteString(ShownUserId(p, room, joiner), ConnectMessages.MaxUserIdBytes);
        w.WriteString(p.Nickname, ConnectMessages.MaxNicknameBytes);
        WriteEntries(w, entries);
    }

    /// <summary>
    /// Mirrors WriteRecord without its entries: 4 bytes of actor number, two strings and a 2-byte
    /// count. A hidden user id and the nickname "Ann" give 4 + 2 + 5 + 2 = 13.
    /// </summary>
    private static int BareRecordSize(ServerConnection p, ServerRoom room, ServerConnection joiner) =>
        4 + StringSize(ShownUserId(p, room, joiner)) + StringSize(p.Nickname) + 2;

    /// <summary>
    /// A 2-byte length and then the UTF-8 bytes, not the characters: "Zoë" takes 2 + 4 = 6.
    /// </summary>
    private static int StringSize(string s) => 2 + WireWriter.StrictUtf8.GetByteCount(s);
}
