using Skirmish.App.Demo;
using Skirmish.Engine;
using Skirmish.Engine.Raylib;
using Skirmish.Engine.Raylib.UI;
using Skirmish.Game.Screens;

namespace Skirmish.App;

/// <summary>The window path: opens the raylib host and shows the main menu, or a demo scene when one was asked for.</summary>
internal static class WindowRun
{
    /// <param name="demo">Null for the game's menu; "physics" or "models" for those demos; anything else for the engine showcase.</param>
    /// <param name="startGame">Loads the game; false stops the start (it has said why).</param>
    public static int Run(RaylibHostOptions options, string? demo, DemoOptions load, Func<bool> startGame)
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
            if (demo is null)
            {
                UiOverlay.Install();
                MenuScreen.Build(GameBoot.Content?.Packages);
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
