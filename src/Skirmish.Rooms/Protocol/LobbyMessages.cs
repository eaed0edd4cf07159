namespace Skirmish.Rooms.Protocol;

/// <summary>
/// Connection and lobby messages (server to client unless marked).
/// <code>
/// Welcome         [101] string region, string user id, stats[, u16 n, n × (string key, string value)]
///   the configuration list is optional: a server without one may leave it out
/// JoinedLobby     [102]            LeftLobby [103]
/// RoomList        [104] bool full list, u16 n, n × room
///   room          string name, u8 flags (1 open, 2 visible, 4 removed, 8 has password), i32 players, i32 max, table
/// LobbyStatistics [105] stats
///   stats         i32 players online, i32 players in rooms, i32 rooms
/// RegionList      [106] u16 n, n × (string code, string host, i32 port)
/// JoinLobby [1] / LeaveLobby [2] (client): no body
/// </code>
/// </summary>
public static class LobbyMessages
{
    public const int MaxRegions = 64;

    public const int MaxConfigEntries = 32;
    public const int MaxConfigKeyBytes = 64;
    public const int MaxConfigValueBytes = 256;

    public sealed record Welcome(string Region, string UserId, LobbyStatistics Statistics, IReadOnlyDictionary<string, string>? Config = null);

    public static void WriteWelcome(WireWriter w, Welcome m)
    {
        w.WriteByte((byte)EventCode.Welcome);
        w.WriteString(m.Region, WireLimits.MaxNameBytes);
        w.WriteString(m.UserId, ConnectMessages.MaxUserIdBytes);
        WriteStats(w, m.Statistics);
        if (m.Config is not { Count: > 0 } config)
            return;
        w.WriteCount(config.Count, MaxConfigEntries);
        foreach (var (key, value) in config)
        {
            w.WriteString(key, MaxConfigKeyBytes);
            w.WriteString(value, MaxConfigValueBytes);
        }
    }

    public static Welcome ReadWelcome(ref WireReader r)
    {
        var region = r.ReadString(WireLimits.MaxNameBytes);
        var userId = r.ReadString(ConnectMessages.MaxUserIdBytes);
        var stats = ReadStats(ref r);
        if (r.Remaining == 0)
            return new(region, userId, stats);
        int count = r.ReadCount(MaxConfigEntries, 4);
        var config = new Dictionary<string, string>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string key = r.ReadString(MaxConfigKeyBytes);
            config[key] = r.ReadString(MaxConfigValueBytes);
        }
        r.EnsureEnd();
        return new(region, userId, stats, config);
    }

    public static void WriteStatistics(WireWriter w, LobbyStatistics s)
    {
        w.WriteByte((byte)EventCode.LobbyStatistics);
        WriteStats(w, s);
    }

    private static void WriteStats(WireWriter w, LobbyStatistics s)
    {
        w.WriteInt(s.PlayersOnline);
        w.WriteInt(s.PlayersInRooms);
        w.WriteInt(s.Rooms);
    }

    public static LobbyStatistics ReadStats(ref WireReader r) => new(r.ReadInt(), r.ReadInt(), r.ReadInt());

    public static void WriteRoomList(WireWriter w, bool full, IReadOnlyList<RoomInfo> rooms)
    {
        w.WriteByte((byte)EventCode.RoomList);
        w.WriteBool(full);
        w.WriteCount(rooms.Count, ushort.MaxValue);
        foreach (RoomInfo room in rooms)
        {
            w.WriteString(room.Name, WireLimits.MaxNameBytes);
            w.WriteByte((byte)((room.IsOpen ? 1 : 0) | (room.IsVisible ? 2 : 0) | (room.RemovedFromList ? 4 : 0) | (room.HasPassword ? 8 : 0)));
            w.WriteInt(room.PlayerCount);
            w.WriteInt(room.MaxPlayers);
            ValueCodec.WriteTableBody(w, room.Properties);
        }
    }

    public static (bool Full, List<RoomInfo> Rooms) ReadRoomList(ref WireReader r, TypeRegistry? types)
    {
        bool full = r.ReadBool();
        int count = r.ReadCount(ushort.MaxValue, 13);
        var rooms = new List<RoomInfo>(count);
        for (int i = 0; i < count; i++)
        {
            string name = r.ReadString(WireLimits.MaxNameBytes);
            byte flags = r.ReadByte();
            int players = r.ReadInt();
            int max = r.ReadInt();
            rooms.Add(new RoomInfo(name, (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0, players, max, (flags & 8) != 0,
                ValueCodec.ReadTableBody(ref r, types)));
        }
        return (full, rooms);
    }

    public static void WriteRegionList(WireWriter w, IReadOnlyList<Region> regions)
    {
        w.WriteByte((byte)EventCode.RegionList);
        w.WriteCount(regions.Count, MaxRegions);
        foreach (Region region in regions)
        {
            w.WriteString(region.Code, WireLimits.MaxNameBytes);
            w.WriteString(region.Host, WireLimits.MaxNameBytes);
            w.WriteInt(region.Port);
        }
    }

    public static List<Region> ReadRegionList(ref WireReader r)
    {
        int count = r.ReadCount(MaxRegions, 8);
        var regions = new List<Region>(count);
        for (int i = 0; i < count; i++)
            regions.Add(new Region(r.ReadString(WireLimits.MaxNameBytes), r.ReadString(WireLimits.MaxNameBytes), r.ReadInt()));
        return regions;
    }
}
