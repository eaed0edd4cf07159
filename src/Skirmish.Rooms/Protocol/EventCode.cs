namespace Skirmish.Rooms.Protocol;

/// <summary>First byte of every server-to-client message.</summary>
public enum EventCode : byte
{
    Welcome = 101,
    JoinedLobby = 102,
    LeftLobby = 103,
    RoomList = 104,
    LobbyStatistics = 105,
    RegionList = 106,
    JoinedRoom = 107,
    OperationFailed = 108,
    PlayerEntered = 109,
    PlayerLeft = 110,
    PlayerProperties = 111,
    RoomProperties = 112,
    MasterClientSwitched = 113,
    RoomOptions = 114,
    Instantiated = 115,
    Destroyed = 116,
    Rpc = 117,
    Stream = 118,
    Scene = 119,
    LeftRoom = 120,
    /// <summary>A tick's stream updates for one member of a batched room: u16 n, n × (i32 sender, i32 view, u16 length, args).</summary>
    StreamBatch = 121,
    /// <summary>After entering a room: string ticket, i32 seconds the seat is held should the link drop.</summary>
    SeatTicket = 122,
    /// <summary>i32 actor: a member whose link dropped took its held seat back; what it missed is to be sent again.</summary>
    PlayerReturned = 123,
    /// <summary>To a player its room's master removed, just before its <see cref="LeftRoom"/>: string reason.</summary>
    RemovedFromRoom = 124,

    /// <summary>A fleet directory's answer to <see cref="OpCode.FindSeat"/>.</summary>
    SeatFound = 140,
    Leaderboard = 141,
    RegionRooms = 142,
    PlayerFound = 143,
}
