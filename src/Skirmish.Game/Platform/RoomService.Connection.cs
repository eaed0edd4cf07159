/*
 * Passes the game's connection, lobby and room requests to the client in use, and that client's
 * events back to the game in the game's own types. Requests go through Client, which makes a
 * client if the world has none, so even a property read here can create one. On the way back,
 * HookConnection subscribes handlers that run inside Guard, turn service types such as Region and
 * RoomInfo into RoomRegion and RoomListing, and raise the delegates kept in WorldListeners. That
 * object also holds the delegates of the room events declared elsewhere in this class.
 */
using Skirmish.Engine;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Platform;

/// <summary>Connection, regions, lobby and room operations, for the connection manager.</summary>
public static partial class RoomService
{
    /// <summary>
    /// The accessors work on the listeners of the world current at that moment. A handler added
    /// under one world must be added again under the next, and removing it there does not touch the
    /// earlier world's list.
    /// </summary>
    public static event Action? ConnectedToMaster { add => Listeners.ConnectedToMaster += value; remove => Listeners.ConnectedToMaster -= value; }
    public static event Action<DisconnectReason>? Disconnected { add => Listeners.Disconnected += value; remove => Listeners.Disconnected -= value; }
    public static event Action? JoinedLobby { add => Listeners.JoinedLobby += value; remove => Listeners.JoinedLobby -= value; }
    public static event Action? LeftLobby { add => Listeners.LeftLobby += value; remove => Listeners.LeftLobby -= value; }
    /// <summary>
    /// The list can hold entries flagged RemovedFromList, which RoomListing.Of passes on
    /// unfiltered; telling them apart is up to the handler.
    /// </summary>
    public static event Action<IReadOnlyList<RoomListing>>? RoomListUpdate { add => Listeners.RoomListUpdate += value; remove => Listeners.RoomListUpdate -= value; }
    public static event Action<IReadOnlyList<RoomRegion>>? RegionListReceived { add => Listeners.RegionListReceived += value; remove => Listeners.RegionListReceived -= value; }
    public static event Action? CreatedRoom { add => Listeners.CreatedRoom += value; remove => Listeners.CreatedRoom -= value; }
    public static event Action<short, string>? CreateRoomFailed { add => Listeners.CreateRoomFailed += value; remove => Listeners.CreateRoomFailed -= value; }
    public static event Action<short, string>? JoinRoomFailed { add => Listeners.JoinRoomFailed += value; remove => Listeners.JoinRoomFailed -= value; }
    public static event Action<short, string>? JoinRandomFailed { add => Listeners.JoinRandomFailed += value; remove => Listeners.JoinRandomFailed -= value; }
    /// <summary>The server refused an operation without a failure event of its own (property writes, hand-over, ...).</summary>
    /// <remarks>Handlers get the operation's name, the failure code (see <see cref="RoomErrors"/>) and the server's message.</remarks>
    public static event Action<string, short, string>? OperationFailed { add => Listeners.OperationFailed += value; remove => Listeners.OperationFailed -= value; }

    // Listeners live with the world, so a new world (a test, a fresh start) hears nothing an earlier one subscribed.
    private sealed class WorldListeners
    {
        /// <summary>
        /// This delegate and those down to RoomPropertiesChanged are raised by the room-event
        /// handlers, which have their own catch blocks and do not use Guard.
        /// </summary>
        public Action? JoinedRoom;
        public Action? LeftRoom;
        public Action<RoomPlayer>? PlayerEntered;
        public Action<RoomPlayer>? PlayerLeft;
        public Action<RoomPlayer>? MasterClientSwitched;
        public Action<RoomPlayer>? PlayerReturned;
        public Action? ReconnectStarted;
        public Action? Reconnected;
        public Action<RoomPlayer, RoomProperties>? PlayerPropertiesChanged;
        public Action<RoomProperties>? RoomPropertiesChanged;
        /// <summary>
        /// Invoked by SendRpc and SendRpcToPlayer before the call goes out and outside any catch
        /// there, so an exception from a handler reaches the sender and the call is not sent. Null
        /// arguments arrive as an empty array.
        /// </summary>
        public Action<NetworkView, string, object?[]>? CallSending;
        public Action? ConnectedToMaster;
        public Action<DisconnectReason>? Disconnected;
        public Action? JoinedLobby;
        public Action? LeftLobby;
        public Action<IReadOnlyList<RoomListing>>? RoomListUpdate;
        public Action<IReadOnlyList<RoomRegion>>? RegionListReceived;
        public Action? CreatedRoom;
        public Action<short, string>? CreateRoomFailed;
        public Action<short, string>? JoinRoomFailed;
        public Action<short, string>? JoinRandomFailed;
        public Action<string, short, string>? OperationFailed;
    }

    /// <summary>
    /// Looked up on every use: held in a static field, it would keep handing out the listeners of a
    /// world that has been replaced.
    /// </summary>
    private static WorldListeners Listeners => World.Current.Services.GetOrAdd(static () => new WorldListeners());

    public static bool InLobby => Client.InLobby;
    internal static Room? CurrentRoom => Client.CurrentRoom;

    /// <summary>The current room's name and seats; none outside a room.</summary>
    public static RoomSummary? Room => Client.CurrentRoom is { } r ? new RoomSummary(r.Name, r.PlayerCount, r.MaxPlayers, r.HasPassword) : null;
    public static string CloudRegion => Client.CloudRegion;
    public static string UserId => Client.UserId;
    public static string AppId => Client.AppId;
    /// <summary>
    /// Builds a new list on each read, so keep it in a local when looping. A given Region still
    /// maps to one RoomRegion object, here and in BestRegion.
    /// </summary>
    public static IReadOnlyList<RoomRegion> Regions => RoomRegion.Of(Client.Regions);
    public static RoomRegion? BestRegion => Client.BestRegion is { } best ? RoomRegion.Of(best) : null;
    public static LobbyCounts LobbyStatistics
    {
        get
        {
            // Read once, so that the three counts come from the same statistics value.
            var s = Client.LobbyStatistics;
            return new LobbyCounts(s.PlayersOnline, s.PlayersInRooms, s.Rooms);
        }
    }

    /// <summary>Connects to a self-hosted room server.</summary>
    public static bool ConnectToMaster(string host, int port, string appId, string version, string userId = "", string nickname = "") =>
        Client.ConnectToMaster(host, port, appId, version, userId, nickname);

    /// <summary>
    /// Host and port name the directory here, not a room server as in ConnectToMaster. The two
    /// signatures take the same types in the same order, so mixing them up still compiles.
    /// </summary>
    public static bool ConnectToBestRegion(string directoryHost, int directoryPort, string appId, string version, string userId = "", string nickname = "") =>
        Client.ConnectToBestRegion(directoryHost, directoryPort, appId, version, userId, nickname);

    /// <summary>
    /// The region code comes before the user id and both are strings: a positional call carried
    /// over from ConnectToBestRegion would still compile, with its user id taken as the region
    /// code.
    /// </summary>
    public static bool ConnectToRegion(string directoryHost, int directoryPort, string appId, string version, string regionCode, string userId = "", string nickname = "") =>
        Client.ConnectToRegion(directoryHost, directoryPort, appId, version, regionCode, userId, nickname);

    public static void ForgetBestRegion() => Client.ForgetBestRegion();

    public static void Disconnect() => Client.Disconnect();

    public static bool JoinLobby() =>
        Client.JoinLobby();

    public static bool LeaveLobby() => Client.LeaveLobby();

    /// <summary>
    /// Without settings the client receives null options, not those of a default RoomSettings; a
    /// null name is passed on as it is.
    /// </summary>
    public static bool CreateRoom(string? name, RoomSettings? settings = null) =>
        Client.CreateRoom(name, settings?.ToOptions());

    public static bool JoinRoom(string name, string password = "") =>
        Client.JoinRoom(name, password);

    /// <summary>Enters a room as the master the server runs for it, with the secret the server gave this process.</summary>
    public static bool HostRoom(string name, string key) => Client.HostRoom(name, key);

    public static bool JoinRandomRoom(RoomProperties? expectedProperties = null) =>
        Client.JoinRandomRoom(expectedProperties?.Table);

    /// <summary>Matchmaking as one server operation: the fullest matching room, or a new one carrying the search (see <see cref="RoomClient.JoinOrCreateRoom"/>).</summary>
    public static bool JoinOrCreateRoom(RoomProperties? expectedProperties, string? name, RoomSettings settings) =>
        Client.JoinOrCreateRoom(expectedProperties?.Table, name, settings.ToOptions());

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
        // Hook adds a second CreatedRoom handler after this one, so the game's listeners hear of
        // the new room before NetworkSystem does. The same order holds for Disconnected.
        c.CreatedRoom += OnCreatedRoomEvent;
        c.CreateRoomFailed += OnCreateRoomFailed;
        c.JoinRoomFailed += OnJoinRoomFailed;
        c.JoinRandomFailed += OnJoinRandomFailed;
        c.OperationFailed += OnOperationFailed;
        HookFleet(c);
    }

    private static void UnhookConnection(RoomClient c)
    {
        // Must mirror HookConnection line for line. Unhook runs this when a client is replaced or
        // its world is disposed, and a handler left out would let the old client go on raising
        // events in the game. Named methods, unlike fresh lambdas, let each removal match its
        // subscription.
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
        UnhookFleet(c);
    }

    private static void OnConnectedToMaster() => Guard(() => Listeners.ConnectedToMaster?.Invoke());
    private static void OnDisconnectedEvent(DisconnectCause cause) => Guard(() => Listeners.Disconnected?.Invoke(cause.ToReason()));
    private static void OnJoinedLobby() => Guard(() => Listeners.JoinedLobby?.Invoke());
    private static void OnLeftLobby() => Guard(() => Listeners.LeftLobby?.Invoke());
    /// <summary>
    /// With no listener, the null-conditional call skips its arguments too, so the rooms are not
    /// converted. The conversion sits inside the lambda, so Guard also catches an exception thrown
    /// by it.
    /// </summary>
    private static void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) => Guard(() => Listeners.RoomListUpdate?.Invoke(RoomListing.Of(rooms)));
    private static void OnRegionListReceived(IReadOnlyList<Region> regions) => Guard(() => Listeners.RegionListReceived?.Invoke(RoomRegion.Of(regions)));
    private static void OnCreatedRoomEvent() => Guard(() => Listeners.CreatedRoom?.Invoke());
    private static void OnCreateRoomFailed(short code, string message) => Guard(() => Listeners.CreateRoomFailed?.Invoke(code, message));
    private static void OnJoinRoomFailed(short code, string message) => Guard(() => Listeners.JoinRoomFailed?.Invoke(code, message));
    private static void OnJoinRandomFailed(short code, string message) => Guard(() => Listeners.JoinRandomFailed?.Invoke(code, message));
    private static void OnOperationFailed(OpCode op, short code, string message) => Guard(() => Listeners.OperationFailed?.Invoke(op.ToString(), code, message));

    /// <summary>
    /// Logs an exception from the game's handlers so that it does not travel back into the client
    /// that raised the event. The catch surrounds the whole delegate: if the second of three
    /// handlers throws, the first has run and the third does not hear this event.
    /// </summary>
    private static void Guard(Action raise)
    {
        try { raise(); }
        catch (Exception e) { Log.Error<NetworkView>($"A connection event handler failed: {e}"); }
    }
}
