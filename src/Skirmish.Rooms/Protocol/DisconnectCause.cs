namespace Skirmish.Rooms.Protocol;

/// <summary>Why a connection ended (also the first byte of a refusal or kick payload).</summary>
public enum DisconnectCause : byte
{
    None = 0,
    /// <summary>The client asked to disconnect.</summary>
    DisconnectByClient = 1,
    ServerShutdown = 2,
    Timeout = 3,
    ConnectionFailed = 4,
    InvalidApplicationId = 5,
    VersionMismatch = 6,
    /// <summary>The client sent a malformed or oversized message and was dropped.</summary>
    ProtocolViolation = 7,
    RateLimited = 8,
    ServerFull = 9,
    /// <summary>The server refused the connection without a known reason.</summary>
    Refused = 10,
    NetworkError = 11,
    /// <summary>The client kept sending what the server refused to keep (see <see cref="ErrorCode.OverBudget"/>).</summary>
    OverBudget = 12,
    /// <summary>The client sent its room more than the room's members could take, and is kept out for a while.</summary>
    Flooding = 13,
    /// <summary>The client took its room's traffic more slowly than the room sent it, until too much waited for it.</summary>
    TooSlow = 14,
    /// <summary>The link dropped and the room's hold on the player's seat ran out (or the seat was refused) before it came back.</summary>
    SeatLost = 15,
}
