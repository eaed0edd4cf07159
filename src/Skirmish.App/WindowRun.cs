using Skirmish.App.Demo;
using Skirmish.Engine;
using Skirmish.Engine.Raylib;
using Skirmish.Game.Boot;
using Skirmish.Game;
using Skirmish.Game.Screens;
using Skirmish.Game.Modes;
using Skirmish.Game.Network.Screens;

namespace Skirmish.App;

/// <summary>The window path: opens the raylib host on the game's start screen (or straight into a match), or on a demo.</summary>
internal static class WindowRun
{
    /// <param name="showDemo">--demo was given: a demo instead of the game.</param>
    /// <param name="demo">"physics" for the physics demo; otherwise the engine showcase.</param>
    /// <param name="startGame">Loads the game; false stops the start (it has said why).</param>
    /// <param name="windowGiven">The command line set the size, sync or anti-aliasing; the stored settings then stay unused.</param>
    public static int Run(RaylibHostOptions options, bool showDemo, string? demo, DemoOptions load, GameOptions game, Func<bool> startGame, bool windowGiven = false)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }

        if (options.touch)
            Application.isMobilePlatform = true;
        if (Application.targetFrameRate > 0 && options.targetFps == 60)
            options.targetFps = Application.targetFrameRate;
        if (!startGame())
        {
            Log.CloseFile();
            return GameBoot.ContentErrorExit;
        }
        if (!showDemo && (game.QuickPlay || game.MatchGiven) && HeadlessMatch.ChoiceError(GameBoot.Content!, game.Match) is string wrong)
        {
            Console.Error.WriteLine(wrong);
            Log.Error("[App] " + wrong);
            Log.CloseFile();
            return 2;
        }
        if (!windowGiven && !showDemo)
            ApplyStoredSettings(options);
        var host = new RaylibHost(options);
        int code = host.Run(new WorldApp(() =>
        {
            PhysicsDebugOverlay.Install();
            if (!showDemo)
            {
                StartGame(game);
                return;
            }
            if (demo == "physics")
            {
                PhysicsDemoView.Build();
                return;
            }
            if (demo == "models")
            {
                ModelsDemoView.Build();
                return;
            }
            DemoScene.Build(load.Meshes);
            UiLoad.Build(load.UiElements);
        }));
        Log.Info($"[App] Window session ended ({code})");
        Log.CloseFile();
        return code;
    }

    /// <summary>--render-icon: the window only draws the icon and closes; 1 when the files could not be written.</summary>
    public static int RunIcon(RaylibHostOptions options, string folder, Func<bool> startGame)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }
        if (!startGame())
        {
            Log.CloseFile();
            return GameBoot.ContentErrorExit;
        }
        options.width = options.height = Release.AppIcon.Size;
        var host = new RaylibHost(options);
        int code = host.Run(new WorldApp(() => Release.AppIcon.Build(folder)));
        Log.CloseFile();
        return code != 0 ? code : Release.AppIcon.Written ? 0 : 1;
    }

    /// <summary>The main menu, or with --quickplay the match it would start.</summary>
    private static void StartGame(GameOptions game)
    {
        Skirmish.Engine.Raylib.UI.UiOverlay.Install();
        ButtonPlaces.Install();
        MatchSession.Install(GameBoot.Content!);
        // The menu is the screen the game opens to and comes back to; its Quick Play is the start screen's.
        var packages = GameBoot.Content!.Packages;
        SceneManager.Register(MatchSession.StartSceneName, () => MenuScreen.Build(packages));
        MenuActions.QuickPlay = () => MatchSession.Start(MenuActions.QuickPlayChoice.Map, MenuActions.QuickPlayChoice.Rule);
        MenuActions.PlayOnline = () => OpenOnline(game, fromCommandLine: false);
        if (game.Online)
        {
            OpenOnline(game, fromCommandLine: true);
            return;
        }
        // A match chosen on the command line is the one Quick Play starts (checked before the window opened).
        if (game.MatchGiven)
        {
            var map = HeadlessMatch.FindMap(GameBoot.Content!, game.Match.Map);
            MenuActions.QuickPlayChoice = (map.GetId(), HeadlessMatch.FindRule(map, game.Match.Rule).GetId());
        }
        FirstFrameLog.Install(MatchSession.StartSceneName, "the menu");
        SceneManager.LoadScene(MatchSession.StartSceneName);
        if (!game.QuickPlay)
            return;
        ShotLoad.Keep(game.BenchShots);
        MatchSession.Start(game.Match.Map, game.Match.Rule, game.Match.Bots, game.MatchTime);
    }

    /// <summary>The online lobby; from the command line it may connect or host at once.</summary>
    private static void OpenOnline(GameOptions game, bool fromCommandLine)
    {
        // The configured server or directory, unless the command line names one or hosts.
        var configured = Skirmish.Game.Network.Screens.OnlinePlaySettings.FromEnvironment();
        bool given = fromCommandLine && (game.ConnectHost != null || game.Host);
        var play = Skirmish.Game.Network.Screens.OnlinePlay.Open(GameBoot.Content!, configured with
        {
            ServerHost = given ? game.ConnectHost : configured.ServerHost,
            ServerPort = given ? (game.ConnectHost != null ? game.ConnectPort : configured.ServerPort) : configured.ServerPort,
            Host = fromCommandLine && game.Host,
            ConnectToDirectory = !given && configured.ConnectToDirectory,
            PlayerName = game.PlayerName,
        });
        play.onBack = () => SceneManager.LoadScene(MatchSession.StartSceneName);
    }

    /// <summary>The menu's graphics settings, stored by an earlier run.</summary>
    private static void ApplyStoredSettings(RaylibHostOptions options)
    {
        if (GameSettings.Vsync is bool vsync)
            options.vsync = vsync;
        if (GameSettings.Msaa is bool msaa)
            options.msaa = msaa;
        string? window = GameSettings.Window;
        if (window == GameSettings.FullScreen)
            options.fullscreen = true;
        else if (GameSettings.TryParseSize(window, out int w, out int h))
        {
            options.width = w;
            options.height = h;
        }
    }
}
