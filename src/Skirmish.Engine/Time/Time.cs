namespace Skirmish.Engine;

/// <summary>
/// Frame timing for game code, updated by <see cref="World.Tick"/>. Scaled values follow
/// <see cref="timeScale"/>; inside FixedUpdate <see cref="deltaTime"/> is the fixed step and
/// <see cref="time"/> the fixed-step time. <see cref="realtimeSinceStartup"/> reads <see cref="clock"/>.
/// Each world keeps its own times (see <see cref="World.Current"/>); the clock carries over a reset.
/// </summary>
public static class Time
{
    /// <summary>One world's times.</summary>
    internal sealed class State(double clockStart)
    {
        public float fixedStep = 0.02f;
        public float scale = 1f;
        public float maximumDeltaTime = 1f / 3f;
        public double clockStart = clockStart;
        public bool inFixedStep;
        public float frameDelta;
        public float frameUnscaledDelta;
        public double frameTime;
        public double frameUnscaledTime;
        public double fixedStepTime;
        public double fixedUnscaledStepTime;
        public int frameCount;

        public double timeAsDouble => inFixedStep ? fixedStepTime : frameTime;

        public void Begin(float unscaledDelta)
        {
            frameCount++;
            frameUnscaledDelta = unscaledDelta;
            frameUnscaledTime += unscaledDelta;
            frameDelta = MathF.Min(unscaledDelta, maximumDeltaTime) * scale;
            frameTime += frameDelta;
        }
    }

    private static State S => World.Current.time;

    public static float deltaTime { get { var s = S; return s.inFixedStep ? s.fixedStep : s.frameDelta; } }
    public static float unscaledDeltaTime { get { var s = S; return s.inFixedStep ? s.fixedStep : s.frameUnscaledDelta; } }
    public static float smoothDeltaTime => deltaTime;
    public static float time => (float)S.timeAsDouble;
    /// <summary>Scaled seconds since start in double precision (for long sessions).</summary>
    public static double timeAsDouble => S.timeAsDouble;
    public static float unscaledTime => (float)unscaledTimeAsDouble;
    public static double unscaledTimeAsDouble { get { var s = S; return s.inFixedStep ? s.fixedUnscaledStepTime : s.frameUnscaledTime; } }
    public static float fixedTime => (float)S.fixedStepTime;
    public static float fixedUnscaledTime => (float)S.fixedUnscaledStepTime;
    public static float fixedUnscaledDeltaTime => S.fixedStep;
    public static bool inFixedTimeStep => S.inFixedStep;
    public static int frameCount => S.frameCount;

    /// <summary>The physics step length in seconds (0.02 by default).</summary>
    public static float fixedDeltaTime
    {
        get => S.fixedStep;
        set
        {
            if (!(value >= 0.0001f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "fixedDeltaTime must be at least 0.0001 s");
            S.fixedStep = value;
        }
    }

    public static float timeScale
    {
        get => S.scale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "timeScale must be a finite value >= 0");
            S.scale = value;
        }
    }

    /// <summary>The longest frame the simulation will accept; longer frames are cut to this so a stall cannot run hundreds of fixed steps.</summary>
    public static float maximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }

    /// <summary>Wall seconds (or stepped seconds) since the clock was installed.</summary>
    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;
    public static double realtimeSinceStartupAsDouble
    {
        get
        {
            var w = World.Current;
            return w.settings.clock.Now - w.time.clockStart;
        }
    }

    public static IClock clock
    {
        get => World.Current.settings.clock;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var w = World.Current;
            w.settings.clock = value;
            w.time.clockStart = value.Now;
        }
    }
}
