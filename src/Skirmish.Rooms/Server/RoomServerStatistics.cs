namespace Skirmish.Rooms.Server;

public readonly record struct RoomServerStatistics(
    int Connections,
    int PlayersInRooms,
    int Rooms,
    long MessagesReceived,
    long MessagesSent,
    long Dropped,
    long Refused);
