using System.Collections;
using System.Numerics;
using System.Text;
using Skirmish.Engine;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

// The room side: creating, joining and matching rooms, starting the match, the room-wide scene
// load and the hand-shake that has each client create its character once its scene is there, the
// room events and the master hand-over. Player states and teams are in the Teams part.
public partial class SimpleRoomNetworkManager
{
    public bool isMatchMaking;
    public float startMatchMakingTime;
    public bool startGameOnRoomCreated;
    public RoomProperties tempMatchMakingFilters = [];

    /// <summary>Bot teams by the bot's view id, in the order they were set; mirrored in "BT".</summary>

    /// <summary>The start points of the match scene this client loaded as master (empty elsewhere).</summary>
    public List<SimpleRoomStartPoint> StartPoints { get; protected set; } = [];

    private Coroutine? loadingOnlineScene;

    /// <summary>Where the master the server runs picks the match of its new room (the map and rule set the search named, or its own).</summary>
    public Action? chooseHostedMatch;

    /// <summary>The master the server runs came into a match under way: it takes it back once the match scene is here.</summary>
    protected bool takingBackHostedMatch;

    /// <summary>This process is the server's master come back to a match under way: the room already holds the match's world.</summary>
    public bool CameBackToMatch { get; private set; }
    private Coroutine? matchMakingRetry;

    /// <summary>Longest pause before a matchmaker that found no room looks once more, in seconds.</summary>
    public float matchMakingRetryDelay = 1f;

    // --- creating ---

    public void CreateRoom() => CreateRoom(startGame: true, "Cannot create room, match making started");

    public void CreateWaitingRoom() => CreateRoom(startGame: false, "Cannot create waiting room, match making started");

    private void CreateRoom(bool startGame, string refusal)
    {
        if (isMatchMaking)
        {
            LogWarning(refusal);
            return;
        }
        if (isConnectOffline)
        {
            StartOffline();
            return;
        }
        CreateRoomOnService(roomPassword);
        startGameOnRoomCreated = startGame;
        isMatchMaking = false;
    }

    /// <summary>Offline mode reports the connection at once and the connect handler joins (makes) the one-player room.</summary>
    private void StartOffline()
    {
        startGameOnRoomCreated = false;
        RoomService.OfflineMode = true;
        StartGame();
    }

    private void CreateRoomOnService(string password) => RoomService.CreateRoom(GenerateName(), NewRoomSettings(password));

    private RoomSettings NewRoomSettings(string password) => new()
    {
        MaxPlayers = maxConnections,
        LobbyProperties = [.. GetCustomRoomPropertiesForLobby()],
        PublishUserId = true,
        Password = password ?? "",
        // at once on a quiet server; gathered into the server's tick once it is busy, where that wins
        StreamRelay = StreamRelayMode.Auto,
    };

    /// <summary>A random name of decimal digits 0 to 8 when <see cref="randomAlphaNumericName"/> is set; else "" (the service picks one).</summary>
    public string GenerateName()
    {
        if (!randomAlphaNumericName)
            return "";
        var name = new StringBuilder(Math.Max(0, alphaNumericNameLength));
        for (int i = 0; i < alphaNumericNameLength; i++)
            name.Append((char)('0' + System.Random.Shared.Next(0, 9)));
        return name.ToString();
    }

    public void SetRoomName(string roomName)
    {
        this.roomName = roomName ?? "";
        if (RoomService.InRoom && RoomService.IsMasterClient)
            SetRoomProperty(CUSTOM_ROOM_ROOM_NAME, this.roomName, false);
    }

    /// <summary>
    /// The password of the next room created here. The room service keeps a room's password from
    /// its creation, so a room already made keeps its own.
    /// </summary>
    public void SetRoomPassword(string roomPassword)
    {
        this.roomPassword = roomPassword ?? "";
        if (RoomService.InRoom && RoomService.IsMasterClient)
            LogWarning("The room's password is set when it is created; the new one applies to the next room");
    }

    public void SetMaxConnections(byte maxConnections)
    {
        this.maxConnections = maxConnections;
        if (RoomService.InRoom && RoomService.IsMasterClient)
            RoomService.SetRoomOptions(maxPlayers: maxConnections);
    }

    public void SetRoomOnlineScene(string onlineScene)
    {
        this.onlineScene = new Data.SceneNameField(onlineScene);
        if (RoomService.InRoom && RoomService.IsMasterClient)
            SetRoomProperty(CUSTOM_ROOM_SCENE_NAME, this.onlineScene.sceneName, false);
    }

    // --- joining ---

    public virtual void JoinRoom(string roomName) => JoinRoom(roomName, "");

    /// <summary>Joins by unique name; the server checks the password and a wrong one comes back as a join failure.</summary>
    public virtual void JoinRoom(string roomName, string password)
    {
        if (!JoinRoomElsewhere(roomName, password ?? ""))
            RoomService.JoinRoom(roomName, password ?? "");
        Raise(Listeners.onJoiningRoom);
    }

    public void JoinRandomRoom() => JoinRandomRoom(null);

    /// <summary>Joins any open room whose lobby properties match the filter; never a matchmaking room.</summary>
    public virtual void JoinRandomRoom(RoomProperties? filter)
    {
        var expected = filter?.Clone() ?? [];
        expected[CUSTOM_ROOM_MATCH_MAKE] = false;
        RoomService.JoinRandomRoom(expected);
        Raise(Listeners.onJoiningRoom);
    }

    public virtual void LeaveRoom()
    {
        if (isConnectOffline)
        {
            Disconnect();
            return;
        }
        RoomService.LeaveRoom();
    }

    // --- matchmaking ---

    public void StartMatchMaking() => StartMatchMaking(null);

    public virtual void StartMatchMaking(RoomProperties? filters)
    {
        if (isMatchMaking)
        {
            LogWarning("Cannot start match making, match making started");
            return;
        }
        if (isConnectOffline)
        {
            StartOffline();
            return;
        }
        startGameOnRoomCreated = false;
        isMatchMaking = true;
        StopMatchMakingRetry();
        var expected = filters?.Clone() ?? [];
        expected[CUSTOM_ROOM_MATCH_MAKE] = true;
        tempMatchMakingFilters = expected;
        isFleetMatchMaking = false;
        // one server operation, so players who search at the same moment meet in the first room made
        if (!StartFleetMatchMaking())
            RoomService.JoinOrCreateRoom(expected, GenerateName(), NewRoomSettings(""));
        startMatchMakingTime = lastMatchMakingLook = Time.unscaledTime;
        Raise(Listeners.onMatchMakingStarted);
    }

    /// <summary>Leaves the matchmaking room; while still searching, the search just stops.</summary>
    public void StopMatchMaking()
    {
        if (RoomService.InRoom)
            LeaveRoom();
        else
            OnStopMatchMaking();
    }

    public void OnStopMatchMaking()
    {
        StopMatchMakingRetry();
        isFleetMatchMaking = false;
        if (!isMatchMaking)
            return;
        isMatchMaking = false;
        Raise(Listeners.onMatchMakingStopped);
    }

    /// <summary>The time limit: past it the master client of a matchmaking room starts with whoever is there.</summary>
    private void UpdateMatchMaking()
    {
        LookAgainWhileAlone();
        if (!isMatchMaking || maxMatchMakingTime <= 0 || Time.unscaledTime - startMatchMakingTime < maxMatchMakingTime)
            return;
        // Only the master can start; asking on the others would log a refusal every frame.
        if (RoomService.InRoom && RoomService.IsMasterClient)
            StartGame();
    }

    /// <summary>Seconds between looks for another matching room while alone in one's own (0: never look again).</summary>
    public float matchMakingLookAgainInterval = 5f;
    private float lastMatchMakingLook;

    /// <summary>Alone in a matchmaking room, the server is asked now and then to move this player to a matching room with others in it.</summary>
    private void LookAgainWhileAlone()
    {
        if (!isMatchMaking || isFleetMatchMaking || matchMakingLookAgainInterval <= 0 || !RoomService.InRoom || RoomService.IsHostingRoom || RoomService.PlayerCount != 1
            || Time.unscaledTime - lastMatchMakingLook < matchMakingLookAgainInterval)
            return;
        lastMatchMakingLook = Time.unscaledTime;
        RoomService.JoinOrCreateRoom(tempMatchMakingFilters, null, NewRoomSettings(""));
    }

    // --- starting ---

    public void StartGame()
    {
        if (!RoomService.InRoom)
        {
            LogError("Player not joined room, cannot start game");
            return;
        }
        if (!RoomService.IsMasterClient)
        {
            LogError("Player is not master client, cannot start game");
            return;
        }
        if (isMatchMaking)
        {
            if (maxMatchMakingTime > 0 && Time.unscaledTime - startMatchMakingTime >= maxMatchMakingTime)
            {
                isMatchMaking = false;
                LoadOnlineScene();
                return;
            }
            if (RoomService.PlayerCount < matchMakingConnections)
            {
                LogError("Player is not enough to start game");
                return;
            }
        }
        isMatchMaking = false;
        LoadOnlineScene();
    }

    private void LoadOnlineScene()
    {
        if (loadingOnlineScene is not null)
            StopCoroutine(loadingOnlineScene);
        loadingOnlineScene = StartCoroutine(LoadOnlineSceneRoutine());
    }

    private IEnumerator LoadOnlineSceneRoutine()
    {
        RoomService.LoadLevel(onlineScene.sceneName);
        while (RoomService.LevelLoadingProgress < 1f)
            yield return null;
        loadingOnlineScene = null;
        SetRoomProperty(CUSTOM_ROOM_STATE, (byte)RoomState.Playing, false);
        StartPoints = [.. FindObjectsOfType<SimpleRoomStartPoint>()];
    }

    private void HandleSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        LogInfo("OnSceneLoaded " + scene.name);
        StartCoroutine(SceneLoadedRoutine(scene.name));
    }

    private IEnumerator SceneLoadedRoutine(string sceneName)
    {
        while (!RoomService.IsMessageQueueRunning)
            yield return null;
        bool sameScenes = offlineScene.sceneName == onlineScene.sceneName;
        if ((sameScenes || sceneName != offlineScene.sceneName) && RoomService.InRoom)
        {
            isMatchMaking = false;
            OnOnlineSceneChanged();
            ManagerView?.Rpc(nameof(RpcPlayerSceneChanged), RpcTargets.MasterClient, RoomService.UserId);
        }
    }

    /// <summary>The match scene has loaded on this client.</summary>
    public virtual void OnOnlineSceneChanged() => onlineSceneLoaded = true;

    /// <summary>The manager's own networked object (view id 999), which its remote calls travel on.</summary>
    protected NetworkView? ManagerView => GetComponent<NetworkView>();

    /// <summary>Master client: the player with that user id has its scene; it may create its character.</summary>
    [RemoteCall]
    public virtual void RpcPlayerSceneChanged(string id, RemoteCallInfo info = default)
    {
        // Only for the sender itself: a client must not have the master make another player's character.
        if (PlayerAskingForItself(id, info) is { } player)
            ManagerView?.RpcToPlayer(nameof(RpcAddPlayer), player);
    }

    /// <summary>From the master client: create this client's character.</summary>
    [RemoteCall]
    public virtual void RpcAddPlayer(RemoteCallInfo info = default)
    {
        if (!FromMasterClient(info))
            return;
        if (string.IsNullOrEmpty(playerPrefab))
            return;
        RandomStartPoint(out var position, out var rotation);
        RoomService.Instantiate(playerPrefab, position, rotation);
    }

    /// <summary>
    /// Master client: the player with that user id, when the call came from that very player (or
    /// is local); null on other clients, for an unknown id, or for a call naming someone else.
    /// </summary>
    protected RoomPlayer? PlayerAskingForItself(string id, in RemoteCallInfo info)
    {
        if (!RoomService.IsMasterClient)
            return null;
        var player = GetPlayerById(id);
        if (player is null)
            return null;
        if (info.SenderActorNumber != 0 && info.SenderActorNumber != player.ActorNumber)
        {
            Log.Warning($"[{nameof(SimpleRoomNetworkManager)}] {info.Method} from actor {info.SenderActorNumber} names another player; ignored");
            return null;
        }
        return player;
    }

    /// <summary>Calls only the master client sends: a direct call (no sender) is local.</summary>
    protected static bool FromMasterClient(in RemoteCallInfo info)
    {
        if (info.SenderActorNumber == 0 || info.IsFromMasterClient)
            return true;
        Log.Warning($"[{nameof(SimpleRoomNetworkManager)}] {info.Method} from actor {info.SenderActorNumber}, who is not the master client; ignored");
        return false;
    }

    public bool RandomStartPoint(out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        StartPoints.RemoveAll(p => p is null || p.IsDestroyed);
        if (StartPoints.Count == 0)
            return false;
        // The engine's seeded generator: a seeded match starts everyone alike.
        var point = StartPoints[Skirmish.Engine.Random.Range(0, StartPoints.Count)];
        position = point.transform.position;
        rotation = point.transform.rotation;
        return true;
    }

    // --- room events ---

    private void SubscribeRoomEvents()
    {
        RoomService.CreatedRoom += HandleCreatedRoom;
        RoomService.CreateRoomFailed += HandleCreateRoomFailed;
        RoomService.JoinedRoom += HandleJoinedRoom;
        RoomService.JoinRoomFailed += HandleJoinRoomFailed;
        RoomService.JoinRandomFailed += HandleJoinRandomFailed;
        RoomService.PlayerEntered += HandlePlayerEntered;
        RoomService.PlayerLeft += HandlePlayerLeft;
        RoomService.PlayerPropertiesChanged += HandlePlayerPropertiesChanged;
        RoomService.RoomPropertiesChanged += HandleRoomPropertiesChanged;
        RoomService.MasterClientSwitched += HandleMasterClientSwitched;
        RoomService.PlayerReturned += HandlePlayerReturned;
        RoomService.Reconnected += HandleReconnected;
        RoomService.LeftRoom += HandleLeftRoom;
        RoomService.RemovedFromRoom += TellLeavingRoom;
    }

    private void UnsubscribeRoomEvents()
    {
        RoomService.CreatedRoom -= HandleCreatedRoom;
        RoomService.CreateRoomFailed -= HandleCreateRoomFailed;
        RoomService.JoinedRoom -= HandleJoinedRoom;
        RoomService.JoinRoomFailed -= HandleJoinRoomFailed;
        RoomService.JoinRandomFailed -= HandleJoinRandomFailed;
        RoomService.PlayerEntered -= HandlePlayerEntered;
        RoomService.PlayerLeft -= HandlePlayerLeft;
        RoomService.PlayerPropertiesChanged -= HandlePlayerPropertiesChanged;
        RoomService.RoomPropertiesChanged -= HandleRoomPropertiesChanged;
        RoomService.MasterClientSwitched -= HandleMasterClientSwitched;
        RoomService.PlayerReturned -= HandlePlayerReturned;
        RoomService.Reconnected -= HandleReconnected;
        RoomService.LeftRoom -= HandleLeftRoom;
        RoomService.RemovedFromRoom -= TellLeavingRoom;
    }

    private void HandleCreatedRoom() => OnCreatedRoom();
    private void HandleCreateRoomFailed(short code, string message) => OnCreateRoomFailed(code, message);
    private void HandleJoinedRoom() => OnJoinedRoom();
    private void HandleJoinRoomFailed(short code, string message) => OnJoinRoomFailed(code, message);
    private void HandleJoinRandomFailed(short code, string message) => OnJoinRandomFailed(code, message);
    private void HandlePlayerEntered(RoomPlayer player) => OnPlayerEnteredRoom(player);
    private void HandlePlayerLeft(RoomPlayer player) => OnPlayerLeftRoom(player);
    private void HandlePlayerPropertiesChanged(RoomPlayer player, RoomProperties changes)
    {
        Teams.ForgetEchoed(player, changes);
        OnPlayerPropertiesUpdate(player, changes);
    }
    private void HandleRoomPropertiesChanged(RoomProperties changes) => OnRoomPropertiesUpdate(changes);
    private void HandleMasterClientSwitched(RoomPlayer player) => OnMasterClientSwitched(player);
    private void HandlePlayerReturned(RoomPlayer player) => OnPlayerReturned(player);
    private void HandleReconnected() => OnReconnected();
    private void HandleLeftRoom()
    {
        Teams.ForgetUnechoed();
        OnLeftRoom();
    }

    public virtual void OnCreatedRoom()
    {
        LogInfo("OnCreatedRoom");
        var local = RoomService.LocalPlayer;
        bool hasPassword = RoomService.Room?.HasPassword ?? false;
        SetRoomPropertiesNow(new RoomProperties
        {
            [CUSTOM_ROOM_ROOM_NAME] = roomName ?? "",
            [CUSTOM_ROOM_ROOM_PASSWORD] = hasPassword ? ROOM_PASSWORD_SET : "",
            [CUSTOM_ROOM_PLAYER_ID] = local?.UserId ?? "",
            [CUSTOM_ROOM_PLAYER_NAME] = local?.NickName ?? "",
            [CUSTOM_ROOM_SCENE_NAME] = onlineScene.sceneName,
            [CUSTOM_ROOM_MATCH_MAKE] = false,
            [CUSTOM_ROOM_STATE] = (byte)RoomState.Waiting,
        });
        if (startGameOnRoomCreated)
            StartGame();
    }

    /// <summary>Writes several properties through the store at once, in one room update (master client in a room).</summary>
    protected void SetRoomPropertiesNow(RoomProperties values)
    {
        float now = Time.unscaledTime;
        foreach (var (key, value) in values)
            roomData[(string)key] = new RoomData { Data = value, SetDataTime = now, HasUpdate = false };
        if (RoomService.InRoom && RoomService.IsMasterClient)
            RoomService.SetRoomProperties(values);
        else
            foreach (var key in values.Keys)
                roomData[(string)key].HasUpdate = true;
    }

    public virtual void OnCreateRoomFailed(short code, string message)
    {
        LogInfo("OnCreateRoomFailed " + code + " " + message);
        Raise(Listeners.onRoomConnectError, code, message);
        OnStopMatchMaking();
    }

    public virtual void OnJoinedRoom()
    {
        LogInfo("OnJoinedRoom");
        Connection.JoinedElsewhere();
        if (RoomService.OfflineMode)
            return;
        if (RoomService.IsHostingRoom)
        {
            OnJoinedHostedRoom();
            return;
        }
        if (RoomService.IsMasterClient && isMatchMaking)
            SetRoomPropertiesNow(tempMatchMakingFilters.Clone());
        SetPlayerState(PlayerState.NotReady);
        if (!isMatchMaking)
            Raise(Listeners.onJoinedRoom);
    }

    /// <summary>
    /// The master the server runs has entered its room. A match under way is taken back once its scene has
    /// loaded (the room's scene follows by itself); a new room is set up as its creator would, and starts
    /// as a matchmaking master starts it: with enough players, or with whoever is there at the time limit.
    /// </summary>
    protected virtual void OnJoinedHostedRoom()
    {
        if (GetRoomState() == RoomState.Playing)
        {
            takingBackHostedMatch = CameBackToMatch = true;
            return;
        }
        chooseHostedMatch?.Invoke();
        OnCreatedRoom();
        tempMatchMakingFilters = new RoomProperties { [CUSTOM_ROOM_MATCH_MAKE] = true };
        SetRoomPropertiesNow(tempMatchMakingFilters.Clone());
        isMatchMaking = true;
        startMatchMakingTime = lastMatchMakingLook = Time.unscaledTime;
        if (RoomService.PlayerCount >= matchMakingConnections)
            StartGame();
    }

    public virtual void OnJoinRoomFailed(short code, string message)
    {
        LogInfo("OnJoinRoomFailed " + code + " " + message);
        Raise(Listeners.onRoomConnectError, code, message);
        if (Connection.IsJoiningElsewhere)
        {
            // the room's server is this connection's now: its lobby lists the region as the last one did
            Connection.JoinedElsewhere();
            RoomService.JoinLobby();
        }
    }

    public virtual void OnJoinRandomFailed(short code, string message)
    {
        LogInfo("OnJoinRandomFailed " + code + " " + message);
        if (isMatchMaking && RoomService.InRoom)
            return;   // a look again while alone found nothing better: stay
        if (isMatchMaking)
        {
            // Players who start searching together would all miss each other and each open a room:
            // one more look after a random pause lets the first room made take the others.
            if (matchMakingRetry is null && matchMakingRetryDelay > 0)
            {
                matchMakingRetry = StartCoroutine(RetryMatchMaking(System.Random.Shared.NextSingle() * matchMakingRetryDelay));
                return;
            }
            matchMakingRetry = null;
            // Nobody to match with yet: open a matchmaking room for the next ones (never with a password).
            CreateRoomOnService("");
            return;
        }
        Raise(Listeners.onRoomConnectError, code, message);
    }

    private IEnumerator RetryMatchMaking(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        if (isMatchMaking && !RoomService.InRoom)
            RoomService.JoinRandomRoom(tempMatchMakingFilters);
        else
            matchMakingRetry = null;
    }

    private void StopMatchMakingRetry()
    {
        if (matchMakingRetry is null)
            return;
        StopCoroutine(matchMakingRetry);
        matchMakingRetry = null;
    }

    public virtual void OnPlayerEnteredRoom(RoomPlayer newPlayer)
    {
        LogInfo("OnPlayerEnteredRoom");
        Raise(Listeners.onPlayerConnected, newPlayer);
        if (RoomService.IsMasterClient && isMatchMaking && RoomService.PlayerCount >= matchMakingConnections)
            StartGame();
    }

    /// <summary>A player whose link dropped is back in its seat, its character and score as they were.</summary>
    public virtual void OnPlayerReturned(RoomPlayer player) => LogInfo("OnPlayerReturned " + player.NickName);

    /// <summary>This client is back in its seat after its link dropped.</summary>
    public virtual void OnReconnected() => LogInfo("OnReconnected");

    public virtual void OnPlayerLeftRoom(RoomPlayer otherPlayer)
    {
        LogInfo("OnPlayerLeftRoom " + otherPlayer.NickName);
        Raise(Listeners.onPlayerDisconnected, otherPlayer);
    }

    public virtual void OnPlayerPropertiesUpdate(RoomPlayer player, RoomProperties changes)
    {
        LogInfo("OnPlayerPropertiesUpdate " + player.NickName + " " + changes);
        Raise(Listeners.onPlayerPropertiesChanged, player, changes);
    }

    public virtual void OnRoomPropertiesUpdate(RoomProperties changes)
    {
        LogInfo("OnRoomPropertiesUpdate " + changes);
        Raise(Listeners.onCustomRoomPropertiesChanged, changes);
        botsTeams = GetBotsTeams();
    }

    public virtual void OnMasterClientSwitched(RoomPlayer newMasterClient)
    {
        SetRoomProperty(CUSTOM_ROOM_PLAYER_ID, newMasterClient.UserId, false);
        SetRoomProperty(CUSTOM_ROOM_PLAYER_NAME, newMasterClient.NickName, false);
        Raise(Listeners.onMasterClientSwitched, newMasterClient);
    }

    public virtual void OnLeftRoom()
    {
        if (isQuitting)
            return;
        LogInfo("OnLeftRoom");
        onlineSceneLoaded = false;
        LoadOfflineSceneIfAway();
        Raise(Listeners.onLeftRoom);
        OnStopMatchMaking();
        ClearRoomLists();
        BackToFleetLobby();
    }

    // --- master hand-over ---

    public override void OnApplicationPause(bool paused)
    {
        if (!paused || !RoomService.IsConnectedAndReady || !RoomService.InRoom || !RoomService.IsMasterClient)
            return;
        ChangeMasterClientifAvailble();
        RoomService.SendAllOutgoingCommands();
    }

    /// <summary>Hands the master role to the next player, if there is one.</summary>
    public void ChangeMasterClientifAvailble()
    {
        if (!RoomService.IsMasterClient || RoomService.PlayerCount <= 1)
            return;
        if (RoomService.LocalPlayer is { } local && RoomService.NextPlayerAfter(local) is { } next)
            RoomService.SetMasterClient(next);
    }

    protected static void LogWarning(string message) => Log.Warning("[" + nameof(SimpleRoomNetworkManager) + "] " + message);
}
