using System.Diagnostics;
using System.Runtime.InteropServices;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Skirmish.Engine.Raylib;

/// <summary>
/// The desktop window: opens it, then each frame reads devices, runs the app's frame, draws its
/// cameras and the overlays, feeds the audio stream, and handles screenshot and benchmark runs.
/// </summary>
public sealed class RaylibHost
{
    private const int BenchWarmupFrames = 90;
    private readonly RaylibHostOptions options;
    private readonly RaylibRenderer renderer = new();
    private readonly RaylibDevices devices = new();
    private readonly RaylibAudio audio;
    private readonly List<double> frameTimes = new();
    private readonly List<double> simMs = new(), drawMs = new(), swapMs = new();
    private bool paused;
    private bool focused = true;
    private volatile bool closeRequested;
    private bool shotTaken;
    // Set from the log (any thread) once the line the screenshot waits for is printed.
    private volatile bool shotLineSeen;

    public RaylibHost(RaylibHostOptions options, AudioMixer? mixer = null)
    {
        this.options = options;
        audio = new RaylibAudio(mixer ?? AudioMixer.shared);
    }

    public RaylibRenderer Renderer => renderer;
    /// <summary>Median frame time of the benchmark run, in milliseconds (0 before one ran).</summary>
    public double benchMedianMs { get; private set; }

    /// <summary>Closes the window at the end of the current frame, as its close button does; safe from any thread.</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>Runs until the window closes (or SIGINT/SIGTERM asks it to); returns the process exit code.</summary>
    public int Run(IHostedApp app)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }
        RaylibLog.Install();
        var flags = RL.ConfigFlags.ResizableWindow;
        if (options.vsync)
            flags |= RL.ConfigFlags.VSyncHint;
        if (options.msaa)
            flags |= RL.ConfigFlags.Msaa4xHint;
        if (options.hidden)
            flags |= RL.ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        InitWindow(options.width, options.height, options.title);
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (see the log above).");
            return 3;
        }
        SetExitKey(RL.KeyboardKey.Null);
        if (options.fullscreen && !IsWindowFullscreen())
        {
            int monitor = GetCurrentMonitor();
            SetWindowSize(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
            ToggleFullscreen();
        }
        SetTargetFPS(options.targetFps);
        // Ctrl+C or a stop from the system ends the run like the close button: the frame finishes,
        // the app quits (and saves) and the window closes, instead of the process dying mid-frame.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        int exit = 0;
        try
        {
            renderer.naive = options.naive;
            renderer.Init();
            string gpu = GlNative.RendererName();
            // Only a CPU rasteriser gains from flushing mid-frame; a GPU driver batches better on its own.
            if (!GlNative.IsSoftware(gpu))
                renderer.flushTriangles = 0;
            UI.UiOverlay.plainShapes = GlNative.IsSoftware(gpu);
            devices.emulateTouch = options.touch;
            Input.touchSupported = options.touch;
            audio.Init(options.audio);
            Screen.SetSize(GetScreenWidth(), GetScreenHeight());
            Graphics.drawFrame = DrawFrame;
            if (options.screenshotOn != null)
                Log.Logged += OnLogged;
            Log.Info<RaylibHost>($"window {GetScreenWidth()}x{GetScreenHeight()} on {(gpu.Length > 0 ? gpu : "unknown GL")}, {(options.naive ? "naive" : "batched")} drawing, " +
                                 $"instancing {(renderer.instancingAvailable ? "on" : "off")}, msaa {(options.msaa ? "4x" : "off")}, vsync {(options.vsync ? "on" : "off")}");
            exit = Loop(app);
        }
        finally
        {
            Log.Logged -= OnLogged;
            if (Graphics.drawFrame == DrawFrame)
                Graphics.drawFrame = null;
            currentApp = null;
            app.OnQuit();
            devices.Dispose();
            audio.Dispose();
            renderer.Dispose();
            CloseWindow();
        }
        return exit;
    }

    private int Loop(IHostedApp app)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frame = 0;
        while (!WindowShouldClose() && !closeRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Min(now - last, 0.25);
            last = now;
            frame++;

            if (IsWindowResized())
                Screen.SetSize(GetScreenWidth(), GetScreenHeight());
            // Scripted runs (screenshots, benchmarks) ignore focus: nobody is at the keyboard.
            if (!options.hidden && options.screenshotPath == null && options.benchFrames == 0)
            {
                bool isFocused = IsWindowFocused();
                if (isFocused != focused)
                {
                    focused = isFocused;
                    app.OnFocus(focused);
                }
                bool minimised = IsWindowMinimized();
                if (minimised != paused)
                {
                    paused = minimised;
                    app.OnPause(paused);
                }
            }

            long t0 = Stopwatch.GetTimestamp();
            Input.BeginFrame(devices.Read(GetScreenHeight()));
            BeginDrawing();
            renderer.BeginFrame();
            drawTicks = 0;
            drawnThisFrame = false;
            currentApp = app;
            // The world draws from inside its frame (Graphics.drawFrame); an app that has no draw phase is drawn after it.
            app.Tick(dt);
            if (!drawnThisFrame)
                DrawFrame();
            devices.ApplyCursor();
            long t1 = Stopwatch.GetTimestamp();

            int shot = 0;
            bool shotDue = options.screenshotPath != null && !shotTaken && now >= options.screenshotAfter && frame > 3
                           && (options.screenshotOn == null || shotLineSeen);
            if (shotDue)
            {
                shot = SaveScreenshot(options.screenshotPath!);
                shotTaken = true;
            }
            EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            if (options.benchFrames > 0 && frame > BenchWarmupFrames)
            {
                simMs.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds - drawTicks * 1000.0 / Stopwatch.Frequency);
                drawMs.Add(drawTicks * 1000.0 / Stopwatch.Frequency);
                swapMs.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
            }
            audio.Pump(dt);

            if (Application.isQuitting)
                return 0;
            if (options.benchFrames > 0 && Bench(frame, now, clock.Elapsed.TotalSeconds))
                return 0;
            // With a later --quit-after the run goes on after the picture (a scripted match).
            if (shotDue && (shot != 0 || options.quitAfter <= options.screenshotAfter))
                return shot;
            if (options.quitAfter > 0 && now >= options.quitAfter)
                return 0;
        }
        return 0;
    }

    private void OnLogged(LogLevel level, string message)
    {
        if (options.screenshotOn != null && message.Contains(options.screenshotOn, StringComparison.Ordinal))
            shotLineSeen = true;
    }

    private void OnStopSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        if (closeRequested)
        {
            // A second signal while the first is still closing: stop waiting.
            context.Cancel = false;
            return;
        }
        Log.Info<RaylibHost>($"{context.Signal} received; closing the window");
        RequestClose();
    }

    private IHostedApp? currentApp;
    private bool drawnThisFrame;
    private long drawTicks;

    /// <summary>Draws the app's cameras, then the overlays; once per frame.</summary>
    private void DrawFrame()
    {
        if (drawnThisFrame || currentApp == null)
            return;
        drawnThisFrame = true;
        long start = Stopwatch.GetTimestamp();
        foreach (var cam in currentApp.GatherCameras())
            renderer.RenderCamera(cam);
        renderer.ClearScreenIfPending();
        // Let the software rasteriser start on the scene while the overlays are built.
        RL.Rlgl.DrawRenderBatchActive();
        GlNative.Flush();
        Overlays.DrawAll(GetScreenWidth(), GetScreenHeight());
        RL.Rlgl.DrawRenderBatchActive();
        drawTicks += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Whole-frame time (simulation, drawing, buffer swap) from one frame start to the next.</summary>
    private double benchLastStart;
    // Processor time of the whole process (the software rasteriser's threads too) over the
    // measured frames: on a shared machine this moves far less than the wall-clock median.
    private TimeSpan benchCpuStart;

    private bool Bench(int frame, double frameStart, double now)
    {
        if (frame > BenchWarmupFrames && benchLastStart > 0)
            frameTimes.Add((frameStart - benchLastStart) * 1000.0);
        else if (frame == BenchWarmupFrames)
            benchCpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        benchLastStart = frameStart;
        if (frameTimes.Count < options.benchFrames)
            return false;
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - benchCpuStart).TotalMilliseconds / frameTimes.Count;
        frameTimes.Sort();
        benchMedianMs = frameTimes[frameTimes.Count / 2];
        Console.WriteLine($"bench: {frameTimes.Count} frames, median {benchMedianMs:F2} ms ({1000.0 / benchMedianMs:F0} FPS), " +
                          $"{renderer.drawCalls} draw calls and {renderer.triangles} triangles/frame, {(options.naive ? "naive" : "batched")}, msaa {(options.msaa ? "4x" : "off")}; " +
                          $"median frame/gather {Median(simMs):F2} ms, draw submit {Median(drawMs):F2} ms, present {Median(swapMs):F2} ms; " +
                          $"processor {cpuMs:F1} ms/frame");
        return true;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
            return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>Saves the finished back buffer (before the swap, when its contents are still defined).</summary>
    private static int SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        RL.Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        bool ok = ExportImage(img, full);
        UnloadImage(img);
        if (!ok)
        {
            Console.Error.WriteLine($"Could not write the screenshot to {full}");
            return 4;
        }
        Log.Info<RaylibHost>($"screenshot saved to {full}");
        return 0;
    }
}
