using Skirmish.App.Demo;
using Skirmish.Engine;
using Skirmish.Engine.Raylib;

namespace Skirmish.App;

/// <summary>The window path: opens the raylib host and shows the demo scene (the game's boot scene later).</summary>
internal static class WindowRun
{
    /// <param name="demo">"physics" for the physics demo; otherwise the engine showcase.</param>
    /// <param name="startGame">Loads the game; false stops the start (it has said why).</param>
    /// <param name="game">Builds the game's first screen instead of a demo (null: the demos).</param>
    public static int Run(RaylibHostOptions options, string? demo, DemoOptions load, Func<bool> startGame, Action? game = null)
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
            if (game != null)
            {
                Skirmish.Engine.Raylib.UI.UiOverlay.Install();
                game();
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
}
