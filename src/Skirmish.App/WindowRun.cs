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
    /// <param name="windowGiven">The command line set the size, sync or anti-aliasing; the stored settings then stay unused.</param>
    public static int Run(RaylibHostOptions options, string? demo, DemoOptions load, Func<bool> startGame, bool windowGiven = false)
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
        if (!windowGiven && demo is null)
            ApplyStoredSettings(options);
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
