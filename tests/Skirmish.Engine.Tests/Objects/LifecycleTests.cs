/*
 * Checks which lifecycle calls behaviours receive, and in what order, as objects are activated,
 * disabled, moved, stepped and destroyed. Each Probe writes its calls as "label.Method" into one
 * static list. Make builds a labelled probe, and Take hands over the list and empties it, so an
 * assertion sees just the calls since the last Take. Frames pass only when a test steps the host;
 * what is recorded without a step happened inside the call that caused it.
 */
namespace Skirmish.Engine.Tests.Objects;

public class LifecycleTests
{
    private readonly HeadlessHost host = new();

    internal sealed class Probe : Behaviour
    {
        /// <summary>
        /// One list for all probes, so the order of calls between different objects can be checked
        /// too. It outlives a test, which is why the constructor clears it.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Label = "";
        /// <summary>
        /// Runs inside Update, after the call has been recorded, so that a test can spawn, destroy
        /// or throw in the middle of a frame.
        /// </summary>
        public Action<Probe>? OnUpdate;
        private void Add(string what) => Calls.Add($"{Label}.{what}");
        public override void Awake() => Add("Awake");
        public override void OnEnable() => Add("OnEnable");
        public override void Start() => Add("Start");
        public override void FixedUpdate() => Add("FixedUpdate");
        public override void Update()
        {
            Add("Update");
            OnUpdate?.Invoke(this);
        }
        public override void LateUpdate() => Add("LateUpdate");
        public override void OnDisable() => Add("OnDisable");
        public override void OnDestroy() => Add("OnDestroy");
    }

    public LifecycleTests() => Probe.Calls.Clear();

    /// <summary>
    /// Sets the active state and the parent before the probe is added, so the probe's final place
    /// in the tree decides whether it wakes.
    /// </summary>
    private static Probe Make(string label, GameObject? parent = null, bool active = true)
    {
        var go = new GameObject(label);
        go.SetActive(active);
        if (parent is not null)
            go.transform.SetParent(parent.transform, false);
        // Built as a template so the label is set before Awake.
        using (World.Current.Lifecycle.Build())
        {
            var p = go.AddComponent<Probe>();
            p.Label = label;
            // Returning leaves the using block and ends the build scope. Awake and OnEnable, held
            // back until then, are recorded with the label by the time the caller gets the probe.
            return p;
        }
    }

    private static string[] Take()
    {
        // The copy is taken before the list is cleared, so later calls do not change the array a
        // test holds.
        var calls = Probe.Calls.ToArray();
        Probe.Calls.Clear();
        return calls;
    }

    [Fact]
    public void FirstFrameRunsAwakeEnableStartThenFrameCallsInOrder()
    {
        Make("a");
        // Waking does not wait for a frame, but Start does: it comes in the first step, ahead of
        // FixedUpdate and Update.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Take());
        host.Step(0.02f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Take());
    }

    [Fact]
    public void AddComponentWakesAtOnceOnAnActiveObject()
    {
        var go = new GameObject("x");
        var p = go.AddComponent<Probe>();
        // Without a build scope Awake runs inside AddComponent, before a label can be set, so the
        // names begin with a bare dot.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Take());
        Assert.True(p.isActiveAndEnabled);
    }

    [Fact]
    public void InactiveObjectsAndDisabledBehavioursGetNoCalls()
    {
        // Three ways to stay silent are set up: the object itself is inactive, its parent is
        // inactive, or the behaviour is disabled.
        var sleeping = Make("sleeping", active: false);
        var parent = new GameObject("parent");
        parent.SetActive(false);
        Make("child", parent);
        var off = new GameObject("off");
        using (World.Current.Lifecycle.Build())
        {
            var p = off.AddComponent<Probe>();
            p.Label = "off";
            p.enabled = false;
        }
        host.Advance(0.1f, 0.02f);
        // A disabled behaviour on an active object is still awoken, but gets nothing else.
        Assert.Equal(new[] { "off.Awake" }, Take());
        Assert.False(sleeping.isActiveAndEnabled);
    }

    [Fact]
    public void ActivatingAParentWakesAndEnablesTheSubtreeAndDeactivatingDisablesIt()
    {
        var root = new GameObject("root");
        root.SetActive(false);
        var mid = new GameObject("mid");
        mid.transform.SetParent(root.transform);
        Make("leaf", mid);
        host.Step(0.02f);
        Assert.Empty(Take());
        // activeInHierarchy also depends on the ancestors, while activeSelf is the object's own
        // switch and stays true under an inactive root.
        Assert.False(mid.activeInHierarchy);
        Assert.True(mid.activeSelf);

        root.SetActive(true);
        Assert.Equal(new[] { "leaf.Awake", "leaf.OnEnable" }, Take());
        host.Step(0.02f);
        Assert.Equal(new[] { "leaf.Start", "leaf.FixedUpdate", "leaf.Update", "leaf.LateUpdate" }, Take());

        root.SetActive(false);
        // OnDisable is sent during SetActive, with no step in between.
        Assert.Equal(new[] { "leaf.OnDisable" }, Take());
        host.Step(0.02f);
        Assert.Empty(Take());

        // Awake and Start are once-only; OnEnable repeats.
        root.SetActive(true);
        host.Step(0.02f);
        Assert.Equal(new[] { "leaf.OnEnable", "leaf.FixedUpdate", "leaf.Update", "leaf.LateUpdate" }, Take());
    }

    [Fact]
    public void ReparentingUnderAnInactiveObjectDisables()
    {
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var p = Make("p");
        Take();
        // The probe's own object is never switched off; moving it under an inactive parent is what
        // disables it.
        p.transform.SetParent(hidden.transform);
        Assert.Equal(new[] { "p.OnDisable" }, Take());
        Assert.False(p.gameObject.activeInHierarchy);
    }

    [Fact]
    public void DisabledBeforeFirstFrameGetsStartOnlyWhenEnabled()
    {
        var p = Make("p");
        // Awake and OnEnable have already run here, but Start has not. It stays due through the
        // disabled frame and comes after the next OnEnable.
        p.enabled = false;
        host.Step(0.02f);
        Take();
        p.enabled = true;
        host.Step(0.02f);
        Assert.Equal(new[] { "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, Take());
    }

    [Fact]
    public void ComponentAddedDuringUpdateGetsStartBeforeItsFirstUpdate()
    {
        var spawner = Make("spawner");
        host.Step(0.01f);
        Probe? spawned = null;
        spawner.OnUpdate = _ =>
        {
            // Unhooks itself on its first call, otherwise each later frame would spawn another
            // probe.
            spawner.OnUpdate = null;
            spawned = Make("new");
        };
        Take();
        host.Step(0.01f);
        // These steps are half as long as a fixed step of 0.02 s, so whether one falls into this
        // frame is beside the point, and FixedUpdate is filtered out.
        var frame1 = Take().Where(c => !c.EndsWith("FixedUpdate")).ToArray();
        // The new probe wakes at once, yet gets no Start, Update or LateUpdate in the frame that
        // made it.
        Assert.Equal(new[] { "spawner.Update", "new.Awake", "new.OnEnable", "spawner.LateUpdate" }, frame1);
        host.Step(0.01f);
        var frame2 = Take();
        Assert.Equal("new.Start", frame2.First(c => c.StartsWith("new.")));
        Assert.True(Array.IndexOf(frame2, "new.Start") < Array.IndexOf(frame2, "new.Update"));
    }

    [Fact]
    public void DestroyDuringUpdateTakesEffectAtEndOfFrame()
    {
        var a = Make("a");
        var b = Make("b");
        var child = Make("bchild", b.gameObject);
        host.Step(0.01f);
        Take();
        // Destroy only schedules the removal, so b still gets its Update and LateUpdate in this
        // frame. The child goes with its parent.
        a.OnUpdate = _ => EngineObject.Destroy(b.gameObject);
        host.Step(0.01f);
        var calls = Take();
        Assert.Contains("b.Update", calls);
        Assert.Contains("b.LateUpdate", calls);
        // Disabled across the tree first, then destroyed.
        Assert.Equal(new[] { "b.OnDisable", "bchild.OnDisable", "b.OnDestroy", "bchild.OnDestroy" }, calls.TakeLast(4));
        // The C# references are still set after the destruction; IsNull is what tells that the
        // engine objects behind them are gone.
        Assert.True(EngineObject.IsNull(b) && EngineObject.IsNull(child.gameObject));
        Assert.True(EngineObject.IsAlive(a));
        host.Step(0.01f);
        Assert.DoesNotContain(Take(), c => c.StartsWith("b"));
    }

    [Fact]
    public void DelayedAndImmediateDestroy()
    {
        var later = Make("later");
        var now = Make("now");
        EngineObject.Destroy(later.gameObject, 0.3f);
        EngineObject.DestroyImmediate(now.gameObject);
        Assert.True(EngineObject.IsNull(now));
        // Two steps make 0.2 s, short of the delay of 0.3 s; the third step reaches it. The
        // immediate form above needed no step.
        host.Advance(0.2f, 0.1f);
        Assert.True(EngineObject.IsAlive(later));
        host.Step(0.1f);
        Assert.True(EngineObject.IsNull(later));
    }

    [Fact]
    public void DestroyingOneComponentKeepsTheObject()
    {
        var p = Make("p");
        var go = p.gameObject;
        Take();
        EngineObject.DestroyImmediate(p);
        // Destroying an enabled component sends OnDisable before OnDestroy, both within the call.
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy" }, Take());
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(EngineObject.IsAlive(go));
        EngineObject.DestroyImmediate(go.transform); // refused, logged
        Assert.True(EngineObject.IsAlive(go.transform));
    }

    [Fact]
    public void ExceptionInOneUpdateDoesNotStopTheFrame()
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string msg)
        {
            if (level == LogLevel.Error)
                errors.Add(msg);
        }
        Log.Logged += OnLog;
        try
        {
            var bad = Make("bad");
            Make("good");
            bad.OnUpdate = _ => throw new InvalidOperationException("boom");
            Take();
            host.Step(0.01f);
            Assert.Contains("good.Update", Take());
            // The logged error has to carry the exception's message and also name the call that
            // threw.
            Assert.Contains(errors, e => e.Contains("boom") && e.Contains("Update"));
        }
        finally
        {
            // The log event is static, so a handler left on it would go on collecting messages
            // from later tests.
            Log.Logged -= OnLog;
        }
    }
}
