/*
 * Steps frames of chosen lengths and checks how many fixed steps they hold, what the static Time
 * values say, and where engine systems are called. Frame time is gathered into fixed steps of 0.02
 * seconds, and what is left over carries into the next frame. StepCounter counts the steps and
 * notes the deltas it sees. For the order of calls, RecordingSystem and the Trace behaviour write
 * into one list, so that system hooks and component callbacks show up in a single sequence.
 */
namespace Skirmish.Engine.Tests.Time;

using Time = Skirmish.Engine.Time;

public class FrameLoopTests
{
    private readonly HeadlessHost host = new();

    private sealed class StepCounter : Behaviour
    {
        public int Fixed;
        public readonly List<float> FixedDeltas = new();
        public float UpdateDelta;
        public override void FixedUpdate()
        {
            Fixed++;
            // Time.deltaTime depends on the phase: it gives the fixed step during FixedUpdate and
            // the length of the frame during Update.
            FixedDeltas.Add(Time.deltaTime);
        }
        public override void Update() => UpdateDelta = Time.deltaTime;
    }

    [Fact]
    public void A50msFrameRunsTwoFixedStepsAndCarries10ms()
    {
        var c = new GameObject("c").AddComponent<StepCounter>();
        // 0.05 seconds hold two steps of 0.02 and leave 0.01. The next frame adds another 0.01,
        // which completes a third step and leaves nothing.
        host.Step(0.05f);
        Assert.Equal(2, c.Fixed);
        Assert.Equal(0.01, host.World.FixedStepRemainder, 5);
        Assert.All(c.FixedDeltas, d => Assert.Equal(0.02f, d));
        Assert.Equal(0.05f, c.UpdateDelta, 6);
        host.Step(0.01f);
        Assert.Equal(3, c.Fixed);
        Assert.Equal(0.0, host.World.FixedStepRemainder, 5);
    }

    /// <summary>
    /// Steps come from frame length times scale: two frames of 0.1 at half speed give 0.1 seconds,
    /// so five steps. A single frame of 0.016 falls short of one step and gives none.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 1f, 1, 0)]
    [InlineData(0.02f, 1f, 1, 1)]
    [InlineData(0.1f, 1f, 1, 5)]
    [InlineData(0.1f, 0.5f, 2, 5)]  // half speed: half the steps
    [InlineData(0.1f, 0f, 5, 0)]    // paused
    public void FixedStepsFollowScaledTime(float frame, float scale, int frames, int expectedSteps)
    {
        Time.timeScale = scale;
        var c = new GameObject("c").AddComponent<StepCounter>();
        for (int i = 0; i < frames; i++)
            host.Step(frame);
        Assert.Equal(expectedSteps, c.Fixed);
        // Unscaled time ignores the scale, so the five paused frames still add up to 0.5 seconds.
        Assert.Equal(frames * frame, Time.unscaledTime, 4);
    }

    [Fact]
    public void LongFramesAreCutToMaximumDeltaTime()
    {
        var c = new GameObject("c").AddComponent<StepCounter>();
        // The limit holds back the number of fixed steps: 0.1 seconds give five, where the full 5
        // seconds would give 250. Unscaled and realtime values still report the whole length of
        // the frame.
        Time.maximumDeltaTime = 0.1f;
        host.Step(5f);
        Assert.Equal(5, c.Fixed);
        Assert.Equal(0.1f, Time.deltaTime, 5);
        Assert.Equal(5f, Time.unscaledDeltaTime);
        Assert.Equal(5f, Time.realtimeSinceStartup, 4);
    }

    [Fact]
    public void TimeValuesAdvance()
    {
        host.Advance(1f, 0.1f);
        Assert.Equal(10, Time.frameCount);
        Assert.Equal(1f, Time.time, 4);
        // Ten frames of 0.1 hold fifty fixed steps, so the fixed clock ends level with the frame
        // clock.
        Assert.Equal(1f, Time.fixedTime, 4);
        // A scale of 0 is a valid pause, but a negative one is refused. The fixed step has to be
        // above zero, and a frame length has to be a number.
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.fixedDeltaTime = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.World.Tick(float.NaN));
    }

    /// <summary>
    /// Implements both interfaces, so the one AddSystem call brings it the frame hooks as well as
    /// the notices about components.
    /// </summary>
    private sealed class RecordingSystem : IEngineSystem, IComponentObserver
    {
        public readonly List<string> Log = new();
        public int Order { get; init; }
        public void OnFrameBegin() => Log.Add("begin");
        public void OnFixedStep() => Log.Add("fixed");
        public void OnBeforeUpdate() => Log.Add("beforeUpdate");
        public void OnFrameUpdate() => Log.Add("frameUpdate");
        public void OnLateUpdate() => Log.Add("late");
        public void OnDraw() => Log.Add("draw");
        public void OnFrameEnd() => Log.Add("end");
        public void OnComponentAdded(Component c) => Log.Add("added " + c.GetType().Name);
        public void OnBehaviourEnabled(Behaviour b) => Log.Add("enabled " + b.GetType().Name);
        public void OnBehaviourDisabled(Behaviour b) => Log.Add("disabled " + b.GetType().Name);
        public void OnComponentDestroyed(Component c) => Log.Add("destroyed " + c.GetType().Name);
    }

    private sealed class Trace : Behaviour
    {
        /// <summary>
        /// Static, because AddComponent creates the instance and its callbacks need the list from
        /// outside. While it is null, nothing is recorded.
        /// </summary>
        public static List<string>? Into;
        public override void FixedUpdate() => Into?.Add("FixedUpdate");
        public override void Update() => Into?.Add("Update");
        public override void LateUpdate() => Into?.Add("LateUpdate");
    }

    [Fact]
    public void SystemHooksRunAtTheirPlaceInTheFrame()
    {
        var sys = new RecordingSystem();
        // The system has to be in place before the object is made, or it would miss the notices
        // checked first.
        host.World.AddSystem(sys);
        Trace.Into = sys.Log;
        try
        {
            var go = new GameObject("t");
            go.AddComponent<Trace>();
            Assert.Equal(new[] { "added Trace", "enabled Trace" }, sys.Log);
            sys.Log.Clear();
            // A frame of 0.04 seconds holds two fixed steps, so the FixedUpdate and fixed pair
            // appears twice. The system hook follows the component callbacks in each phase, except
            // for beforeUpdate, which comes ahead of Update.
            host.Step(0.04f);
            Assert.Equal(new[]
            {
                "begin", "FixedUpdate", "fixed", "FixedUpdate", "fixed", "beforeUpdate", "Update",
                "frameUpdate", "LateUpdate", "late", "draw", "end",
            }, sys.Log);
            sys.Log.Clear();
            go.SetActive(false);
            EngineObject.DestroyImmediate(go);
            // Deactivating already sent the disabled notice, so the destruction does not send a
            // second one. It reports the Transform first and then the Trace.
            Assert.Equal(new[] { "disabled Trace", "destroyed Transform", "destroyed Trace" }, sys.Log);
        }
        finally
        {
            Trace.Into = null;
        }
    }

    [Fact]
    public void SystemsRunByOrderAndAreFoundByType()
    {
        var late = new RecordingSystem { Order = 10 };
        var early = new RecordingSystem { Order = -10 };
        // The later system is added first, so the order of adding cannot account for the result.
        host.World.AddSystem(late);
        host.World.AddSystem(early);
        Assert.Same(early, host.World.Systems[0]);
        Assert.Same(early, host.World.GetSystem<RecordingSystem>());
        host.World.RemoveSystem(early);
        // With early removed, the remaining system of this type is returned, not a new one from
        // the factory.
        Assert.Same(late, host.World.GetOrAddSystem(() => new RecordingSystem()));
    }
}
