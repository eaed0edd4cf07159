namespace Skirmish.Rooms.Protocol;

/// <summary>First byte of every client-to-server message.</summary>
public enum OpCode : byte
{
    JoinLobby = 1,
    LeaveLobby = 2,
    CreateRoom = 3,
    JoinRoom = 4,
    JoinRandomRoom = 5,
    LeaveRoom = 6,
    SetRoomProperties = 7,
    SetPlayerProperties = 8,
    SetRoomOptions = 9,
    SetMasterClient = 10,
    Instantiate = 11,
    Destroy = 12,
    Rpc = 13,
    Stream = 14,
    LoadScene = 15,
    /// <summary>A stream update for one player of the room only.</summary>
    StreamTo = 16,
    /// <summary>
    /// Matchmaking as one operation: join the fullest matching room, or create one that carries the expected
    /// properties. Asked by a player alone in its room, it moves that player to another matching room if one has anyone.
    /// </summary>
    JoinOrCreateRoom = 17,
    /// <summary>Take back a seat the room held after this player's link dropped: string ticket (from <see cref="EventCode.SeatTicket"/>).</summary>
    ResumeSeat = 18,
    /// <summary>The headless master the server started for a room enters it with the secret the server gave it.</summary>
    HostRoom = 19,
    /// <summary>The master client takes a player out of its room, which keeps it out after.</summary>
    RemovePlayer = 20,

    // The fleet's operations; numbered apart so the room operations can grow.
    /// <summary>Take the seat a directory's ticket holds (in a room the server may make for it).</summary>
    ClaimSeat = 40,
    /// <summary>To a fleet directory: find a seat in a region.</summary>
    FindSeat = 41,
    /// <summary>The master reports the end of a player's life in the levelling mode.</summary>
    SubmitScore = 42,
    /// <summary>To a fleet directory: the best of the levelling mode.</summary>
    GetLeaderboard = 43,
    /// <summary>To a fleet directory: the listed rooms of a region, across its servers.</summary>
    GetRegionRooms = 44,
    /// <summary>To a fleet directory: where a player of this name is, to join a friend.</summary>
    FindPlayer = 45,
}
