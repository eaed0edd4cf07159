using Skirmish.App.Demo;
using Skirmish.Engine;
using Skirmish.Engine.Raylib;
using Skirmish.Game;
using Skirmish.Game.Screens;

namespace Skirmish.App;

/// <summary>The window path: opens the raylib host on the game's start screen (or straight into a match), or on a demo.</summary>
internal static class WindowRun
{
    /// <param name="showDemo">--demo was given: a demo instead of the game.</param>
    /// <param name="demo">"physics" for the physics demo; otherwise the engine showcase.</param>
    /// <param name="startGame">Loads the game; false stops the start (it has said why).</param>
    public static int Run(RaylibHostOptions options, bool showDemo, string? demo, DemoOptions load, GameOptions game, Func<bool> startGame)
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

    /// <summary>The start screen, or with --quickplay the match it would start.</summary>
    private static void StartGame(GameOptions game)
    {
        Skirmish.Engine.Raylib.UI.UiOverlay.Install();
        MatchSession.Install(GameBoot.Content!);
        SceneManager.LoadScene(MatchSession.StartSceneName);
        if (!game.QuickPlay)
            return;
        ShotLoad.Keep(game.BenchShots);
        try
        {
            MatchSession.Start(game.Match.Map, game.Match.Rule, game.Match.Bots, game.MatchTime);
        }
        catch (ArgumentException e)
        {
            Log.Error("[App] " + e.Message);
        }
    }
}
