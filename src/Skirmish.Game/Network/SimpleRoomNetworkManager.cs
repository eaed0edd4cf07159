using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>
/// The running game's manager of the connection to the room service, and the front the screens and
/// rules call: the connecting itself is <see cref="Connection"/>, the teams are <see cref="Teams"/>;
/// this keeps the region list, the lobby and its room list, the room property store and the events
/// the screens follow. Its room side (rooms, matchmaking, player states, starting the match) is in
/// the other part of this class; the match loop is on <see cref="BaseNetworkGameManager"/>.
/// </summary>
public partial class SimpleRoomNetworkManager : Behaviour, IBotTeamStore
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class RoomsState
    {
        public readonly Dictionary<string, NetworkDiscoveryData> Rooms = new(StringComparer.Ordinal);
        public readonly Dictionary<string, RoomRegion> EnabledRegions = new(StringComparer.Ordinal);
    }

    private static RoomsState Shared => Singletons.Of<RoomsState>();

    /// <summary>The identifier screens show for a player without a user id (offline play).</summary>
    public const string OFFLINE_USER_ID = "OFFLINE_USER";

    /// <summary>View id of the manager's own networked object, the same on every client.</summary>
    public const int UNIQUE_VIEW_ID = 999;

    public const string CUSTOM_ROOM_ROOM_NAME = "R";
    public const string CUSTOM_ROOM_ROOM_PASSWORD = "RP";
    public const string CUSTOM_ROOM_PLAYER_ID = "Id";
    public const string CUSTOM_ROOM_PLAYER_NAME = "P";
    public const string CUSTOM_ROOM_SCENE_NAME = "S";
    public const string CUSTOM_ROOM_MATCH_MAKE = "MM";
    public const string CUSTOM_ROOM_STATE = "St";
    public const string CUSTOM_ROOM_BOTS_TEAMS = "BT";
    public const string CUSTOM_PLAYER_STATE = "St";
    public const string CUSTOM_PLAYER_TEAM = "T";

    /// <summary>What "RP" holds for a room with a password: the password itself goes only to the server.</summary>
    public const string ROOM_PASSWORD_SET = "*";

    public bool isLog;
    public SceneNameField offlineScene = new();
    public SceneNameField onlineScene = new();
    /// <summary>Template name of the character the base creation makes ("" for none).</summary>
    public string playerPrefab = "";
    public string saveSelectedRegionKey = "SAVE_SELECTED_REGION";
    public string masterAddress = "localhost";
    public int masterPort = 5055;
    /// <summary>The region directory (name server) the cloud connections ask for the regions.</summary>
    public string regionDirectoryAddress = "localhost";
    public int regionDirectoryPort = 5055;
    /// <summary>The service deployment's application id and version; the server refuses others.</summary>
    public string appId = RoomDefaults.AppId;
    public string appVersion = RoomDefaults.Version;
    public string region = "";
    public int sendRate = 20;
    /// <summary>Observed-state updates (positions, aim, attack moves) a second; the game's matches stream at twenty.</summary>
    public int serializationRate = 20;
    /// <summary>Players a room takes unless a screen or a match says otherwise.</summary>
    public const byte DefaultMaxConnections = 10;

    public byte maxConnections = DefaultMaxConnections;
    public byte matchMakingConnections = 2;
    public float maxMatchMakingTime = 60f;
    public float updateRoomPropertyInterval = 1f;
    public bool randomAlphaNumericName = true;
    public int alphaNumericNameLength = 8;
    public string roomName = "";
    public string roomPassword = "";

    private RoomConnection? connection;

    /// <summary>How this manager connects to the room service and which step of that it is on.</summary>
    public RoomConnection Connection => connection ??= new RoomConnection();

    public bool isConnectOffline => Connection.IsOffline;
    public bool isConnectingToBestRegion => Connection.IsConnectingToBestRegion;
    public bool isConnectedToBestRegion => Connection.IsConnectedToBestRegion;
    public bool isConnectingToSelectedRegion => Connection.IsConnectingToSelectedRegion;
    public bool isQuitting;
    public bool onlineSceneLoaded;

    /// <summary>Room properties written through the store, by key.</summary>
    public readonly Dictionary<string, RoomData> roomData = new(StringComparer.Ordinal);

    private bool subscribed;

    public static SimpleRoomNetworkManager? Singleton { get => Singletons.Current<SimpleRoomNetworkManager>(); private set => Singletons.Set<SimpleRoomNetworkManager>(value); }

    /// <summary>Listed rooms by the room service's unique room name.</summary>
    public static Dictionary<string, NetworkDiscoveryData> Rooms => Shared.Rooms;

    /// <summary>The regions of the last region list, by code.</summary>
    public static Dictionary<string, RoomRegion> EnabledRegions => Shared.EnabledRegions;

    /// <summary>The serialisation protocol the last connect asked for (the room service speaks one; kept for the screens and logs).</summary>
    public string SerializationProtocol => Connection.SerializationProtocol;

    public static event Action? onConnectingToMaster { add => Listeners.onConnectingToMaster += value; remove => Listeners.onConnectingToMaster -= value; }
    public static event Action? onConnectedToMaster { add => Listeners.onConnectedToMaster += value; remove => Listeners.onConnectedToMaster -= value; }
    public static event Action? onJoiningLobby { add => Listeners.onJoiningLobby += value; remove => Listeners.onJoiningLobby -= value; }
    public static event Action? onJoinedLobby { add => Listeners.onJoinedLobby += value; remove => Listeners.onJoinedLobby -= value; }
    public static event Action<List<NetworkDiscoveryData>>? onReceivedRoomListUpdate { add => Listeners.onReceivedRoomListUpdate += value; remove => Listeners.onReceivedRoomListUpdate -= value; }
    public static event Action<IReadOnlyList<RoomRegion>>? onRegionListReceived { add => Listeners.onRegionListReceived += value; remove => Listeners.onRegionListReceived -= value; }
    public static event Action<DisconnectReason>? onConnectionError { add => Listeners.onConnectionError += value; remove => Listeners.onConnectionError -= value; }
    public static event Action? onDisconnected { add => Listeners.onDisconnected += value; remove => Listeners.onDisconnected -= value; }
    public static event Action? onJoiningRoom { add => Listeners.onJoiningRoom += value; remove => Listeners.onJoiningRoom -= value; }
    public static event Action? onJoinedRoom { add => Listeners.onJoinedRoom += value; remove => Listeners.onJoinedRoom -= value; }
    public static event Action? onLeftRoom { add => Listeners.onLeftRoom += value; remove => Listeners.onLeftRoom -= value; }
    public static event Action<short, string>? onRoomConnectError { add => Listeners.onRoomConnectError += value; remove => Listeners.onRoomConnectError -= value; }
    public static event Action? onMatchMakingStarted { add => Listeners.onMatchMakingStarted += value; remove => Listeners.onMatchMakingStarted -= value; }
    public static event Action? onMatchMakingStopped { add => Listeners.onMatchMakingStopped += value; remove => Listeners.onMatchMakingStopped -= value; }
    public static event Action<RoomPlayer>? onPlayerConnected { add => Listeners.onPlayerConnected += value; remove => Listeners.onPlayerConnected -= value; }
    public static event Action<RoomPlayer>? onPlayerDisconnected { add => Listeners.onPlayerDisconnected += value; remove => Listeners.onPlayerDisconnected -= value; }
    public static event Action<RoomPlayer, RoomProperties>? onPlayerPropertiesChanged { add => Listeners.onPlayerPropertiesChanged += value; remove => Listeners.onPlayerPropertiesChanged -= value; }
    public static event Action<RoomPlayer>? onMasterClientSwitched { add => Listeners.onMasterClientSwitched += value; remove => Listeners.onMasterClientSwitched -= value; }
    /// <summary>The game is about to leave the room of its own accord, with what to tell the player.</summary>
    public static event Action<string>? onLeavingRoomNotice { add => Listeners.onLeavingRoomNotice += value; remove => Listeners.onLeavingRoomNotice -= value; }
    public static event Action<RoomProperties>? onCustomRoomPropertiesChanged { add => Listeners.onCustomRoomPropertiesChanged += value; remove => Listeners.onCustomRoomPropertiesChanged -= value; }

    // Listeners live with the world, so a new world (a test, a fresh start) hears nothing an earlier one subscribed.
    private sealed class WorldListeners
    {
        public Action? onConnectingToMaster;
        public Action? onConnectedToMaster;
        public Action? onJoiningLobby;
        public Action? onJoinedLobby;
        public Action<List<NetworkDiscoveryData>>? onReceivedRoomListUpdate;
        public Action<IReadOnlyList<RoomRegion>>? onRegionListReceived;
        public Action<DisconnectReason>? onConnectionError;
        public Action? onDisconnected;
        public Action? onJoiningRoom;
        public Action? onJoinedRoom;
        public Action? onLeftRoom;
        public Action<short, string>? onRoomConnectError;
        public Action? onMatchMakingStarted;
        public Action? onMatchMakingStopped;
        public Action<RoomPlayer>? onPlayerConnected;
        public Action<RoomPlayer>? onPlayerDisconnected;
        public Action<RoomPlayer, RoomProperties>? onPlayerPropertiesChanged;
        public Action<RoomPlayer>? onMasterClientSwitched;
        public Action<RoomProperties>? onCustomRoomPropertiesChanged;
        public Action<string>? onLeavingRoomNotice;
    }

    /// <summary>Tells the screens why the game leaves the room by itself (they show it over the lobby).</summary>
    public static void TellLeavingRoom(string message) => Raise(Listeners.onLeavingRoomNotice, message);

    private static WorldListeners Listeners => World.Current.Services.GetOrAdd(static () => new WorldListeners());

    // --- life ---

    public override void Awake()
    {
        if (Singleton != null && Singleton != this && !Singleton.IsDestroyed)
        {
            Destroy(gameObject);
            return;
        }
        Singleton = this;
        DontDestroyOnLoad(gameObject);
        RoomService.SendRate = sendRate;
        RoomService.SerializationRate = serializationRate;
        StartPoints = [];
        SimpleRoomStartPoint.AddToMaps();
        RoomService.FixViewId(gameObject, UNIQUE_VIEW_ID);
        BotTeamStore.Current = this;
        Subscribe();
    }

    public override void OnDestroy()
    {
        if (Singleton != this)
            return;
        DisposeFleet();
        Unsubscribe();
        Singleton = null;
        if (ReferenceEquals(BotTeamStore.Current, this))
            BotTeamStore.Current = null;
    }

    public override void OnApplicationQuit() => isQuitting = true;

    public override void Update()
    {
        UpdateFleet();
        UpdateMatchMaking();
        FlushRoomProperties();
    }

    // --- connecting (the connection component connects; this raises what the screens follow) ---

    private static bool IsBusy => RoomConnection.IsBusy;

    private static string NickName => RoomService.LocalNickName is { Length: > 0 } n ? n : PlayerSave.GetPlayerName();

    public virtual void ConnectToMaster()
    {
        if (IsBusy)
            return;
        Connection.ToServer(masterAddress, masterPort, appId, appVersion, NickName);
        Raise(Listeners.onConnectingToMaster);
    }

    public virtual void ConnectToBestCloudServer()
    {
        if (IsBusy)
            return;
        Connection.ToBestRegion(regionDirectoryAddress, regionDirectoryPort, appId, appVersion, NickName);
        Raise(Listeners.onConnectingToMaster);
    }

    public virtual void ConnectToRegion()
    {
        if (IsBusy)
            return;
        LogInfo("Connecting to region " + region);
        if (Connection.ToRegion(regionDirectoryAddress, regionDirectoryPort, appId, appVersion, region, NickName))
            return;
        ConnectToBestCloudServer();
        Connection.MoveOnOnceConnected();
    }

    public virtual void ConnectToSavedCloudServer()
    {
        if (IsBusy)
            return;
        region = Prefs.GetString(saveSelectedRegionKey, "");
        if (string.IsNullOrEmpty(region))
            ConnectToBestCloudServer();
        else
            ConnectToRegion();
    }

    public virtual void PlayOffline()
    {
        if (IsBusy)
            return;
        Connection.Offline();
        Raise(Listeners.onJoinedLobby);
    }

    public virtual void Disconnect()
    {
        if (isConnectOffline && !RoomService.OfflineMode)
            Raise(Listeners.onDisconnected);
        if (RoomService.IsConnected)
            RoomService.Disconnect();
    }

    // --- connection events ---

    protected virtual void OnConnectedToMaster()
    {
        LogInfo("OnConnectedToMaster " + RoomService.CloudRegion);
        Raise(Listeners.onConnectedToMaster);
        if (!isConnectOffline)
        {
            Prefs.SetString(saveSelectedRegionKey, RoomService.CloudRegion.TrimEnd('/', '*'));
            Prefs.Save();
        }
        if (Connection.IsConnectingToSelectedRegion && EnabledRegions.Count > 0 && !EnabledRegions.ContainsKey(region))
        {
            // a saved region the directory no longer lists: the best one is where the player can play
            LogInfo($"Region {region} is not listed; staying in {RoomService.CloudRegion}");
            Connection.IsConnectingToSelectedRegion = false;
        }
        switch (Connection.Connected())
        {
            case RoomConnection.NextStep.JoinOfflineRoom:
                RoomService.JoinRandomRoom();
                return;
            case RoomConnection.NextStep.MoveToSelectedRegion:
                return;
            case RoomConnection.NextStep.JoinRoomElsewhere:
                var (room, password) = Connection.RoomToJoin;
                RoomService.JoinRoom(room, password);
                return;
        }
        RoomService.JoinLobby();
        Raise(Listeners.onJoiningLobby);
    }

    protected virtual void OnJoinedLobby()
    {
        LogInfo("OnJoinedLobby");
        AskFleetForRooms();
        Raise(Listeners.onJoinedLobby);
    }

    protected virtual void OnLeftLobby()
    {
        if (isQuitting)
            return;
        ClearRoomLists();
    }

    protected virtual void OnRegionListReceived(IReadOnlyList<RoomRegion> regions)
    {
        LogInfo("OnRegionListReceived");
        EnabledRegions.Clear();
        foreach (var r in regions)
            EnabledRegions[r.Code] = r;
        Raise(Listeners.onRegionListReceived, regions);
    }

    protected virtual void OnRoomListUpdate(IReadOnlyList<RoomListing> rooms)
    {
        foreach (var room in rooms)
        {
            if (room.IsOpen && room.IsVisible && !room.RemovedFromList)
            {
                if (CanAddRoom(room, out var data))
                    Rooms[room.Name] = data;
            }
            else
            {
                Rooms.Remove(room.Name);
            }
        }
        Raise(Listeners.onReceivedRoomListUpdate, Rooms.Values.ToList());
    }

    /// <summary>Whether a listed room is shown, and its record: matchmaking rooms and rooms without properties are not.</summary>
    public virtual bool CanAddRoom(RoomListing room, out NetworkDiscoveryData discoveryData)
    {
        discoveryData = new NetworkDiscoveryData();
        var p = room.Properties;
        if (p is null || p.Count == 0 || p.Get(CUSTOM_ROOM_MATCH_MAKE, false))
            return false;
        discoveryData.name = room.Name;
        discoveryData.roomName = p.Get(CUSTOM_ROOM_ROOM_NAME, "");
        discoveryData.roomPassword = room.HasPassword ? ROOM_PASSWORD_SET : p.Get(CUSTOM_ROOM_ROOM_PASSWORD, "");
        discoveryData.playerId = p.Get(CUSTOM_ROOM_PLAYER_ID, "");
        discoveryData.playerName = p.Get(CUSTOM_ROOM_PLAYER_NAME, "");
        discoveryData.sceneName = p.Get(CUSTOM_ROOM_SCENE_NAME, "");
        discoveryData.state = p.Get(CUSTOM_ROOM_STATE, (byte)RoomState.Waiting);
        discoveryData.numPlayers = room.PlayerCount;
        discoveryData.maxPlayers = room.MaxPlayers;
        discoveryData.gameRule = "";
        discoveryData.fullProperties = p.Clone();
        return true;
    }

    protected virtual void OnDisconnected(DisconnectReason cause)
    {
        if (isQuitting)
            return;
        onlineSceneLoaded = false;
        LoadOfflineSceneIfAway();
        var go = Connection.DisconnectedToGo();
        if (go != RoomConnection.Move.FleetSeat)
            OnStopMatchMaking();
        ClearRoomLists();
        switch (go)
        {
            case RoomConnection.Move.SelectedRegion:
                ConnectToRegion();
                return;
            case RoomConnection.Move.RoomElsewhere:
                Connection.OpenRoomElsewhere(appId, appVersion, NickName);
                return;
            case RoomConnection.Move.FleetSeat:
                AskFleetForSeat();
                return;
        }
        if (!isConnectOffline)
        {
            LogInfo("OnDisconnected " + cause);
            if (cause is not DisconnectReason.None and not DisconnectReason.DisconnectByClient)
            {
                Raise(Listeners.onConnectionError, cause);
                return;
            }
        }
        Raise(Listeners.onDisconnected);
    }

    private void LoadOfflineSceneIfAway()
    {
        if (offlineScene.IsSet() && SceneManager.GetActiveScene().name != offlineScene.sceneName && SceneManager.IsRegistered(offlineScene))
            SceneManager.LoadScene(offlineScene);
    }

    private void ClearRoomLists()
    {
        roomData.Clear();
        botsTeams.Clear();
        Rooms.Clear();
    }

    // --- room property store ---

    /// <summary>Writes a room property: at once (master client in a room), or once it has stayed unchanged for <see cref="updateRoomPropertyInterval"/>.</summary>
    public void SetRoomProperty<T>(string key, T value, bool updateImmediately)
    {
        var data = new RoomData { Data = value, SetDataTime = Time.unscaledTime, HasUpdate = true };
        roomData[key] = data;
        if (updateImmediately && RoomService.InRoom && RoomService.IsMasterClient)
        {
            data.HasUpdate = false;
            RoomService.SetRoomProperties(new RoomProperties { [key] = value });
        }
    }

    /// <summary>The master client sees its own pending writes; others the room's value.</summary>
    public T GetRoomProperty<T>(string key, T defaultValue)
    {
        if (RoomService.IsMasterClient && roomData.TryGetValue(key, out var data) && data.Data is T held)
            return held;
        return RoomService.GetRoomProperty(key, defaultValue);
    }

    public T GetRoomPlayerProperty<T>(string key, RoomPlayer? player, T defaultValue) =>
        RoomService.GetPlayerProperty(player, key, defaultValue);

    public void SetRoomPlayerProperty<T>(string key, RoomPlayer? player, T value)
    {
        if (player is null)
            return;
        RoomService.SetPlayerProperty(player, key, value);
    }

    /// <summary>Publishes, in one update, every pending value that has stayed unchanged for the interval (master client in a room).</summary>
    private void FlushRoomProperties()
    {
        if (roomData.Count == 0 || !RoomService.InRoom || !RoomService.IsMasterClient)
            return;
        float now = Time.unscaledTime;
        RoomProperties? changes = null;
        foreach (var (key, data) in roomData)
        {
            if (!data.HasUpdate || now - data.SetDataTime < updateRoomPropertyInterval)
                continue;
            data.HasUpdate = false;
            (changes ??= [])[key] = data.Data;
        }
        if (changes is not null)
            RoomService.SetRoomProperties(changes);
    }

    /// <summary>The lobby-visible room keys, in order.</summary>
    public virtual List<string> GetCustomRoomPropertiesForLobby() =>
    [
        CUSTOM_ROOM_ROOM_NAME, CUSTOM_ROOM_ROOM_PASSWORD, CUSTOM_ROOM_PLAYER_ID, CUSTOM_ROOM_PLAYER_NAME,
        CUSTOM_ROOM_SCENE_NAME, CUSTOM_ROOM_MATCH_MAKE, CUSTOM_ROOM_STATE, CUSTOM_ROOM_BOTS_TEAMS,
    ];

    // --- events and logs ---

    private void Subscribe()
    {
        if (subscribed)
            return;
        subscribed = true;
        RoomService.ConnectedToMaster += HandleConnectedToMaster;
        RoomService.Disconnected += HandleDisconnected;
        RoomService.JoinedLobby += HandleJoinedLobby;
        RoomService.LeftLobby += HandleLeftLobby;
        RoomService.RoomListUpdate += HandleRoomListUpdate;
        RoomService.RegionListReceived += HandleRegionListReceived;
        SubscribeRoomEvents();
        SceneManager.sceneLoaded += HandleSceneLoaded;
    }

    private void Unsubscribe()
    {
        if (!subscribed)
            return;
        subscribed = false;
        RoomService.ConnectedToMaster -= HandleConnectedToMaster;
        RoomService.Disconnected -= HandleDisconnected;
        RoomService.JoinedLobby -= HandleJoinedLobby;
        RoomService.LeftLobby -= HandleLeftLobby;
        RoomService.RoomListUpdate -= HandleRoomListUpdate;
        RoomService.RegionListReceived -= HandleRegionListReceived;
        UnsubscribeRoomEvents();
        SceneManager.sceneLoaded -= HandleSceneLoaded;
    }

    private void HandleConnectedToMaster() => OnConnectedToMaster();
    private void HandleDisconnected(DisconnectReason cause) => OnDisconnected(cause);
    private void HandleJoinedLobby() => OnJoinedLobby();
    private void HandleLeftLobby() => OnLeftLobby();
    private void HandleRoomListUpdate(IReadOnlyList<RoomListing> rooms) => OnRoomListUpdate(rooms);
    private void HandleRegionListReceived(IReadOnlyList<RoomRegion> regions) => OnRegionListReceived(regions);

    /// <summary>A diagnostic line, written only when <see cref="isLog"/> is on.</summary>
    protected void LogInfo(string message)
    {
        if (isLog)
            Log.Info("[" + nameof(SimpleRoomNetworkManager) + "] " + message);
    }

    protected static void LogError(string message) => Log.Error("[" + nameof(SimpleRoomNetworkManager) + "] " + message);

    protected static void Raise(Action? e)
    {
        try { e?.Invoke(); }
        catch (Exception x) { Log.Error($"[{nameof(SimpleRoomNetworkManager)}] An event handler failed: {x}"); }
    }

    protected static void Raise<T>(Action<T>? e, T arg)
    {
        try { e?.Invoke(arg); }
        catch (Exception x) { Log.Error($"[{nameof(SimpleRoomNetworkManager)}] An event handler failed: {x}"); }
    }

    protected static void Raise<T1, T2>(Action<T1, T2>? e, T1 a, T2 b)
    {
        try { e?.Invoke(a, b); }
        catch (Exception x) { Log.Error($"[{nameof(SimpleRoomNetworkManager)}] An event handler failed: {x}"); }
    }
}
