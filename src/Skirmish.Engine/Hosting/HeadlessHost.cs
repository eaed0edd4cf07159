using System.Diagnostics;

namespace Skirmish.Engine;

/// <summary>
/// Runs the world without a window. With a stepped clock (the default) tests move time
/// explicitly with <see cref="Step"/> and <see cref="Advance"/>; <see cref="RunRealtime"/> runs
/// against the wall clock for the app's headless mode. Reports a null graphics device.
/// </summary>
public sealed class HeadlessHost
{
    private readonly SteppedClock? stepped;

    /// <summary>A host on a fresh world; <paramref name="realClock"/> picks wall time over a stepped clock.</summary>
    public HeadlessHost(bool realClock = false, bool resetWorld = true)
    {
        SystemInfo.graphicsDeviceType = GraphicsDeviceType.Null;
        if (realClock)
        {
            Time.clock = new RealClock();
        }
        else
        {
            stepped = new SteppedClock();
            Time.clock = stepped;
        }
        if (resetWorld)
            World.Reset();
    }

    /// <summary>The current world (a reset elsewhere is followed).</summary>
    public World World => World.Current;

    /// <summary>The stepped clock, or null for a real-clock host.</summary>
    public SteppedClock? Clock => stepped;

    /// <summary>One frame of <paramref name="dt"/> seconds (the stepped clock moves by the same amount).</summary>
    public void Step(float dt)
    {
        stepped?.Advance(dt);
        World.Tick(dt);
    }

    /// <summary>Runs frames of <paramref name="frameTime"/> until <paramref name="seconds"/> have passed; the last frame is shortened to land exactly.</summary>
    public int Advance(float seconds, float frameTime)
    {
        if (!(frameTime > 0f))
            throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "frame time must be > 0");
        int frames = 0;
        double left = seconds;
        while (left > frameTime * 1e-3)
        {
            float dt = (float)Math.Min(frameTime, left);
            Step(dt);
            left -= dt;
            frames++;
        }
        return frames;
    }

    /// <summary>Runs frames on the wall clock until <paramref name="maxFrames"/> or <paramref name="maxSeconds"/> is
    /// reached (either may be null) or the application quits; logs a line every <paramref name="logEvery"/> frames.</summary>
    public int RunRealtime(int? maxFrames, double? maxSeconds, int logEvery = 60, CancellationToken cancel = default)
    {
        var watch = Stopwatch.StartNew();
        double last = 0;
        int frames = 0;
        while (!cancel.IsCancellationRequested && !Application.isQuitting)
        {
            if (maxFrames is { } mf && frames >= mf)
                break;
            double now = watch.Elapsed.TotalSeconds;
            if (maxSeconds is { } ms && now >= ms)
                break;
            float dt = (float)(now - last);
            last = now;
            World.Tick(dt);
            frames++;
            if (logEvery > 0 && (frames == 1 || frames % logEvery == 0))
                Log.Info($"[HeadlessHost] frame {Time.frameCount} t={Time.unscaledTime:F2}s objects={World.ObjectCount}");
            int fps = Application.targetFrameRate;
            if (fps > 0)
            {
                double next = last + 1.0 / fps;
                double wait = next - watch.Elapsed.TotalSeconds;
                if (wait > 0)
                    Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }
        return frames;
    }
}
