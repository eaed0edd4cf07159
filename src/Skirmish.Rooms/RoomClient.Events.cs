using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms;

/// <summary>
/// Events of the client. All of them are raised on the thread that calls <see cref="RoomClient.Service"/>
/// (or, for local deliveries such as a call to all or offline mode, inside the call that caused them).
/// </summary>
public sealed partial class RoomClient
{
    public event Action? ConnectedToMaster;
    public event Action<DisconnectCause>? Disconnected;
    public event Action? JoinedLobby;
    public event Action? LeftLobby;
    /// <summary>The rooms that changed (with <see cref="RoomInfo.RemovedFromList"/>, closed or hidden ones to drop).</summary>
    public event Action<IReadOnlyList<RoomInfo>>? RoomListUpdate;
    public event Action<LobbyStatistics>? LobbyStatisticsUpdated;
    public event Action<IReadOnlyList<Region>>? RegionListReceived;
    public event Action? CreatedRoom;
    public event Action<short, string>? CreateRoomFailed;
    public event Action? JoinedRoom;
    public event Action<short, string>? JoinRoomFailed;
    public event Action<short, string>? JoinRandomFailed;
    public event Action? LeftRoom;
    /// <summary>The room's master removed this player, for the reason given; <see cref="LeftRoom"/> follows.</summary>
    public event Action<string>? RemovedFromRoom;
    public event Action<Player>? PlayerEntered;
    public event Action<Player>? PlayerLeft;
    public event Action<Player, PropertyTable>? PlayerPropertiesChanged;
    /// <summary>After <see cref="PlayerPropertiesChanged"/> from the server: the same changes with the actor the server says wrote them.</summary>
    public event Action<Player, PropertyTable, int>? PlayerPropertiesWritten;
    public event Action<PropertyTable>? RoomPropertiesChanged;
    /// <summary>Open, visible or maximum players of the current room changed.</summary>
    public event Action? RoomOptionsChanged;
    public event Action<Player>? MasterClientSwitched;
    public event Action<NetObject>? ObjectInstantiated;
    public event Action<NetObject>? ObjectDestroyed;
    public event Action<RpcCall>? RpcReceived;
    public event Action<StreamData>? StreamReceived;
    /// <summary>The room's scene changed (or a late joiner must follow it) and automatic scene sync is on.</summary>
    public event Action<string>? SceneLoadRequested;
    /// <summary>Time to write observed streams (raised at <see cref="SerializationRate"/> while in a room).</summary>
    public event Action? SerializeTick;
    /// <summary>The server refused an operation that has no dedicated failure event (property writes, hand-over, ...).</summary>
    public event Action<OpCode, short, string>? OperationFailed;
    /// <summary>
    /// The server keeps no more for this player or its room (objects, their data, properties): the operation was
    /// refused with <see cref="ErrorCode.OverBudget"/>, after its own failure event (a refused object is also
    /// destroyed here). A client that keeps pushing past it is disconnected with <see cref="DisconnectCause.OverBudget"/>.
    /// </summary>
    public event Action<OpCode, string>? BudgetExceeded;
}
