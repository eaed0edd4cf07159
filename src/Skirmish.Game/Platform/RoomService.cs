using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Platform;

/// <summary>
/// The game's door to the room service: the one client of this process, the master-client and
/// local-player queries, players and properties, networked instantiation and destruction, remote
/// calls and room-wide scene loading. Offline play goes through the same members; only this
/// folder knows the difference.
/// </summary>
public static partial class RoomService
{
    // The client in use lives with its world: a new world (a test, a fresh start) gets a new one, and
    // the old one stops reaching the game; one this door made itself is closed with its world.
    private sealed class WorldState : IDisposable
    {
        public RoomClient? client;
        public bool owned;

        public void Dispose()
        {
            if (client is not { } c)
                return;
            client = null;
            Unhook(c);
            if (owned)
                c.Dispose();
        }
    }

    private static WorldState State => Singletons.Of<WorldState>();
    private static bool systemHooked;

    /// <summary>The client of this world, made on first use with the engine log as its diagnostics.</summary>
    internal static RoomClient Client => State.client ?? MakeClient();

    private static RoomClient MakeClient()
    {
        // a link that is down fails every send: those come as one counted line, not a trace each
        TransportLog.InstallIfNone(static line => Log.Warning(line));
        var made = UseClient(new RoomClient(new RoomClientOptions { Log = line => Log.Warning(line) }));
        State.owned = true;
        return made;
    }

    /// <summary>Puts <paramref name="roomClient"/> behind every member (boot and tests); the custom types are registered on it.</summary>
    internal static RoomClient UseClient(RoomClient roomClient)
    {
        ArgumentNullException.ThrowIfNull(roomClient);
        if (ReferenceEquals(State.client, roomClient))
            return roomClient;
        var state = State;
        if (state.client is not null)
        {
            Unhook(state.client);
            if (state.owned)
                state.client.Dispose();
        }
        if (!systemHooked)
        {
            systemHooked = true;
            World.Created += static w => w.GetOrAddSystem(static () => new NetworkSystem());
        }
        state.client = roomClient;
        state.owned = false;
        RegisterCustomTypes(roomClient);
        Hook(roomClient);
        _ = NetworkSystem.Current;
        return roomClient;
    }

    /// <summary><see cref="CharacterStats"/> travels as custom type 0 and <see cref="AttributeAmounts"/> as 1.</summary>
    internal static void RegisterCustomTypes(RoomClient c)
    {
        c.RegisterType(typeof(CharacterStats), 0, CharacterStats.SerializeMethod, CharacterStats.DeserializeMethod);
        c.RegisterType(typeof(AttributeAmounts), 1, AttributeAmounts.SerializeMethod, AttributeAmounts.DeserializeMethod);
    }

    // --- events (raised on the game thread) ---

    public static event Action? JoinedRoom { add => Listeners.JoinedRoom += value; remove => Listeners.JoinedRoom -= value; }
    public static event Action? LeftRoom { add => Listeners.LeftRoom += value; remove => Listeners.LeftRoom -= value; }
    public static event Action<RoomPlayer>? PlayerEntered { add => Listeners.PlayerEntered += value; remove => Listeners.PlayerEntered -= value; }
    public static event Action<RoomPlayer>? PlayerLeft { add => Listeners.PlayerLeft += value; remove => Listeners.PlayerLeft -= value; }
    public static event Action<RoomPlayer>? MasterClientSwitched { add => Listeners.MasterClientSwitched += value; remove => Listeners.MasterClientSwitched -= value; }
    /// <summary>A player whose link dropped took its held seat back (after the room's objects and calls have caught up with it).</summary>
    public static event Action<RoomPlayer>? PlayerReturned { add => Listeners.PlayerReturned += value; remove => Listeners.PlayerReturned -= value; }
    /// <summary>This client's link dropped in a room; it is taking its seat back (<see cref="IsReconnecting"/>).</summary>
    public static event Action? ReconnectStarted { add => Listeners.ReconnectStarted += value; remove => Listeners.ReconnectStarted -= value; }
    /// <summary>This client took its held seat back: same player, same objects, the room brought up to date.</summary>
    public static event Action? Reconnected { add => Listeners.Reconnected += value; remove => Listeners.Reconnected -= value; }
    public static event Action<RoomPlayer, RoomProperties>? PlayerPropertiesChanged { add => Listeners.PlayerPropertiesChanged += value; remove => Listeners.PlayerPropertiesChanged -= value; }
    public static event Action<RoomProperties>? RoomPropertiesChanged { add => Listeners.RoomPropertiesChanged += value; remove => Listeners.RoomPropertiesChanged -= value; }

    // --- state ---

    public static bool IsConnected => Client.IsConnected;
    public static bool IsConnectedAndReady => Client.IsConnectedAndReady;
    public static bool InRoom => Client.InRoom;
    public static bool IsMasterClient => Client.IsMasterClient;
    /// <summary>This process is the master the server runs for its room: it plays no character and is none of the players.</summary>
    public static bool IsHostingRoom => Client.IsHostingRoom;

    /// <summary>The link dropped in a room and this client is taking its held seat back.</summary>
    public static bool IsReconnecting => Client.IsReconnecting;

    /// <summary>Seconds the room still holds this player's seat while reconnecting; 0 otherwise.</summary>
    public static double ReconnectSecondsLeft => Client.ReconnectSecondsLeft;

    /// <summary>Play with no server: the connection counts as made at once and a room is one local player.</summary>
    public static bool OfflineMode
    {
        get => Client.OfflineMode;
        set => Client.OfflineMode = value;
    }

    public static RoomPlayer? LocalPlayer => RoomPlayer.OfOrNull(Client.LocalPlayer);
    public static int LocalActorNumber => Client.LocalPlayer?.ActorNumber ?? 0;
    public static RoomPlayer? MasterClient => RoomPlayer.OfOrNull(Client.CurrentRoom?.MasterClient);
    public static int MasterClientActorNumber => Client.CurrentRoom?.MasterClientId ?? 0;

    /// <summary>The players of the current room in actor order (empty outside a room).</summary>
    public static IEnumerable<RoomPlayer> Players => Client.CurrentRoom is { } room ? room.Players.Values.Select(RoomPlayer.Of) : [];

    public static int PlayerCount => Client.CurrentRoom?.PlayerCount ?? 0;

    /// <summary>The actor numbers of the current room's players (none outside a room).</summary>
    public static IEnumerable<int> ActorNumbers => Players.Select(static p => p.ActorNumber);

    public static RoomPlayer? GetPlayer(int actorNumber) => RoomPlayer.OfOrNull(Client.CurrentRoom?.GetPlayer(actorNumber));

    /// <summary>The player with the next higher actor number, wrapping to the lowest; null when alone or outside a room.</summary>
    public static RoomPlayer? NextPlayerAfter(RoomPlayer player) => RoomPlayer.OfOrNull(Client.CurrentRoom?.GetNextPlayerAfter(player.Player));

    /// <summary>The local player's nickname; every client of the room sees it.</summary>
    public static string LocalNickName
    {
        get => Client.NickName;
        set => Client.NickName = value;
    }

    public static int SendRate
    {
        get => Client.SendRate;
        set => Client.SendRate = value;
    }

    /// <summary>Observed-state updates per second (default 10).</summary>
    /// <summary>What the room client measures of its link: round trip to the server in milliseconds (0 offline).</summary>
    public static int RoundTripMs => Client.RoundTripMs;

    /// <summary>Seconds since anything last came from the server (0 offline).</summary>
    public static double SecondsSinceReceive => Client.SecondsSinceReceive;

    /// <summary>Share of sent packets the link lost lately, 0 to 100 (0 offline).</summary>
    public static float PacketLossPercent => Client.PacketLossPercent;

    public static int SerializationRate
    {
        get => Client.SerializationRate;
        set => Client.SerializationRate = value;
    }

    public static bool AutomaticallySyncScene
    {
        get => Client.AutomaticallySyncScene;
        set => Client.AutomaticallySyncScene = value;
    }

    /// <summary>Off while a room scene loads: received messages wait until the scene is there.</summary>
    public static bool IsMessageQueueRunning
    {
        get => Client.IsMessageQueueRunning;
        set => Client.IsMessageQueueRunning = value;
    }

    // --- properties ---

    public static T GetPlayerProperty<T>(RoomPlayer? player, string key, T defaultValue) =>
        player is not null ? player.GetProperty(key, defaultValue) : defaultValue;

    /// <summary>The player itself or the master client may write a player's properties; null removes the key.</summary>
    public static bool SetPlayerProperty(RoomPlayer player, string key, object? value) =>
        SetPlayerProperties(player, new RoomProperties { [key] = value });

    public static bool SetPlayerProperties(RoomPlayer player, RoomProperties changes) => Client.SetPlayerProperties(player.Player, changes.Table);

    public static T GetRoomProperty<T>(string key, T defaultValue) =>
        Client.CurrentRoom is { } room ? room.Properties.Get(key, defaultValue) : defaultValue;

    /// <summary>Only the master client may write room properties.</summary>
    public static bool SetRoomProperties(RoomProperties changes) => Client.SetRoomProperties(changes.Table);

    /// <summary>Writes one room property for everyone (null removes it).</summary>
    public static bool SetRoomProperty(object key, object? value) => SetRoomProperties(new RoomProperties { [key] = value });

    /// <summary>Hands the master role to <paramref name="player"/> (master client only).</summary>
    public static bool SetMasterClient(RoomPlayer player) => Client.SetMasterClient(player.Player);

    // --- networked objects ---

    /// <summary>
    /// Builds a copy of the template named <paramref name="templateName"/>, owned by the local player, on
    /// every client of the room and for players who join later. The template puts a <see cref="NetworkView"/>
    /// on its root (others are refused). Returns the local copy, or null when not in a room or the template
    /// is unknown or refused.
    /// </summary>
    public static GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, object?[]? data = null)
    {
        if (!CheckTemplate(templateName, data))
            return null;
        try
        {
            var o = Client.Instantiate(templateName, position, rotation, 0, data);
            return o is null ? null : NetworkSystem.Current.Find(o.ViewId)?.gameObject;
        }
        catch (ArgumentException e)
        {
            Log.Error<NetworkView>($"'{templateName}' not instantiated: {e.Message}");
            return null;
        }
    }

    /// <summary>As <see cref="Instantiate"/>, owned by the room: it stays when its creator leaves. Master client only.</summary>
    public static GameObject? InstantiateRoomObject(string templateName, Vector3 position, Quaternion rotation, object?[]? data = null)
    {
        if (!CheckTemplate(templateName, data))
            return null;
        try
        {
            var o = Client.InstantiateRoomObject(templateName, position, rotation, 0, data);
            return o is null ? null : NetworkSystem.Current.Find(o.ViewId)?.gameObject;
        }
        catch (ArgumentException e)
        {
            Log.Error<NetworkView>($"'{templateName}' not instantiated: {e.Message}");
            return null;
        }
    }

    private static bool CheckTemplate(string templateName, object?[]? data)
    {
        if (!Templates.Contains(templateName))
        {
            Log.Warning<NetworkView>($"No template named '{templateName}'; nothing was instantiated");
            return false;
        }
        return !Client.OfflineMode || data is null || NetworkSystem.Current.CanTravel(Client, templateName, 0, data);
    }

    /// <summary>Destroys a networked copy for every client (its owner or the master client may); a scene view is destroyed here only.</summary>
    public static bool Destroy(NetworkView? view)
    {
        if (view is null || view.IsDestroyed)
            return false;
        if (!view.IsNetworked)
        {
            EngineObject.Destroy(view.gameObject);
            return true;
        }
        if (!view.IsOwnedByLocalPlayer && !IsMasterClient)
        {
            Log.Warning<NetworkView>($"{view} may be destroyed only by its owner or the master client");
            return false;
        }
        if (Client.Destroy(view.ViewId))
            return true;
        EngineObject.Destroy(view.gameObject);
        return true;
    }

    public static bool Destroy(GameObject? go) => go is not null && !go.IsDestroyed && Destroy(go.GetComponent<NetworkView>());

    /// <summary>Gives a scene object a fixed view id (adding the networked object if it has none), so calls reach it on every client.</summary>
    public static NetworkView FixViewId(GameObject go, int viewId)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (viewId is <= 0 or >= 1000)
            throw new ArgumentOutOfRangeException(nameof(viewId), viewId, "fixed view ids are 1 to 999");
        var view = go.GetComponent<NetworkView>() ?? go.AddComponent<NetworkView>();
        view.ViewId = viewId;
        return view;
    }

    /// <summary>The live view with this id, or null.</summary>
    public static NetworkView? FindView(int viewId) => NetworkSystem.Current.Find(viewId);

    /// <summary>Lets a player's client create objects of <paramref name="template"/> (the master client may create any).</summary>
    public static void AllowPlayerTemplate(string template) => NetworkSystem.AllowPlayerTemplate(template);

    // --- remote calls ---

    /// <summary>Every call this client sends, before it goes (tests and load measurements).</summary>
    internal static event Action<NetworkView, string, object?[]>? CallSending { add => Listeners.CallSending += value; remove => Listeners.CallSending -= value; }

    internal static bool SendRpc(NetworkView view, string method, RpcTargets target, object?[]? args)
    {
        if (!CanCall(view, method))
            return false;
        Listeners.CallSending?.Invoke(view, method, args ?? []);
        var t = target switch
        {
            RpcTargets.All => RpcTarget.All,
            RpcTargets.Others => RpcTarget.Others,
            _ => RpcTarget.MasterClient,
        };
        return NetworkSystem.Current.SendCall(Client, view.ViewId, method, t, 0, args ?? []);
    }

    internal static bool SendRpcToPlayer(NetworkView view, string method, int actorNumber, object?[]? args)
    {
        if (!CanCall(view, method))
            return false;
        Listeners.CallSending?.Invoke(view, method, args ?? []);
        return NetworkSystem.Current.SendCall(Client, view.ViewId, method, RpcTarget.Player, actorNumber, args ?? []);
    }

    private static bool CanCall(NetworkView view, string method)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (view.ViewId != 0)
            return true;
        Log.Warning<NetworkView>($"{view.gameObject.name} has no view id; remote call '{method}' not sent");
        return false;
    }

    // --- scenes ---

    /// <summary>The master client loads <paramref name="sceneName"/> for the whole room, players joining later included.</summary>
    public static bool LoadLevel(string sceneName) => Client.LoadLevel(sceneName);

    /// <summary>Progress of the room scene being loaded here: 1 when none is loading.</summary>
    public static float LevelLoadingProgress => NetworkSystem.Current.LevelLoadingProgress;

    // --- event wiring ---

    private static void Hook(RoomClient c)
    {
        HookConnection(c);
        c.CreatedRoom += OnCreatedRoom;
        c.JoinedRoom += OnJoinedRoom;
        c.LeftRoom += OnLeftRoom;
        c.Disconnected += OnDisconnected;
        c.PlayerEntered += OnPlayerEntered;
        c.PlayerLeft += OnPlayerLeft;
        c.MasterClientSwitched += OnMasterClientSwitched;
        c.PlayerReturned += OnPlayerReturned;
        c.ReconnectStarted += OnReconnectStarted;
        c.Reconnected += OnReconnected;
        c.PlayerPropertiesChanged += OnPlayerPropertiesChanged;
        c.PlayerPropertiesWritten += OnPlayerPropertiesWritten;
        c.RemovedFromRoom += OnRemovedFromRoom;
        c.RoomPropertiesChanged += OnRoomPropertiesChanged;
        c.ObjectInstantiated += OnObjectInstantiated;
        c.ObjectDestroyed += OnObjectDestroyed;
        c.RpcReceived += OnRpcReceived;
        c.StreamReceived += OnStreamReceived;
        c.SceneLoadRequested += OnSceneLoadRequested;
    }

    private static void Unhook(RoomClient c)
    {
        UnhookConnection(c);
        c.CreatedRoom -= OnCreatedRoom;
        c.JoinedRoom -= OnJoinedRoom;
        c.LeftRoom -= OnLeftRoom;
        c.Disconnected -= OnDisconnected;
        c.PlayerEntered -= OnPlayerEntered;
        c.PlayerLeft -= OnPlayerLeft;
        c.MasterClientSwitched -= OnMasterClientSwitched;
        c.PlayerReturned -= OnPlayerReturned;
        c.ReconnectStarted -= OnReconnectStarted;
        c.Reconnected -= OnReconnected;
        c.PlayerPropertiesChanged -= OnPlayerPropertiesChanged;
        c.PlayerPropertiesWritten -= OnPlayerPropertiesWritten;
        c.RemovedFromRoom -= OnRemovedFromRoom;
        c.RoomPropertiesChanged -= OnRoomPropertiesChanged;
        c.ObjectInstantiated -= OnObjectInstantiated;
        c.ObjectDestroyed -= OnObjectDestroyed;
        c.RpcReceived -= OnRpcReceived;
        c.StreamReceived -= OnStreamReceived;
        c.SceneLoadRequested -= OnSceneLoadRequested;
    }

    private static void OnCreatedRoom() => NetworkSystem.Current.OnCreatedRoom();

    private static void OnJoinedRoom()
    {
        TakeGivenProperties();
        NetworkSystem.Current.OnJoinedRoom();
        Raise(Listeners.JoinedRoom);
    }

    private static void OnLeftRoom()
    {
        NetworkSystem.Current.OnLeftRoom();
        Raise(Listeners.LeftRoom);
    }

    private static void OnDisconnected(DisconnectCause cause) => NetworkSystem.Current.OnRoomGone();

    private static void OnPlayerEntered(Player player)
    {
        var p = RoomPlayer.Of(player);
        NetworkSystem.Current.Broadcast(static (x, p) => x.OnPlayerEnteredRoom(p), p);
        Raise(Listeners.PlayerEntered, p);
    }

    private static void OnPlayerLeft(Player player)
    {
        var p = RoomPlayer.Of(player);
        NetworkSystem.Current.Broadcast(static (x, p) => x.OnPlayerLeftRoom(p), p);
        Raise(Listeners.PlayerLeft, p);
    }

    private static void OnMasterClientSwitched(Player player)
    {
        var p = RoomPlayer.Of(player);
        NetworkSystem.Current.Broadcast(static (x, p) => x.OnMasterClientSwitched(p), p);
        Raise(Listeners.MasterClientSwitched, p);
    }

    private static void OnPlayerReturned(Player player)
    {
        var p = RoomPlayer.Of(player);
        NetworkSystem.Current.Broadcast(static (x, p) => x.OnPlayerReturned(p), p);
        Raise(Listeners.PlayerReturned, p);
    }

    private static void OnReconnectStarted() => Raise(Listeners.ReconnectStarted);

    private static void OnReconnected()
    {
        NetworkSystem.Current.Broadcast(static (x, _) => x.OnReconnected(), 0);
        Raise(Listeners.Reconnected);
    }

    private static void OnPlayerPropertiesChanged(Player p, PropertyTable changes)
    {
        try { Listeners.PlayerPropertiesChanged?.Invoke(RoomPlayer.Of(p), RoomProperties.Of(changes)); }
        catch (Exception e) { Log.Error<NetworkView>($"A player-properties handler failed: {e}"); }
    }

    private static void OnRoomPropertiesChanged(PropertyTable changes)
    {
        try { Listeners.RoomPropertiesChanged?.Invoke(RoomProperties.Of(changes)); }
        catch (Exception e) { Log.Error<NetworkView>($"A room-properties handler failed: {e}"); }
    }

    private static void OnObjectInstantiated(NetObject o) => NetworkSystem.Current.OnObjectInstantiated(o);
    private static void OnObjectDestroyed(NetObject o) => NetworkSystem.Current.OnObjectDestroyed(o);
    private static void OnRpcReceived(RpcCall call) => NetworkSystem.Current.OnRpc(call);
    private static void OnStreamReceived(StreamData data) => NetworkSystem.Current.OnStream(data);
    private static void OnSceneLoadRequested(string scene) => NetworkSystem.Current.OnSceneLoadRequested(scene);

    private static void Raise(Action? handlers)
    {
        try { handlers?.Invoke(); }
        catch (Exception e) { Log.Error<NetworkView>($"A room event handler failed: {e}"); }
    }

    private static void Raise(Action<RoomPlayer>? handlers, RoomPlayer p)
    {
        try { handlers?.Invoke(p); }
        catch (Exception e) { Log.Error<NetworkView>($"A room event handler failed: {e}"); }
    }
}
