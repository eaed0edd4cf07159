namespace Skirmish.Rooms.Protocol;

/// <summary>
/// Messages of a fleet of room servers. Client to a fleet directory:
/// <code>
/// FindSeat        [41] string region, table expected lobby properties, CreateRoom body (the room to make if none matches)
/// GetLeaderboard  [43] u8 count
/// GetRegionRooms  [44] string region
/// FindPlayer      [45] string player name
/// </code>
/// Client to a room server:
/// <code>
/// ClaimSeat       [40] string ticket
/// SubmitScore     [42] string player name, i32 level, i32 score   (the master only)
/// </code>
/// Directory to client:
/// <code>
/// SeatFound       [140] string host, i32 port, string room, string ticket, bool new room
/// Leaderboard     [141] u8 n, n × (string name, i32 level, i32 score)
/// PlayerFound     [143] bool online, string region, string host, i32 port, string room (empty outside a room)
/// RegionRooms     [142] u16 n, n × (string host, i32 port, string room, u8 flags (1 open, 8 password), i32 players, i32 max, table properties)
/// </code>
/// </summary>
public static class FleetMessages
{
    public const int MaxTicketBytes = 64;
    public const int MaxHostBytes = 255;
    public const int MaxPlayerNameBytes = ConnectMessages.MaxNicknameBytes;
    public const int MaxLeaderboardEntries = 100;
    public const int MaxRegionRooms = 500;

    public sealed record FindSeat(string Region, PropertyTable Expected, RoomMessages.CreateRoom Template);

    public sealed record SeatFound(string Host, int Port, string Room, string Ticket, bool NewRoom);

    public sealed record LifeScore(string Name, int Level, int Score);

    /// <summary>Where a player is: its region, its server, and its room there ("" in none).</summary>
    public sealed record PlayerPlace(string Region, string Host, int Port, string Room);

    /// <summary>A room of a region and the server it is on.</summary>
    public sealed record RemoteRoom(string Host, int Port, RoomInfo Room);

    public static void WriteFindSeat(WireWriter w, FindSeat m, TypeRegistry? types)
    {
        w.WriteByte((byte)OpCode.FindSeat);
        w.WriteString(m.Region, WireLimits.MaxNameBytes);
        ValueCodec.WriteTableBody(w, m.Expected, types);
        WriteTemplate(w, m.Template, types);
    }

    public static FindSeat ReadFindSeat(ref WireReader r)
    {
        string region = r.ReadString(WireLimits.MaxNameBytes);
        PropertyTable expected = ValueCodec.ReadTableBody(ref r);
        RoomMessages.CreateRoom template = RoomMessages.ReadCreateRoom(ref r);
        return new FindSeat(region, expected, template);
    }

    /// <summary>A room to make, as the body of a CreateRoom operation; the fleet carries it to the room server as it is.</summary>
    public static byte[] Template(RoomMessages.CreateRoom template, TypeRegistry? types)
    {
        var w = new WireWriter(256);
        WriteTemplate(w, template, types);
        return w.ToArray();
    }

    public static RoomMessages.CreateRoom ReadTemplate(byte[] data)
    {
        var r = new WireReader(data);
        var template = RoomMessages.ReadCreateRoom(ref r);
        r.EnsureEnd();
        return template;
    }

    private static void WriteTemplate(WireWriter w, RoomMessages.CreateRoom template, TypeRegistry? types)
    {
        var full = new WireWriter(256);
        RoomMessages.WriteCreateRoom(full, template, types);
        w.WriteRaw(full.Span[1..]);   // without the operation code
    }

    public static void WriteSeatFound(WireWriter w, SeatFound m)
    {
        w.WriteByte((byte)EventCode.SeatFound);
        w.WriteString(m.Host, MaxHostBytes);
        w.WriteInt(m.Port);
        w.WriteString(m.Room, WireLimits.MaxNameBytes);
        w.WriteString(m.Ticket, MaxTicketBytes);
        w.WriteBool(m.NewRoom);
    }

    public static SeatFound ReadSeatFound(ref WireReader r) =>
        new(r.ReadString(MaxHostBytes), r.ReadInt(), r.ReadString(WireLimits.MaxNameBytes), r.ReadString(MaxTicketBytes), r.ReadBool());

    public static void WriteClaimSeat(WireWriter w, string ticket)
    {
        w.WriteByte((byte)OpCode.ClaimSeat);
        w.WriteString(ticket, MaxTicketBytes);
    }

    public static void WriteSubmitScore(WireWriter w, LifeScore score)
    {
        w.WriteByte((byte)OpCode.SubmitScore);
        w.WriteString(score.Name, MaxPlayerNameBytes);
        w.WriteInt(score.Level);
        w.WriteInt(score.Score);
    }

    public static LifeScore ReadSubmitScore(ref WireReader r) => new(r.ReadString(MaxPlayerNameBytes), r.ReadInt(), r.ReadInt());

    public static void WriteLeaderboard(WireWriter w, IReadOnlyList<LifeScore> entries)
    {
        w.WriteByte((byte)EventCode.Leaderboard);
        int n = Math.Min(entries.Count, MaxLeaderboardEntries);
        w.WriteByte((byte)n);
        for (int i = 0; i < n; i++)
        {
            w.WriteString(entries[i].Name, MaxPlayerNameBytes);
            w.WriteInt(entries[i].Level);
            w.WriteInt(entries[i].Score);
        }
    }

    public static List<LifeScore> ReadLeaderboard(ref WireReader r)
    {
        int n = r.ReadByte();
        if (n > MaxLeaderboardEntries) throw new ProtocolException($"{n} leaderboard entries, at most {MaxLeaderboardEntries}");
        var list = new List<LifeScore>(n);
        for (int i = 0; i < n; i++) list.Add(ReadSubmitScore(ref r));
        return list;
    }

    public static void WritePlayerFound(WireWriter w, PlayerPlace? place)
    {
        w.WriteByte((byte)EventCode.PlayerFound);
        w.WriteBool(place is not null);
        w.WriteString(place?.Region ?? "", WireLimits.MaxNameBytes);
        w.WriteString(place?.Host ?? "", MaxHostBytes);
        w.WriteInt(place?.Port ?? 0);
        w.WriteString(place?.Room ?? "", WireLimits.MaxNameBytes);
    }

    public static PlayerPlace? ReadPlayerFound(ref WireReader r)
    {
        bool online = r.ReadBool();
        var place = new PlayerPlace(r.ReadString(WireLimits.MaxNameBytes), r.ReadString(MaxHostBytes), r.ReadInt(), r.ReadString(WireLimits.MaxNameBytes));
        return online ? place : null;
    }

    public static void WriteRegionRooms(WireWriter w, IReadOnlyList<RemoteRoom> rooms)
    {
        w.WriteByte((byte)EventCode.RegionRooms);
        int n = Math.Min(rooms.Count, MaxRegionRooms);
        w.WriteCount(n, MaxRegionRooms);
        for (int i = 0; i < n; i++)
        {
            var (host, port, room) = rooms[i];
            w.WriteString(host, MaxHostBytes);
            w.WriteInt(port);
            w.WriteString(room.Name, WireLimits.MaxNameBytes);
            w.WriteByte((byte)((room.IsOpen ? 1 : 0) | (room.HasPassword ? 8 : 0)));
            w.WriteInt(room.PlayerCount);
            w.WriteInt(room.MaxPlayers);
            ValueCodec.WriteTableBody(w, room.Properties);
        }
    }

    public static List<RemoteRoom> ReadRegionRooms(ref WireReader r)
    {
        int n = r.ReadCount(MaxRegionRooms, 19);
        var rooms = new List<RemoteRoom>(n);
        for (int i = 0; i < n; i++)
        {
            string host = r.ReadString(MaxHostBytes);
            int port = r.ReadInt();
            string name = r.ReadString(WireLimits.MaxNameBytes);
            byte flags = r.ReadByte();
            int players = r.ReadInt(), max = r.ReadInt();
            rooms.Add(new RemoteRoom(host, port, new RoomInfo(name, (flags & 1) != 0, true, false, players, max, (flags & 8) != 0, ValueCodec.ReadTableBody(ref r))));
        }
        return rooms;
    }

    /// <summary>
    /// A lobby value as text the fleet compares: its wire encoding, so two values are the same text exactly
    /// when a room server's random join takes them as equal.
    /// </summary>
    public static string Canonical(object? value)
    {
        var w = new WireWriter(32);
        ValueCodec.Write(w, value);
        return Convert.ToHexString(w.Span);
    }

    public static Dictionary<string, string> Canonical(PropertyTable table)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in table)
            if (key is string s) texts[s] = Canonical(value);
        return texts;
    }
}
