using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Assets;
using Skirmish.Game.Audio;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Data.Content;
using Skirmish.Game.Inputs;
using Skirmish.Game.Network;
using Skirmish.Game.Rules;
using Skirmish.Game.Rules.Maps;
using Skirmish.Game.Screens;

namespace Skirmish.Game.Modes;

/// <summary>
/// Offline matches in the window: the start screen's scene, the player's character with the
/// follow camera and the HUD, the connection manager in offline mode, and the way back.
/// </summary>
public static class MatchSession
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public GameContent? content;
        public bool installed;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    public const string StartSceneName = "Start";


    /// <summary>The top-down view the local player gets: a steep look from well above, zoomable a little.</summary>
    public static CharacterEntity.ViewModeSettings TopDownView() => new()
    {
        targetOffsets = new Vector3(0f, 0.8f, 0f),
        zoomDistance = 17f,
        minZoomDistance = 11f,
        maxZoomDistance = 24f,
        xRotation = 58f,
        minXRotation = 58f,
        maxXRotation = 58f,
        yRotation = 0f,
        fov = 50f,
        nearClipPlane = 0.3f,
        farClipPlane = 400f,
    };

    public static CharacterEntity.ViewModeSettings ThirdPersonView() => new()
    {
        targetOffsets = new Vector3(0.6f, 1.6f, 0f),
        zoomDistance = 4.5f,
        minZoomDistance = 2.5f,
        maxZoomDistance = 7f,
        xRotation = 12f,
        minXRotation = -30f,
        maxXRotation = 60f,
        fov = 60f,
        nearClipPlane = 0.1f,
        farClipPlane = 400f,
    };

    /// <summary>Registers the scenes, templates and hooks once; later calls only replace the content.</summary>
    public static void Install(GameContent gameContent)
    {
        State.content = gameContent;
        Matches.Install(ForScreens);
        if (State.installed)
            return;
        State.installed = true;
        SceneManager.Register(StartSceneName, StartScreen.Build);
        MapSceneBuilder.RegisterAll(gameContent.Maps);
        BuiltMap.Populating += AddFollowCamera;
        CharacterEntity.OnLocalCharacterStarted += OnLocalCharacter;
        GameplayHud.Register();
        CreateKeyBindings();
    }

    /// <summary>The authored key bindings plus the score table on Tab and the weapon slots on 1 to 0.</summary>
    private static void CreateKeyBindings()
    {
        if (InputSettingManager.Singleton != null)
            return;
        var go = new GameObject(nameof(InputSettingManager));
        go.SetActive(false);
        var m = go.AddComponent<InputSettingManager>();
        var slots = Enumerable.Range(0, UIGameplay.WeaponKeyCount)
            .Select(i => new InputSettingManager.InputSetting(UIGameplay.WeaponButton(i), i < 9 ? KeyCode.Alpha1 + i : KeyCode.Alpha0));
        m.settings = [.. InputSettingManager.DefaultSettings(), new("ScoreTable", KeyCode.Tab), .. slots];
        go.SetActive(true);
    }

    public static IReadOnlyList<MapSelection> Maps => State.content?.Maps ?? [];

    /// <summary>Rule sets a map offers, as (id, title).</summary>
    public static List<(string Id, string Title)> RulesOf(MapSelection map) =>
    [
        .. map.availableGameRules.Select(id => (id, BaseNetworkGameInstance.GameRules.TryGetValue(id, out var r) && r is BaseNetworkGameRule rule && rule.Title.Length > 0 ? rule.Title : id)),
    ];

    /// <summary>Starts an offline match; throws <see cref="ArgumentException"/> for an unknown map or rule.</summary>
    public static void Start(string mapId, string ruleId, int? bots = null, int? matchSeconds = null)
    {
        var gameContent = State.content ?? throw new InvalidOperationException("the match session is not installed");
        var instance = GameInstance.Singleton ?? throw new InvalidOperationException("the game instance is not built");
        var map = HeadlessMatch.FindMap(gameContent, mapId);
        var rule = HeadlessMatch.FindRule(map, ruleId);

        MatchSceneSetup.Install(instance, gameContent.Attributes);
        // The drawn character (model, bars, cues) for players and bots alike.
        CharacterTemplate.Register(instance.characterPrefab);
        CharacterTemplate.Register<BotEntity>(instance.botPrefab);

        rule.InitData();
        HeadlessMatch.SetBotCount(rule, bots);
        if (matchSeconds is int seconds && rule.HasOptionMatchTime)
            rule.matchTime = seconds;
        if (rule is IONetworkGameRule withHud)
            withHud.uiGameplayPrefab = Templates.Get(GameplayHud.TemplateName);

        if (string.IsNullOrEmpty(Platform.RoomService.LocalNickName))
            Platform.RoomService.LocalNickName = PlayerSave.GetPlayerName() is { Length: > 0 } name ? name : "Player";
        var manager = SimpleRoomNetworkManager.Singleton as GameNetworkManager;
        if (manager == null || manager.IsDestroyed)
        {
            var managerObject = new GameObject("GameNetworkManager");
            managerObject.SetActive(false);
            manager = managerObject.AddComponent<GameNetworkManager>();
            managerObject.SetActive(true);
        }
        manager.offlineScene = new SceneNameField(StartSceneName);
        manager.onlineScene = map.scene;
        manager.maxConnections = (byte)Math.Clamp(rule.botCount + 1, 1, byte.MaxValue);
        manager.SetGameRule(rule);
        Log.Info($"[MatchSession] Quick Play: {rule.GetId()} on {map.GetId()} with {rule.botCount} bots");
        manager.PlayOffline();
        manager.CreateRoom();
    }

    private static readonly Launcher ForScreens = new();

    /// <summary>The session as the screens see it.</summary>
    private sealed class Launcher : IMatchLauncher
    {
        public IReadOnlyList<MapSelection> Maps => MatchSession.Maps;
        public List<(string Id, string Title)> RulesOf(MapSelection map) => MatchSession.RulesOf(map);
        public void Start(string mapId, string ruleId) => MatchSession.Start(mapId, ruleId);
        public void Leave() => MatchSession.Leave();
    }

    /// <summary>Leaves the match for the start screen.</summary>
    public static void Leave()
    {
        Log.Info("[MatchSession] Leaving the match");
        Time.timeScale = 1f;
        // Behind the shoulder the match holds the pointer; the menu needs it back.
        Input.cursorLocked = false;
        Input.cursorVisible = true;
        SimpleRoomNetworkManager.Singleton?.LeaveRoom();
        if (SceneManager.GetActiveScene().name != StartSceneName)
            SceneManager.LoadScene(StartSceneName);
    }

    private static void OnLocalCharacter(CharacterEntity character)
    {
        if (character.IsBot)
            return;
        character.topDownViewModeSettings = TopDownView();
        character.thirdPersionViewModeSettings = ThirdPersonView();
        character.viewMode = GameSettings.ViewMode;
        character.dirtyViewMode = null;
        Log.Info($"[MatchSession] {character.PlayerName} is in the match, camera {GameSettings.ViewModeTitle(character.viewMode)}");
    }

    /// <summary>The match camera keeps 16:9 with bands when the player's setting asks for it.</summary>
    internal static ResponsiveCamera AddScreenShape(GameObject cameraObject)
    {
        var fit = cameraObject.AddComponent<ResponsiveCamera>();
        fit.targetWidth = 16f;
        fit.targetHeight = 9f;
        fit.enabled = GameSettings.FixedAspect;
        return fit;
    }

    private static void AddFollowCamera(BuiltMap built)
    {
        if (SystemInfo.graphicsDeviceType == GraphicsDeviceType.Null)
            return;
        var view = TopDownView();
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.SetParent(built.root.transform, false);
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = view.fov;
        camera.farClipPlane = view.farClipPlane;
        go.AddComponent<AudioListener>();
        AddScreenShape(go);
        var follow = go.AddComponent<FollowCameraControls>();
        follow.targetCamera = camera;
        follow.smoothFollow = true;
        follow.followSmoothing = 12f;
        follow.startZoomDistance = view.zoomDistance;
        follow.startXRotation = view.xRotation;
        follow.zoomDistance = view.zoomDistance;
        follow.xRotation = view.xRotation;
        follow.limitXRotation = true;
        follow.minXRotation = follow.maxXRotation = view.xRotation;
        follow.limitZoomDistance = true;
        follow.minZoomDistance = view.minZoomDistance;
        follow.maxZoomDistance = view.maxZoomDistance;
        follow.updateRotation = false;
        follow.smoothZoom = true;
        go.transform.position = new Vector3(0, view.zoomDistance, -view.zoomDistance);
        // The view's edges reach some 14 m to the sides, 13 m ahead and 7 m behind the follow point;
        // half of that kept clear of the map's edge leaves mostly map in view and the fighter on screen.
        var half = built.layout.size / 2f;
        follow.limitFollowPoint = true;
        follow.followPointMin = new Vector2(-half.X + 7f, -half.Y + 4f);
        follow.followPointMax = new Vector2(half.X - 7f, half.Y - 7f);
        go.AddComponent<PausePanel>();
        go.AddComponent<ViewModeSwitch>();
        Soundtrack.Add(go.transform, "Match Music", MusicLibrary.Get(MusicLibrary.MatchTheme), AudioComponentSettingType.Bgm);
        Soundtrack.Add(go.transform, "Ambience", MusicLibrary.Get(MusicLibrary.Outdoors), AudioComponentSettingType.Ambient);
    }
}
