/*
 * Supplies what the manager tests share: a rule with settable answers that logs its hooks, a
 * recorder of the manager's static events, and a fixture that joins them to a manager over a
 * NetFixture. The fixture registers its scenes and rule and subscribes the recorder before it
 * makes the manager, then loads the menu. Its helpers start an action and pump until the result
 * can be seen, because connecting and joining take several rounds. Much of this state is
 * process-wide, so a fixture has to be disposed before the next one is made.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Game.Tests.Platform;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Tests.Network;

/// <summary>A rule whose answers the tests set, and which records the hooks the manager calls.</summary>
internal sealed class TestRule : BaseNetworkGameRule
{
    /// <summary>
    /// The overrides below read these fields on each call, so a test can change an answer in the
    /// middle of a match; setting ended to true ends it at the next update.
    /// </summary>
    public bool team;
    public bool ended;
    public float remains;
    public bool zeroWhenDead;
    /// <summary>
    /// Holds hook names in call order. Nothing here removes entries, so Count gives the total since
    /// the rule was made.
    /// </summary>
    public readonly List<string> hooks = [];

    /// <summary>
    /// The name is the key in GameRules, so a second rule in one test needs its own, such as
    /// "Teams".
    /// </summary>
    public TestRule(string name = "TestRule") => this.name = name;

    public override bool IsTeamGameplay => team;
    public override bool IsMatchEnded => ended;
    public override float RemainsMatchTime => remains;
    public override bool ShowZeroScoreWhenDead => zeroWhenDead;

    public override bool CanCharacterRespawn(BaseNetworkGameCharacter character, params object[] extraParams) => true;
    public override bool RespawnCharacter(BaseNetworkGameCharacter character, params object[] extraParams) => true;
    public override void InitialClientObjects() => hooks.Add(nameof(InitialClientObjects));
    /// <summary>
    /// The base method runs first, so a recorded name means that the base part has finished. The
    /// next two overrides keep the same order.
    /// </summary>
    public override void OnStartMaster(BaseNetworkGameManager manager) { base.OnStartMaster(manager); hooks.Add(nameof(OnStartMaster)); }
    public override void OnStartClient(BaseNetworkGameManager manager) { base.OnStartClient(manager); hooks.Add(nameof(OnStartClient)); }
    public override void OnMasterChange(BaseNetworkGameManager manager) { base.OnMasterChange(manager); hooks.Add(nameof(OnMasterChange)); }
    /// <summary>
    /// This hook and the two after it only record and run no base code, so a test counts calls
    /// without side effects from the rule.
    /// </summary>
    public override void OnStopConnection(BaseNetworkGameManager manager) => hooks.Add(nameof(OnStopConnection));
    public override void AdjustBots() => hooks.Add(nameof(AdjustBots));
    public override void OnUpdate() => hooks.Add(nameof(OnUpdate));

    public int Count(string hook) => hooks.Count(h => h == hook);
}

/// <summary>Records the manager's process-wide events in the order they come.</summary>
internal sealed class ManagerEvents : IDisposable
{
    /// <summary>
    /// One action per subscription, each removing its handler from a static event. Without them the
    /// handlers would outlive the test and go on recording.
    /// </summary>
    private readonly List<Action> unsubscribe = [];

    public ManagerEvents()
    {
        Add(a => SimpleRoomNetworkManager.onConnectingToMaster += a, a => SimpleRoomNetworkManager.onConnectingToMaster -= a, "connecting");
        Add(a => SimpleRoomNetworkManager.onConnectedToMaster += a, a => SimpleRoomNetworkManager.onConnectedToMaster -= a, "connected");
        Add(a => SimpleRoomNetworkManager.onJoiningLobby += a, a => SimpleRoomNetworkManager.onJoiningLobby -= a, "joining lobby");
        Add(a => SimpleRoomNetworkManager.onJoinedLobby += a, a => SimpleRoomNetworkManager.onJoinedLobby -= a, "joined lobby");
        Add(a => SimpleRoomNetworkManager.onDisconnected += a, a => SimpleRoomNetworkManager.onDisconnected -= a, "disconnected");
        Add(a => SimpleRoomNetworkManager.onJoiningRoom += a, a => SimpleRoomNetworkManager.onJoiningRoom -= a, "joining room");
        Add(a => SimpleRoomNetworkManager.onJoinedRoom += a, a => SimpleRoomNetworkManager.onJoinedRoom -= a, "joined room");
        Add(a => SimpleRoomNetworkManager.onLeftRoom += a, a => SimpleRoomNetworkManager.onLeftRoom -= a, "left room");
        Add(a => SimpleRoomNetworkManager.onMatchMakingStarted += a, a => SimpleRoomNetworkManager.onMatchMakingStarted -= a, "matchmaking started");
        Add(a => SimpleRoomNetworkManager.onMatchMakingStopped += a, a => SimpleRoomNetworkManager.onMatchMakingStopped -= a, "matchmaking stopped");
        // Events with arguments don't fit Add, so each handler is kept in a local; the removal
        // needs a delegate equal to the one added.
        Action<DisconnectReason> error = c => Seen.Add("connection error " + c);
        SimpleRoomNetworkManager.onConnectionError += error;
        unsubscribe.Add(() => SimpleRoomNetworkManager.onConnectionError -= error);
        Action<short, string> roomError = (code, message) => Seen.Add($"room error {code} {message}");
        SimpleRoomNetworkManager.onRoomConnectError += roomError;
        unsubscribe.Add(() => SimpleRoomNetworkManager.onRoomConnectError -= roomError);
        // The codes are joined with commas: one region gives "regions eu", and two would give a
        // form like "regions eu,us".
        Action<IReadOnlyList<RoomRegion>> regions = r => Seen.Add("regions " + string.Join(",", r.Select(x => x.Code)));
        SimpleRoomNetworkManager.onRegionListReceived += regions;
        unsubscribe.Add(() => SimpleRoomNetworkManager.onRegionListReceived -= regions);
        // Lists are kept apart in RoomLists, so list updates leave no entries among the events in
        // Seen.
        Action<List<NetworkDiscoveryData>> list = rooms => { RoomLists.Add(rooms); };
        SimpleRoomNetworkManager.onReceivedRoomListUpdate += list;
        unsubscribe.Add(() => SimpleRoomNetworkManager.onReceivedRoomListUpdate -= list);
    }

    public List<string> Seen { get; } = [];
    public List<List<NetworkDiscoveryData>> RoomLists { get; } = [];

    /// <summary>
    /// C# can't pass an event as a value, so the caller gives one lambda that adds and one that
    /// removes. Both get the same delegate, which is what makes the removal work.
    /// </summary>
    private void Add(Action<Action> on, Action<Action> off, string what)
    {
        Action a = () => Seen.Add(what);
        on(a);
        unsubscribe.Add(() => off(a));
    }

    public void Dispose()
    {
        foreach (var u in unsubscribe)
            u();
    }
}

/// <summary>
/// The game's network manager on the engine world, over a real room server on loopback (or
/// offline), with a menu scene and a match scene that has two start points.
/// </summary>
internal sealed class ManagerFixture : IDisposable
{
    public const string Menu = "Menu";
    public const string Match = "Match";

    /// <summary>
    /// A server is started unless server is false. The configure callback can override the
    /// manager's settings before the menu scene is loaded.
    /// </summary>
    public ManagerFixture(bool server = true, Action<GameNetworkManager>? configure = null)
    {
        // Comes first because the port of its server is read when the manager is set up.
        Net = new NetFixture(server);
        SceneManager.Register(Menu, () => new GameObject("Menu Light"));
        // The factory runs when the scene is loaded, so each load makes new start points, at x = 5
        // with yaw 90 and at x = -5 with yaw 270.
        SceneManager.Register(Match, () =>
        {
            foreach (var (x, yaw) in new[] { (5f, 90f), (-5f, 270f) })
            {
                var go = new GameObject("Start Point");
                go.transform.SetPositionAndRotation(new Vector3(x, 0, 0), Quat.Euler(0, yaw, 0));
                go.AddComponent<SimpleRoomStartPoint>();
            }
        });
        Rule = new TestRule();
        BaseNetworkGameInstance.GameRules[Rule.name] = Rule;
        // Subscribed before the manager exists, so events raised while it starts are recorded too.
        Events = new ManagerEvents();
        Manager = TestGame.Make<GameNetworkManager>(m =>
        {
            m.offlineScene = new SceneNameField(Menu);
            m.onlineScene = new SceneNameField(Match);
            m.masterAddress = "127.0.0.1";
            // Without a server there is no port to give, and 0 is stored.
            m.masterPort = Net.Server?.Port ?? 0;
            m.regionDirectoryAddress = "127.0.0.1";
            m.isLog = true;
            // Runs after the defaults, so the caller's values win.
            configure?.Invoke(m);
        });
        SceneManager.LoadScene(Menu);
    }

    public NetFixture Net { get; }
    public GameNetworkManager Manager { get; }
    public TestRule Rule { get; }
    public ManagerEvents Events { get; }

    public void Pump(Func<bool> condition, string what, int timeoutMs = 5000) => Net.Pump(condition, what, timeoutMs);

    /// <summary>The manager connects to the test server and enters the lobby.</summary>
    public void InLobby()
    {
        Manager.ConnectToMaster();
        Pump(() => RoomService.InLobby, "the manager reaches the lobby");
    }

    /// <summary>A plain client that publishes user ids, in a room it makes with the manager's lobby keys.</summary>
    public RoomClient PlainCreates(string nickname, string room, PropertyTable? properties = null, string password = "", int maxPlayers = 10)
    {
        var c = Net.Plain(nickname);
        // A true result means only that the request was taken; the room is there once the pump
        // below has seen InRoom.
        Assert.True(c.CreateRoom(room, new RoomOptions
        {
            PublishUserId = true,
            MaxPlayers = maxPlayers,
            LobbyProperties = [.. Manager.GetCustomRoomPropertiesForLobby()],
            CustomProperties = properties,
            Password = password,
        }));
        Pump(() => c.InRoom, $"{nickname} makes {room}");
        return c;
    }

    /// <summary>
    /// The manager's view counts only when it is in the named room. If it is in no room or another
    /// one, c.InRoom alone ends the wait; otherwise its player list must hold the new actor number
    /// as well.
    /// </summary>
    public RoomClient PlainJoins(string nickname, string room)
    {
        var c = Net.Plain(nickname);
        Assert.True(c.JoinRoom(room));
        // In once the manager, when in that room, knows it too: on a slow machine the join can be answered first.
        Pump(() => c.InRoom && (RoomService.CurrentRoom is not { } mine || mine.Name != room || mine.GetPlayer(c.LocalPlayer!.ActorNumber) != null),
            $"{nickname} joins {room}");
        return c;
    }

    /// <summary>The manager creates a waiting room and is in it as master client.</summary>
    public void ManagerInWaitingRoom(BaseNetworkGameRule? rule = null)
    {
        // The rule is set between the lobby and the creation, so the room is made with it. A null
        // rule leaves the manager's current one.
        InLobby();
        if (rule is not null)
            Manager.SetGameRule(rule);
        Manager.CreateWaitingRoom();
        // The default 9 stands for a missing key. With a default of 0 the wait could end before
        // the state had arrived.
        Pump(() => RoomService.InRoom && RoomService.GetRoomProperty(SimpleRoomNetworkManager.CUSTOM_ROOM_STATE, (byte)9) == 0,
            "the manager's room has its keys");
    }

    /// <summary>
    /// A player without the key reads as 0, which is no team; the teams are 1 and 2.
    /// </summary>
    public static byte Team(RoomPlayer p) => p.GetProperty(SimpleRoomNetworkManager.CUSTOM_PLAYER_TEAM, (byte)0);

    public void Dispose()
    {
        // The recorder goes first, so events from the teardown are not recorded.
        Events.Dispose();
        // These statics outlive the fixture; resetting them keeps a later test from reading this
        // one's match state or bot teams.
        MatchState.Provider = static () => null;
        BotTeamStore.Current = null;
        Net.Dispose();
    }
}
