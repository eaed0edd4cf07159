namespace Skirmish.Rooms.Protocol;

/// <summary>16-bit failure codes of room operations (sent with a message text).</summary>
public static class ErrorCode
{
    public const short Ok = 0;
    public const short InvalidOperation = 1;
    public const short RoomNameTaken = 2;
    public const short RoomNotFound = 3;
    public const short RoomFull = 4;
    public const short RoomClosed = 5;
    public const short NoMatchFound = 6;
    public const short WrongPassword = 7;
    public const short NotAllowed = 8;
    public const short InvalidArgument = 9;
    public const short OperationFailed = 10;
    /// <summary>The server keeps no more for this player or room (objects, their data, properties): remove something first.</summary>
    public const short OverBudget = 11;
    /// <summary>The held seat's ticket is in use by a connected client.</summary>
    public const short SeatInUse = 12;
    /// <summary>No seat is held for the ticket (any more): its time ran out, or it never was.</summary>
    public const short SeatNotHeld = 13;
}
