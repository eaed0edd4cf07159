using System.Globalization;
using Skirmish.App.Demo;
using Skirmish.Engine;
using Skirmish.Engine.Raylib;

namespace Skirmish.App;

/// <summary>The window path: opens the raylib host and shows the demo scene (the game's boot scene later).</summary>
internal static class WindowRun
{
    public const string Usage =
        "window options: [--demo] [--meshes N] [--ui-elements N] [--naive] [--touch] [--screenshot FILE [--screenshot-after S]] " +
        "[--bench-frames N] [--no-vsync] [--no-msaa] [--mute] [--size WxH] [--quit-after S]";

    /// <param name="demo">"physics" for the physics demo; otherwise the engine showcase.</param>
    /// <param name="startGame">Loads the game; false stops the start (it has said why).</param>
    public static int Run(IReadOnlyList<string> args, string? demo, Func<bool> startGame)
    {
        RaylibHostOptions options;
        int meshes = 500, uiElements = 0;
        try
        {
            options = RaylibHostOptions.Parse(args);
            int at = IndexOf(args, "--meshes");
            if (at >= 0)
            {
                if (at + 1 >= args.Count || !int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out meshes) || meshes > 100_000)
                    throw new ArgumentException("--meshes needs a whole number from 0 to 100000");
            }
            at = IndexOf(args, "--ui-elements");
            if (at >= 0)
            {
                if (at + 1 >= args.Count || !int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out uiElements) || uiElements > 10_000)
                    throw new ArgumentException("--ui-elements needs a whole number from 0 to 10000");
            }
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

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
            DemoScene.Build(meshes);
            UiLoad.Build(uiElements);
        }));
        Log.Info($"[App] Window session ended ({code})");
        Log.CloseFile();
        return code;
    }

    private static int IndexOf(IReadOnlyList<string> args, string name)
    {
        for (int i = 0; i < args.Count; i++)
            if (args[i] == name)
                return i;
        return -1;
    }
}
