namespace Skirmish.Rooms.Protocol;

/// <summary>
/// Room messages. Client to server:
/// <code>
/// CreateRoom          [3]  string name, i32 max, u8 flags (1 open, 2 visible, 4 publish user ids, 8 batched streams, 16 streams batched when busy),
///                          string[] lobby keys (u16 n, n × string), table properties, string password
/// JoinRoom            [4]  string name, string password
/// JoinRandomRoom      [5]  table expected lobby properties
/// LeaveRoom           [6]
/// SetRoomProperties   [7]  table changes (null value removes)
/// SetPlayerProperties [8]  i32 actor, bool has nickname, [string nickname], table changes
/// SetRoomOptions      [9]  u8 mask (1 open, 2 visible, 4 max), bool open, bool visible, i32 max
/// SetMasterClient     [10] i32 actor
/// LoadScene           [15] string scene
/// RemovePlayer        [20] i32 actor, string reason
/// </code>
/// Server to client:
/// <code>
/// JoinedRoom       [107] bool created, string name, u8 flags (1 open, 2 visible, 4 password, 8 publish user ids),
///                        i32 max, i32 local actor, i32 master, table properties, string[] lobby keys, string scene,
///                        u16 n, n × player, u16 m, m × object (see ObjectMessages), i32 parts following
///   player               i32 actor, string user id, string nickname, table properties
///   A large room comes in parts: JoinedRoom holds what fits, and the given number of RoomProperties,
///   PlayerEntered, PlayerProperties and Instantiated messages follow at once with the rest (clients that
///   do not read the count apply them as they come).
/// OperationFailed  [108] u8 op, i16 code, string message
/// PlayerEntered    [109] player
/// PlayerLeft       [110] i32 actor, i32 new master (0 = unchanged)
/// PlayerProperties [111] i32 actor, i32 sender, bool has nickname, [string nickname], table changes
/// RoomProperties   [112] i32 sender, table changes
/// MasterSwitched   [113] i32 new master
/// RoomOptions      [114] u8 flags (1 open, 2 visible), i32 max
/// Scene            [119] string scene
/// LeftRoom         [120]
/// RemovedFromRoom  [124] string reason (to the removed player, before its LeftRoom)
/// </code>
/// </summary>
public static class RoomMessages
{
    public const int MaxLobbyKeys = 64;
    public const int MaxPasswordBytes = 128;

    public sealed record CreateRoom(string Name, int MaxPlayers, bool IsOpen, bool IsVisible, bool PublishUserId,
        string[] LobbyKeys, PropertyTable Properties, string Password)
    {
        public StreamRelay StreamRelay { get; init; }
    }

    public sealed record PlayerRecord(int Actor, string UserId, string Nickname, PropertyTable Properties);

    public sealed record Snapshot(bool Created, string Name, bool IsOpen, bool IsVisible, bool HasPassword, bool PublishUserId,
        int MaxPlayers, int LocalActor, int Master, PropertyTable Properties, string[] LobbyKeys, string Scene,
        List<PlayerRecord> Players, List<NetObject> Objects, int FollowingParts = 0);

    public sealed record PlayerProperties(int Actor, int Sender, string? Nickname, PropertyTable Changes);

    public sealed record RoomOptionsChange(bool? IsOpen, bool? IsVisible, int? MaxPlayers);

    public static void WriteCreateRoom(WireWriter w, CreateRoom m, TypeRegistry? types)
    {
        w.WriteByte((byte)OpCode.CreateRoom);
        WriteCreateBody(w, m, types);
    }

    /// <summary>Matchmaking in one step: the expected lobby properties, then the room to create when none matches.</summary>
    public static void WriteJoinOrCreate(WireWriter w, PropertyTable? expected, CreateRoom m, TypeRegistry? types)
    {
        w.WriteByte((byte)OpCode.JoinOrCreateRoom);
        ValueCodec.WriteTableBody(w, expected, types);
        WriteCreateBody(w, m, types);
    }

    private static void WriteCreateBody(WireWriter w, CreateRoom m, TypeRegistry? types)
    {
        w.WriteString(m.Name, WireLimits.MaxNameBytes);
        w.WriteInt(m.MaxPlayers);
        w.WriteByte((byte)((m.IsOpen ? 1 : 0) | (m.IsVisible ? 2 : 0) | (m.PublishUserId ? 4 : 0) | (m.StreamRelay == StreamRelay.Batched ? 8 : 0) | (m.StreamRelay == StreamRelay.Auto ? 16 : 0)));
        WriteKeys(w, m.LobbyKeys);
        ValueCodec.WriteTableBody(w, m.Properties, types);
        w.WriteString(m.Password, MaxPasswordBytes);
    }

    public static CreateRoom ReadCreateRoom(ref WireReader r)
    {
        string name = r.ReadString(WireLimits.MaxNameBytes);
        int max = r.ReadInt();
        byte flags = r.ReadByte();
        string[] keys = ReadKeys(ref r);
        PropertyTable props = ValueCodec.ReadTableBody(ref r);
        string password = r.ReadString(MaxPasswordBytes);
        return new CreateRoom(name, max, (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0, keys, props, password) {
            StreamRelay = (flags & 8) != 0 ? StreamRelay.Batched : (flags & 16) != 0 ? StreamRelay.Auto : StreamRelay.Immediate,
        };
    }

    public static void WriteJoinRoom(WireWriter w, string name, string password)
    {
        w.WriteByte((byte)OpCode.JoinRoom);
        w.WriteString(name, WireLimits.MaxNameBytes);
        w.WriteString(password, MaxPasswordBytes);
    }

    public static (string Name, string Password) ReadJoinRoom(ref WireReader r) =>
        (r.ReadString(WireLimits.MaxNameBytes), r.ReadString(MaxPasswordBytes));

    /// <summary>Longest secret a hosted master brings (the server issues 64 hex digits).</summary>
    public const int MaxHostKeyBytes = 128;

    public static void WriteHostRoom(WireWriter w, string name, string key)
    {
        w.WriteByte((byte)OpCode.HostRoom);
        w.WriteString(name, WireLimits.MaxNameBytes);
        w.WriteString(key, MaxHostKeyBytes);
    }

    public static (string Name, string Key) ReadHostRoom(ref WireReader r) =>
        (r.ReadString(WireLimits.MaxNameBytes), r.ReadString(MaxHostKeyBytes));

    public static void WriteJoinRandom(WireWriter w, PropertyTable? expected, TypeRegistry? types)
    {
        w.WriteByte((byte)OpCode.JoinRandomRoom);
        ValueCodec.WriteTableBody(w, expected, types);
    }

    public static void WriteTableOp(WireWriter w, OpCode op, PropertyTable changes, TypeRegistry? types)
    {
        w.WriteByte((byte)op);
        ValueCodec.WriteTableBody(w, changes, types);
    }

    public static void WriteSetPlayerProperties(WireWriter w, int actor, string? nickname, PropertyTable? changes, TypeRegistry? types)
    {
        w.WriteByte((byte)OpCode.SetPlayerProperties);
        WritePlayerPropertiesBody(w, actor, null, nickname, changes, types);
    }

    public static void WritePlayerPropertiesEvent(WireWriter w, int actor, int sender, string? nickname, PropertyTable changes)
    {
        w.WriteByte((byte)EventCode.PlayerProperties);
        WritePlayerPropertiesBody(w, actor, sender, nickname, changes, null);
    }

    private static void WritePlayerPropertiesBody(WireWriter w, int actor, int? sender, string? nickname, PropertyTable? changes, TypeRegistry? types)
    {
        w.WriteInt(actor);
        if (sender is int s) w.WriteInt(s);
        w.WriteBool(nickname is not null);
        if (nickname is not null) w.WriteString(nickname, ConnectMessages.MaxNicknameBytes);
        ValueCodec.WriteTableBody(w, changes, types);
    }

    public static PlayerProperties ReadPlayerProperties(ref WireReader r, bool withSender, TypeRegistry? types)
    {
        int actor = r.ReadInt();
        int sender = withSender ? r.ReadInt() : 0;
        string? nickname = r.ReadBool() ? r.ReadString(ConnectMessages.MaxNicknameBytes) : null;
        return new PlayerProperties(actor, sender, nickname, ValueCodec.ReadTableBody(ref r, types));
    }

    public static void WriteSetRoomOptions(WireWriter w, RoomOptionsChange m)
    {
        w.WriteByte((byte)OpCode.SetRoomOptions);
        w.WriteByte((byte)((m.IsOpen.HasValue ? 1 : 0) | (m.IsVisible.HasValue ? 2 : 0) | (m.MaxPlayers.HasValue ? 4 : 0)));
        w.WriteBool(m.IsOpen ?? false);
        w.WriteBool(m.IsVisible ?? false);
        w.WriteInt(m.MaxPlayers ?? 0);
    }

    public static RoomOptionsChange ReadSetRoomOptions(ref WireReader r)
    {
        byte mask = r.ReadByte();
        if (mask > 7) throw new ProtocolException($"bad option mask {mask}");
        bool open = r.ReadBool(), visible = r.ReadBool();
        int max = r.ReadInt();
        return new RoomOptionsChange((mask & 1) != 0 ? open : null, (mask & 2) != 0 ? visible : null, (mask & 4) != 0 ? max : null);
    }

    public static void WriteActorOp(WireWriter w, OpCode op, int actor)
    {
        w.WriteByte((byte)op);
        w.WriteInt(actor);
    }

    public static void WriteStringMessage(WireWriter w, byte code, string text)
    {
        w.WriteByte(code);
        w.WriteString(text, WireLimits.MaxNameBytes);
    }

    public static string ReadName(ref WireReader r) => r.ReadString(WireLimits.MaxNameBytes);

    /// <summary>Bytes of a removal's reason.</summary>
    public const int MaxReasonBytes = 200;

    public static void WriteRemovePlayer(WireWriter w, int actor, string reason)
    {
        w.WriteByte((byte)OpCode.RemovePlayer);
        w.WriteInt(actor);
        w.WriteString(reason, MaxReasonBytes);
    }

    public static (int Actor, string Reason) ReadRemovePlayer(ref WireReader r) => (r.ReadInt(), r.ReadString(MaxReasonBytes));

    public static void WriteRemovedFromRoom(WireWriter w, string reason)
    {
        w.WriteByte((byte)EventCode.RemovedFromRoom);
        w.WriteString(reason, MaxReasonBytes);
    }

    public static void WriteJoinedRoom(WireWriter w, Snapshot s)
    {
        w.WriteByte((byte)EventCode.JoinedRoom);
        w.WriteBool(s.Created);
        w.WriteString(s.Name, WireLimits.MaxNameBytes);
        w.WriteByte((byte)((s.IsOpen ? 1 : 0) | (s.IsVisible ? 2 : 0) | (s.HasPassword ? 4 : 0) | (s.PublishUserId ? 8 : 0)));
        w.WriteInt(s.MaxPlayers);
        w.WriteInt(s.LocalActor);
        w.WriteInt(s.Master);
        ValueCodec.WriteTableBody(w, s.Properties);
        WriteKeys(w, s.LobbyKeys);
        w.WriteString(s.Scene, WireLimits.MaxNameBytes);
        w.WriteCount(s.Players.Count, ushort.MaxValue);
        foreach (PlayerRecord p in s.Players) WritePlayerBody(w, p);
        w.WriteCount(s.Objects.Count, ushort.MaxValue);
        foreach (NetObject o in s.Objects) ObjectMessages.WriteObjectBody(w, o, null);
        w.WriteInt(s.FollowingParts);
    }

    public static Snapshot ReadJoinedRoom(ref WireReader r, TypeRegistry? types)
    {
        bool created = r.ReadBool();
        string name = r.ReadString(WireLimits.MaxNameBytes);
        byte flags = r.ReadByte();
        int max = r.ReadInt(), local = r.ReadInt(), master = r.ReadInt();
        PropertyTable props = ValueCodec.ReadTableBody(ref r, types);
        string[] keys = ReadKeys(ref r);
        string scene = r.ReadString(WireLimits.MaxNameBytes);
        int playerCount = r.ReadCount(ushort.MaxValue, 10);
        var players = new List<PlayerRecord>(playerCount);
        for (int i = 0; i < playerCount; i++) players.Add(ReadPlayerBody(ref r, types));
        int objectCount = r.ReadCount(ushort.MaxValue, 40);
        var objects = new List<NetObject>(objectCount);
        for (int i = 0; i < objectCount; i++) objects.Add(ObjectMessages.ReadObjectBody(ref r, types));
        // servers that never split a room end here
        int following = r.Remaining == 0 ? 0 : r.ReadInt();
        if (following < 0) throw new ProtocolException($"{following} parts following");
        return new Snapshot(created, name, (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0, (flags & 8) != 0,
            max, local, master, props, keys, scene, players, objects, following);
    }

    public static void WritePlayerEntered(WireWriter w, PlayerRecord p)
    {
        w.WriteByte((byte)EventCode.PlayerEntered);
        WritePlayerBody(w, p);
    }

    private static void WritePlayerBody(WireWriter w, PlayerRecord p)
    {
        w.WriteInt(p.Actor);
        w.WriteString(p.UserId, ConnectMessages.MaxUserIdBytes);
        w.WriteString(p.Nickname, ConnectMessages.MaxNicknameBytes);
        ValueCodec.WriteTableBody(w, p.Properties);
    }

    public static PlayerRecord ReadPlayerBody(ref WireReader r, TypeRegistry? types) =>
        new(r.ReadInt(), r.ReadString(ConnectMessages.MaxUserIdBytes), r.ReadString(ConnectMessages.MaxNicknameBytes),
            ValueCodec.ReadTableBody(ref r, types));

    public static void WriteFailed(WireWriter w, OpCode op, short code, string message)
    {
        w.WriteByte((byte)EventCode.OperationFailed);
        w.WriteByte((byte)op);
        w.WriteShort(code);
        w.WriteString(message, 400);
    }

    public static (OpCode Op, short Code, string Message) ReadFailed(ref WireReader r) =>
        ((OpCode)r.ReadByte(), r.ReadShort(), r.ReadString(400));

    public static void WritePlayerLeft(WireWriter w, int actor, int newMaster)
    {
        w.WriteByte((byte)EventCode.PlayerLeft);
        w.WriteInt(actor);
        w.WriteInt(newMaster);
    }

    public static void WriteRoomPropertiesEvent(WireWriter w, int sender, PropertyTable changes)
    {
        w.WriteByte((byte)EventCode.RoomProperties);
        w.WriteInt(sender);
        ValueCodec.WriteTableBody(w, changes);
    }

    public static void WriteRoomOptionsEvent(WireWriter w, bool open, bool visible, int max)
    {
        w.WriteByte((byte)EventCode.RoomOptions);
        w.WriteByte((byte)((open ? 1 : 0) | (visible ? 2 : 0)));
        w.WriteInt(max);
    }

    public static void WriteMasterSwitched(WireWriter w, int master)
    {
        w.WriteByte((byte)EventCode.MasterClientSwitched);
        w.WriteInt(master);
    }

    private static void WriteKeys(WireWriter w, string[] keys)
    {
        w.WriteCount(keys.Length, MaxLobbyKeys);
        foreach (string key in keys) w.WriteString(key, WireLimits.MaxNameBytes);
    }

    private static string[] ReadKeys(ref WireReader r)
    {
        var keys = new string[r.ReadCount(MaxLobbyKeys, 2)];
        for (int i = 0; i < keys.Length; i++) keys[i] = r.ReadString(WireLimits.MaxNameBytes);
        return keys;
    }
}
