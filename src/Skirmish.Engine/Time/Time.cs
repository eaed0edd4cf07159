namespace Skirmish.Engine;

/// <summary>
/// Frame timing for game code, updated by <see cref="World.Tick"/>. Scaled values follow
/// <see cref="timeScale"/>; inside FixedUpdate <see cref="deltaTime"/> is the fixed step and
/// <see cref="time"/> the fixed-step time. <see cref="realtimeSinceStartup"/> reads <see cref="clock"/>.
/// </summary>
public static class Time
{
    private static float fixedStep = 0.02f;
    private static float scale = 1f;
    private static double clockStart;
    private static IClock currentClock = new RealClock();

    internal static bool inFixedStep;
    internal static float frameDelta;
    internal static float frameUnscaledDelta;
    internal static double frameTime;
    internal static double frameUnscaledTime;
    internal static double fixedStepTime;
    internal static double fixedUnscaledStepTime;

    public static float deltaTime => inFixedStep ? fixedStep : frameDelta;
    public static float unscaledDeltaTime => inFixedStep ? fixedStep : frameUnscaledDelta;
    public static float smoothDeltaTime => deltaTime;
    public static float time => (float)(inFixedStep ? fixedStepTime : frameTime);
    /// <summary>Scaled seconds since start in double precision (for long sessions).</summary>
    public static double timeAsDouble => inFixedStep ? fixedStepTime : frameTime;
    public static float unscaledTime => (float)(inFixedStep ? fixedUnscaledStepTime : frameUnscaledTime);
    public static double unscaledTimeAsDouble => inFixedStep ? fixedUnscaledStepTime : frameUnscaledTime;
    public static float fixedTime => (float)fixedStepTime;
    public static float fixedUnscaledTime => (float)fixedUnscaledStepTime;
    public static float fixedUnscaledDeltaTime => fixedStep;
    public static bool inFixedTimeStep => inFixedStep;
    public static int frameCount { get; internal set; }

    /// <summary>The physics step length in seconds (0.02 by default).</summary>
    public static float fixedDeltaTime
    {
        get => fixedStep;
        set
        {
            if (!(value >= 0.0001f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "fixedDeltaTime must be at least 0.0001 s");
            fixedStep = value;
        }
    }

    public static float timeScale
    {
        get => scale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "timeScale must be a finite value >= 0");
            scale = value;
        }
    }

    /// <summary>The longest frame the simulation will accept; longer frames are cut to this so a stall cannot run hundreds of fixed steps.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Wall seconds (or stepped seconds) since the clock was installed.</summary>
    public static float realtimeSinceStartup => (float)(currentClock.Now - clockStart);
    public static double realtimeSinceStartupAsDouble => currentClock.Now - clockStart;

    public static IClock clock
    {
        get => currentClock;
        set
        {
            currentClock = value ?? throw new ArgumentNullException(nameof(value));
            clockStart = value.Now;
        }
    }

    /// <summary>Back to a fresh start: zero times, frame 0, scale 1, step 0.02 (used when a world is reset).</summary>
    public static void Reset()
    {
        inFixedStep = false;
        frameDelta = frameUnscaledDelta = 0f;
        frameTime = frameUnscaledTime = fixedStepTime = fixedUnscaledStepTime = 0;
        frameCount = 0;
        fixedStep = 0.02f;
        scale = 1f;
        maximumDeltaTime = 1f / 3f;
        clockStart = currentClock.Now;
    }
}
