using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Characters;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Data;
using Skirmish.Game.Data.Content;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Game.Rules.Maps;
using Skirmish.Game.Modes;
using Skirmish.Game.Screens;

namespace Skirmish.Game.Network.Screens;

/// <summary>Where the online entry connects and what it offers.</summary>
public sealed record OnlinePlaySettings
{
    /// <summary>A room server (a friend's hosted game or a standalone server) to connect to at once; null to choose in the lobby.</summary>
    public string? ServerHost { get; init; }
    public int ServerPort { get; init; } = RoomDefaults.Port;
    /// <summary>The region directory the region buttons use.</summary>
    public string DirectoryHost { get; init; } = "localhost";
    public int DirectoryPort { get; init; } = RoomDefaults.Port;
    /// <summary>Start hosting on this machine's network at once.</summary>
    public bool Host { get; init; }
    public string PlayerName { get; init; } = "";
    /// <summary>Connect through the directory at once, to the region saved from the last run (or the best one).</summary>
    public bool ConnectToDirectory { get; init; }

    /// <summary>The setting naming the room server the online entry connects to ("host:port").</summary>
    public const string ServerVariable = "SKIRMISH_SERVER";
    /// <summary>The setting naming the region directory the online entry connects through ("host:port").</summary>
    public const string DirectoryVariable = "SKIRMISH_DIRECTORY";

    /// <summary>
    /// The configured deployment: a server in <see cref="ServerVariable"/> is joined at once; else a
    /// directory in <see cref="DirectoryVariable"/> is used for the saved or best region at once;
    /// with neither the player chooses in the lobby. A value that is not "host:port" is ignored, with a warning.
    /// </summary>
    public static OnlinePlaySettings FromEnvironment(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        var settings = new OnlinePlaySettings();
        if (Endpoint(read(DirectoryVariable), DirectoryVariable) is var (dirHost, dirPort))
            settings = settings with { DirectoryHost = dirHost, DirectoryPort = dirPort, ConnectToDirectory = true };
        if (Endpoint(read(ServerVariable), ServerVariable) is var (host, port))
            settings = settings with { ServerHost = host, ServerPort = port, ConnectToDirectory = false };
        return settings;
    }

    private static (string, int)? Endpoint(string? value, string name)
    {
        if (string.IsNullOrWhiteSpace(value))
            return null;
        if (Platform.Endpoint.TryParse(value.Trim(), out string host, out int port))
            return (host, port);
        Log.Warning($"[OnlinePlay] {name} must be host:port, got '{value}'; not used");
        return null;
    }
}

/// <summary>
/// The online entry of the game: sets up the connection manager for matches in the window,
/// builds the lobby in its own scene (where leaving a room or losing the connection returns),
/// hosts a game on the local network on request, and gives matches their chat line and notices.
/// </summary>
public sealed class OnlinePlay : Behaviour
{
    public const string LobbySceneName = "Online Lobby";

    public List<SelectableRegionEntry> selectableRegions =
    [
        new("Europe", "eu"), new("USA, East", "us"), new("USA, West", "usw"), new("Asia", "asia"),
        new("Japan", "jp"), new("South America", "sa"), new("Australia", "au"),
    ];

    /// <summary>The lobby's line that tells a host what address to give out.</summary>
    public Text? hostBanner;
    /// <summary>The same line in the waiting room, where the host waits for those friends.</summary>
    public Text? waitingRoomHostBanner;
    /// <summary>The lobby's room creation form (opened by itself once a hosted game is reachable).</summary>
    public UIRoomGameCreate? createForm;
    /// <summary>What "Back" returns to (the main menu); the application closes without one.</summary>
    public Action? onBack;

    private OnlinePlaySettings settings = new();
    private UIRoomNetworking? lobby;
    private bool openCreateFormOnLobby;

    public static OnlinePlay? Current { get => Singletons.Current<OnlinePlay>(); private set => Singletons.Set<OnlinePlay>(value); }

    /// <summary>The lobby on screen, or null (tests and the window test's log).</summary>
    public UIRoomNetworking? Lobby => lobby is { IsDestroyed: false } ? lobby : null;

    /// <summary>Readies everything online play needs and opens the lobby.</summary>
    public static OnlinePlay Open(GameContent content, OnlinePlaySettings settings)
    {
        var manager = PrepareManager(content);
        var play = Current ?? manager.gameObject.AddComponent<OnlinePlay>();
        Current = play;
        play.settings = settings;
        manager.regionDirectoryAddress = settings.DirectoryHost;
        manager.regionDirectoryPort = settings.DirectoryPort;
        if (settings.PlayerName.Length > 0)
            RoomService.LocalNickName = settings.PlayerName;
        else if (PlayerSave.GetPlayerName() is { Length: > 0 } saved)
            RoomService.LocalNickName = saved;   // the name as the menu has it now
        else if (string.IsNullOrEmpty(RoomService.LocalNickName))
            RoomService.LocalNickName = "Player " + System.Random.Shared.Next(100, 1000);
        if (UINetworkLoading.Singleton == null)
            UIRoomScreens.BuildOverlays();
        SceneManager.LoadScene(LobbySceneName);
        if (settings.Host)
            play.HostLanGame();
        else if (settings.ServerHost is { } host)
        {
            manager.masterAddress = host;
            manager.masterPort = settings.ServerPort;
            manager.ConnectToMaster();
        }
        else if (settings.ConnectToDirectory)
        {
            manager.ConnectToSavedCloudServer();
        }
        return play;
    }

    /// <summary>
    /// Readies the connection manager for online play, whatever ran before: the first open makes it,
    /// a later one (after an offline match, which has set it up for itself) sets it back to the
    /// lobby, the first map and the first map's rule set.
    /// </summary>
    private static GameNetworkManager PrepareManager(GameContent content)
    {
        var instance = GameInstance.Singleton ?? throw new InvalidOperationException("the game instance is not built");
        // The same match as Quick Play: the drawn characters, the follow camera, the HUD.
        Skirmish.Game.Modes.MatchSession.Install(content);
        MatchSceneSetup.Install(instance, content.Attributes);
        Skirmish.Game.Assets.CharacterTemplate.Register(instance.characterPrefab);
        Skirmish.Game.Assets.CharacterTemplate.Register<BotEntity>(instance.botPrefab);
        foreach (var asset in BaseNetworkGameInstance.GameRules.Values)
        {
            if (asset is IONetworkGameRule withHud && Templates.Contains(Skirmish.Game.Screens.GameplayHud.TemplateName))
                withHud.uiGameplayPrefab = Templates.Get(Skirmish.Game.Screens.GameplayHud.TemplateName);
        }
        SceneManager.Register(LobbySceneName, BuildLobbyScene);

        var manager = GameNetworkManager.Singleton;
        if (manager == null)
        {
            var go = new GameObject("GameNetworkManager");
            go.SetActive(false);
            manager = go.AddComponent<GameNetworkManager>();
            go.SetActive(true);
        }
        manager.offlineScene = new SceneNameField(LobbySceneName);
        var first = content.Maps.FirstOrDefault();
        if (first != null)
            manager.onlineScene = first.scene;
        manager.playerPrefab = instance.characterPrefab;
        manager.maxConnections = SimpleRoomNetworkManager.DefaultMaxConnections;
        manager.isLog = true;
        if (first != null && first.availableGameRules.Count > 0 && RoomTexts.FindRule(first.availableGameRules[0]) is { } rule)
            manager.SetGameRule(rule);
        return manager;
    }

    public override void Awake()
    {
        SceneManager.sceneLoaded += OnSceneLoaded;
        SimpleRoomNetworkManager.onJoinedLobby += OnJoinedLobby;
        SimpleRoomNetworkManager.onDisconnected += OnDisconnectedStopHosting;
    }

    private static void BuildLobbyScene()
    {
        var play = Current;
        if (play == null)
            return;
        var camera = new GameObject("Lobby Camera").AddComponent<Camera>();
        camera.backgroundColor = new Color(0.05f, 0.07f, 0.11f, 1f);
        play.lobby = UIRoomScreens.Build(play);
        play.lobby.Show();
        play.UpdateHostBanner();
    }

    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        // Map scenes only: leaving through the menu's scene passes other scenes while still in the room.
        if (!RoomService.InRoom || !BaseNetworkGameInstance.MapListBySceneNames.ContainsKey(scene.name))
            return;
        UIChat.BuildMatchOverlay();
    }

    private static void OnJoinedLobby()
    {
        var play = Current;
        if (play == null)
            return;
        play.UpdateHostBanner();
        if (play.openCreateFormOnLobby && play.createForm is { IsDestroyed: false } form)
        {
            play.openCreateFormOnLobby = false;
            form.Show();
        }
    }

    private static void OnDisconnectedStopHosting() => Current?.UpdateHostBanner();

    /// <summary>Starts the room server inside this game, open to the local network, and connects to it.</summary>
    public void HostLanGame()
    {
        var manager = SimpleRoomNetworkManager.Singleton;
        if (manager == null)
            return;
        LanRoomHost host;
        try
        {
            host = LanRoomHost.Start(RoomDefaults.Port, manager.appId, manager.appVersion);
        }
        catch (InvalidOperationException e)
        {
            UINetworkClientError.Singleton?.ShowMessage("Hosting could not start: " + e.Message + ".");
            return;
        }
        Log.Info("[OnlinePlay] Hosting at " + host.Endpoint);
        manager.masterAddress = "127.0.0.1";
        manager.masterPort = host.Port;
        openCreateFormOnLobby = true;
        manager.ConnectToMaster();
        UpdateHostBanner();
    }

    private void UpdateHostBanner()
    {
        var host = LanRoomHost.Current;
        string addresses = host == null ? "" : string.Join("  or  ", host.Addresses.Select(a => a + ":" + host.Port).DefaultIfEmpty("127.0.0.1:" + host.Port));
        if (hostBanner is { IsDestroyed: false })
            hostBanner.text = host == null ? "" : "Hosting \u2014 friends on your network join with Join by address: " + addresses;
        if (waitingRoomHostBanner is { IsDestroyed: false })
            waitingRoomHostBanner.text = host == null ? "" : "Friends join at " + addresses;
    }

    /// <summary>Leaves online play: the connection closes, a hosted server stops, and the menu (or nothing) follows.</summary>
    public void Back()
    {
        SimpleRoomNetworkManager.Singleton?.Disconnect();
        LanRoomHost.StopCurrent();
        if (onBack != null)
            onBack();
        else
            Application.Quit();
    }

    public override void OnApplicationQuit() => LanRoomHost.StopCurrent();

    public override void OnDestroy()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SimpleRoomNetworkManager.onJoinedLobby -= OnJoinedLobby;
        SimpleRoomNetworkManager.onDisconnected -= OnDisconnectedStopHosting;
        if (Current == this)
            Current = null;
    }
}
