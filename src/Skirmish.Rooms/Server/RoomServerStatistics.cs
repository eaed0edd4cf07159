namespace Skirmish.Rooms.Server;

public readonly record struct RoomServerStatistics(
    int Connections,
    int PlayersInRooms,
    int Rooms,
    long MessagesReceived,
    long MessagesSent,
    long Dropped,
    long Refused,
    /// <summary>Connections accepted by the transport whose client has not finished the handshake.</summary>
    int Handshaking = 0,
    /// <summary>Connection requests answered with a challenge (one per client, and every request of a flood that cannot hear us).</summary>
    long Challenged = 0);
