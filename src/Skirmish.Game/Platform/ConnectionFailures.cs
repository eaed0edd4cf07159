/*
 * Gives the room library's disconnect causes and error codes names in the game's own namespace, so
 * that game code can compare them without the protocol types. Each name takes its number from the
 * library's constant instead of repeating it. Causes go through ToReason, while error codes are
 * plain short values and need no conversion.
 */
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Platform;

/// <summary>Why the connection to the room service ended: the room library's causes, one for one.</summary>
public enum DisconnectReason : byte
{
    None = DisconnectCause.None,
    DisconnectByClient = DisconnectCause.DisconnectByClient,
    ServerShutdown = DisconnectCause.ServerShutdown,
    Timeout = DisconnectCause.Timeout,
    ConnectionFailed = DisconnectCause.ConnectionFailed,
    InvalidApplicationId = DisconnectCause.InvalidApplicationId,
    VersionMismatch = DisconnectCause.VersionMismatch,
    ProtocolViolation = DisconnectCause.ProtocolViolation,
    RateLimited = DisconnectCause.RateLimited,
    ServerFull = DisconnectCause.ServerFull,
    Refused = DisconnectCause.Refused,
    NetworkError = DisconnectCause.NetworkError,
    OverBudget = DisconnectCause.OverBudget,
    Flooding = DisconnectCause.Flooding,
    TooSlow = DisconnectCause.TooSlow,
    SeatLost = DisconnectCause.SeatLost,
}

/// <summary>Why the room service refused a request (joining, creating, matchmaking): its codes, one for one.</summary>
public static class RoomErrors
{
    /// <summary>
    /// The compiler copies constants into the code that uses them, so an assembly built against
    /// older codes keeps the old numbers until it is rebuilt.
    /// </summary>
    public const short Ok = ErrorCode.Ok;
    public const short InvalidOperation = ErrorCode.InvalidOperation;
    public const short RoomNameTaken = ErrorCode.RoomNameTaken;
    public const short RoomNotFound = ErrorCode.RoomNotFound;
    public const short RoomFull = ErrorCode.RoomFull;
    public const short RoomClosed = ErrorCode.RoomClosed;
    public const short NoMatchFound = ErrorCode.NoMatchFound;
    public const short WrongPassword = ErrorCode.WrongPassword;
    public const short NotAllowed = ErrorCode.NotAllowed;
    public const short InvalidArgument = ErrorCode.InvalidArgument;
    public const short OperationFailed = ErrorCode.OperationFailed;
    public const short OverBudget = ErrorCode.OverBudget;
    public const short SeatInUse = ErrorCode.SeatInUse;
    public const short SeatNotHeld = ErrorCode.SeatNotHeld;
}

internal static class ConnectionFailures
{
    /// <summary>
    /// The cast keeps the number and looks nothing up: a cause without a member in DisconnectReason
    /// does not throw but becomes an unnamed value, so a cause added to the library needs a member
    /// there too.
    /// </summary>
    public static DisconnectReason ToReason(this DisconnectCause cause) => (DisconnectReason)cause;
}
