using Skirmish.Engine;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Platform;

/// <summary>Connection, regions, lobby and room operations, for the connection manager.</summary>
public static partial class RoomService
{
    public static event Action? ConnectedToMaster;
    public static event Action<DisconnectCause>? Disconnected;
    public static event Action? JoinedLobby;
    public static event Action? LeftLobby;
    public static event Action<IReadOnlyList<RoomInfo>>? RoomListUpdate;
    public static event Action<IReadOnlyList<Region>>? RegionListReceived;
    public static event Action? CreatedRoom;
    public static event Action<short, string>? CreateRoomFailed;
    public static event Action<short, string>? JoinRoomFailed;
    public static event Action<short, string>? JoinRandomFailed;
    /// <summary>The server refused an operation without a failure event of its own (property writes, hand-over, ...).</summary>
    public static event Action<OpCode, short, string>? OperationFailed;

    public static bool InLobby => Client.InLobby;
    public static Room? CurrentRoom => Client.CurrentRoom;
    public static string CloudRegion => Client.CloudRegion;
    public static string UserId => Client.UserId;
    public static string AppId => Client.AppId;
    public static IReadOnlyList<Region> Regions => Client.Regions;
    public static Region? BestRegion => Client.BestRegion;
    public static LobbyStatistics LobbyStatistics => Client.LobbyStatistics;

    /// <summary>Connects to a self-hosted room server.</summary>
    public static bool ConnectToMaster(string host, int port, string appId, string version, string userId = "", string nickname = "") =>
        Client.ConnectToMaster(host, port, appId, version, userId, nickname);

    public static bool ConnectToBestRegion(string directoryHost, int directoryPort, string appId, string version, string userId = "", string nickname = "") =>
        Client.ConnectToBestRegion(directoryHost, directoryPort, appId, version, userId, nickname);

    public static bool ConnectToRegion(string directoryHost, int directoryPort, string appId, string version, string regionCode, string userId = "", string nickname = "") =>
        Client.ConnectToRegion(directoryHost, directoryPort, appId, version, regionCode, userId, nickname);

    public static void ForgetBestRegion() => Client.ForgetBestRegion();

    public static void Disconnect() => Client.Disconnect();

    public static bool JoinLobby() =>
        Client.JoinLobby();

    public static bool LeaveLobby() => Client.LeaveLobby();

    public static bool CreateRoom(string? name, RoomOptions? options = null) =>
        Client.CreateRoom(name, options);

    public static bool JoinRoom(string name, string password = "") =>
        Client.JoinRoom(name, password);

    public static bool JoinRandomRoom(PropertyTable? expectedProperties = null) =>
        Client.JoinRandomRoom(expectedProperties);

    public static bool LeaveRoom() => Client.LeaveRoom();

    /// <summary>Changes open, visible or maximum players of the room (master client only; null leaves a value as it is).</summary>
    public static bool SetRoomOptions(bool? isOpen = null, bool? isVisible = null, int? maxPlayers = null) =>
        Client.SetRoomOptions(isOpen, isVisible, maxPlayers);

    /// <summary>Sends every queued message now (before leaving or quitting).</summary>
    public static void SendAllOutgoingCommands() => Client.SendAllOutgoingCommands();

    // Forwarded from whichever client is in use; UseClient moves them.
    private static void HookConnection(RoomClient c)
    {
        c.ConnectedToMaster += OnConnectedToMaster;
        c.Disconnected += OnDisconnectedEvent;
        c.JoinedLobby += OnJoinedLobby;
        c.LeftLobby += OnLeftLobby;
        c.RoomListUpdate += OnRoomListUpdate;
        c.RegionListReceived += OnRegionListReceived;
        c.CreatedRoom += OnCreatedRoomEvent;
        c.CreateRoomFailed += OnCreateRoomFailed;
        c.JoinRoomFailed += OnJoinRoomFailed;
        c.JoinRandomFailed += OnJoinRandomFailed;
        c.OperationFailed += OnOperationFailed;
    }

    private static void UnhookConnection(RoomClient c)
    {
        c.ConnectedToMaster -= OnConnectedToMaster;
        c.Disconnected -= OnDisconnectedEvent;
        c.JoinedLobby -= OnJoinedLobby;
        c.LeftLobby -= OnLeftLobby;
        c.RoomListUpdate -= OnRoomListUpdate;
        c.RegionListReceived -= OnRegionListReceived;
        c.CreatedRoom -= OnCreatedRoomEvent;
        c.CreateRoomFailed -= OnCreateRoomFailed;
        c.JoinRoomFailed -= OnJoinRoomFailed;
        c.JoinRandomFailed -= OnJoinRandomFailed;
        c.OperationFailed -= OnOperationFailed;
    }

    private static void OnConnectedToMaster() => Guard(() => ConnectedToMaster?.Invoke());
    private static void OnDisconnectedEvent(DisconnectCause cause) => Guard(() => Disconnected?.Invoke(cause));
    private static void OnJoinedLobby() => Guard(() => JoinedLobby?.Invoke());
    private static void OnLeftLobby() => Guard(() => LeftLobby?.Invoke());
    private static void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) => Guard(() => RoomListUpdate?.Invoke(rooms));
    private static void OnRegionListReceived(IReadOnlyList<Region> regions) => Guard(() => RegionListReceived?.Invoke(regions));
    private static void OnCreatedRoomEvent() => Guard(() => CreatedRoom?.Invoke());
    private static void OnCreateRoomFailed(short code, string message) => Guard(() => CreateRoomFailed?.Invoke(code, message));
    private static void OnJoinRoomFailed(short code, string message) => Guard(() => JoinRoomFailed?.Invoke(code, message));
    private static void OnJoinRandomFailed(short code, string message) => Guard(() => JoinRandomFailed?.Invoke(code, message));
    private static void OnOperationFailed(OpCode op, short code, string message) => Guard(() => OperationFailed?.Invoke(op, code, message));

    private static void Guard(Action raise)
    {
        try { raise(); }
        catch (Exception e) { Log.Error<NetworkView>($"A connection event handler failed: {e}"); }
    }
}
