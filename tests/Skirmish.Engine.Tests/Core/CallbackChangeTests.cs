/*
 * Runs every pairing of an engine callback with a change to the object set, and checks the outcome
 * some frames later. Stage.Build makes a fresh scene for the pair, then the test steps the host.
 * Actor and HookSystem forward their callbacks to Stage.Fire, which makes the change once, when
 * the chosen callback arrives inside a frame; Kicker provokes the callbacks that would not come by
 * themselves. Stage.Verify then checks the change, and a last pass checks the hierarchy. Stage is
 * static and holds one scenario at a time, so Build must come before stepping.
 */
using Skirmish.Engine.UI;

namespace Skirmish.Engine.Tests.Core;

/// <summary>
/// Every kind of callback may change the object set in every way: nothing throws, nothing is
/// logged as an error, and after a few frames the change is in place.
/// </summary>
public sealed class CallbackChangeTests : IDisposable
{
    /// <summary>
    /// Each value needs a place that passes it to Stage.Fire, in Actor or in HookSystem; otherwise
    /// its cases fail as never having run.
    /// </summary>
    public enum Callback
    {
        Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy,
        Routine, FixedStepRoutine, EndOfFrameRoutine, TriggerEnter, TriggerStay, ControllerHit, PointerDown,
        SystemFrameBegin, SystemFixedStep, SystemBeforeUpdate, SystemFrameUpdate, SystemLateUpdate, SystemDraw, SystemFrameEnd,
    }

    /// <summary>
    /// Each value needs a case in both Make and Verify. Without the one in Verify, a change that
    /// had no effect would pass unnoticed.
    /// </summary>
    public enum Change
    {
        Create, Instantiate, Clone, DestroyOther, DestroyImmediateOther, DestroySelf, Activate, Deactivate,
        EnableComponent, DisableComponent, Reparent, Unparent, AddComponent, RemoveComponent,
        MoveSelfOut, MoveOwnChildOut, AddOwnChild, FirstCollider, FirstCanvas, PhysicsQuery, AddSystem, RemoveSystem,
    }

    /// <summary>
    /// The full cross product: 22 callbacks times 22 changes gives 484 cases.
    /// </summary>
    public static TheoryData<Callback, Change> Cases()
    {
        var data = new TheoryData<Callback, Change>();
        foreach (var cb in Enum.GetValues<Callback>())
            foreach (var ch in Enum.GetValues<Change>())
                data.Add(cb, ch);
        return data;
    }

    private readonly HeadlessHost host = new();
    private readonly List<string> errors = new();

    public CallbackChangeTests()
    {
        Input.Reset();
        Input.touchSupported = false;
        UiSystem.Reset();
        UiSystem.screenSize = new Vector2(1280, 720);
        // The event is static, so Dispose must detach this handler or it would keep recording for
        // later tests.
        Log.Logged += Record;
    }

    public void Dispose()
    {
        Log.Logged -= Record;
        Stage.Clear();
        Input.Reset();
        Skirmish.Engine.Physics.ResetSettings();
    }

    private void Record(LogLevel level, string message)
    {
        if (level >= LogLevel.Error)
            errors.Add(message);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_change_made_from_a_callback_takes_effect_without_throwing(Callback callback, Change change)
    {
        Stage.Build(callback, change);
        // The centre of the 1280 by 720 screen set in the constructor. In the pointer scene the
        // actor's image fills the canvas, so the press lands on it.
        var point = new Vector2(640, 360);
        // Several frames are needed because a change may only take hold at the end of its frame,
        // and new objects must still start and update before Verify looks at them.
        for (int frame = 0; frame < 6; frame++)
        {
            var input = new InputFrame { mousePosition = point };
            // Held in the first frame alone, so there is one press, followed by a release.
            if (frame == 0)
                input.held.Add(KeyCode.Mouse0);
            Input.BeginFrame(input);
            host.Step(0.02f);
        }

        // Checked first, so a callback that never came round is reported as such and not as a
        // change that failed.
        Assert.True(Stage.fired, $"{callback} never ran");
        Assert.Empty(errors);
        Stage.Verify(change);
        AssertHierarchyConsistent();
    }

    /// <summary>Every live object is active exactly when it and its parents are, and no live object hangs under a destroyed one.</summary>
    private static void AssertHierarchyConsistent()
    {
        foreach (var go in World.Current.GetAllObjects())
        {
            var parent = go.transform.parent;
            Assert.False(parent is not null && parent.gameObject.IsDestroyed, $"'{go.name}' lives under a destroyed parent");
            // Looking one level up is enough: the parent's own activeInHierarchy is tested against
            // its parent in the same loop, and so on up to the root.
            bool expected = go.activeSelf && (parent is null || parent.gameObject.activeInHierarchy);
            Assert.True(expected == go.activeInHierarchy, $"'{go.name}' activeInHierarchy is {go.activeInHierarchy}");
            foreach (var b in go.GetComponents<Behaviour>())
                Assert.True(b.isActiveAndEnabled == (b.enabled && go.activeInHierarchy), $"{b.GetType().Name} on '{go.name}' is out of step");
        }
    }

    [Fact]
    public void Destroys_wait_for_the_end_of_the_frame_and_creations_start_before_the_next_update()
    {
        var seen = new List<string>();
        Stage.Build(Callback.Update, Change.DestroyOther);
        // Must be assigned after Build, which clears it. It runs inside the callback straight
        // after the change, so it sees the state before the frame ends.
        Stage.afterChange = () =>
        {
            seen.Add($"other destroyed: {Stage.other.IsDestroyed}");
            seen.Add($"other probe live: {Stage.probe.isActiveAndEnabled}");
        };
        host.Step(0.02f);
        Assert.Equal(new[] { "other destroyed: False", "other probe live: True" }, seen);
        Assert.True(Stage.other.IsDestroyed);

        // The new scene joins the old one in the same world. The earlier actor still runs, but
        // Stage.fired lets only one change through per Build.
        Stage.Build(Callback.Update, Change.Create);
        host.Step(0.02f);
        var made = Stage.made!.GetComponent<Probe>()!;
        // Awake has already run during the frame that made the object, but its first Update has to
        // wait for the next frame.
        Assert.True(made.woke);
        Assert.Equal(0, made.updates);
        host.Step(0.02f);
        Assert.True(made.began);
        Assert.Equal(1, made.updates);

        // Made by a system before Update (a network message spawning a player): updated that frame.
        Stage.Build(Callback.SystemBeforeUpdate, Change.Create);
        host.Step(0.02f);
        Assert.True(Stage.made!.GetComponent<Probe>()!.began);
        Assert.Equal(1, Stage.made.GetComponent<Probe>()!.updates);
    }

    /// <summary>Records what happened to an object that a change acts on.</summary>
    internal sealed class Probe : Behaviour
    {
        /// <summary>
        /// These are set and never cleared, so each tells only that its callback ran at least once.
        /// </summary>
        public bool woke, began, disabled, destroyed;
        public int updates;
        public override void Awake() => woke = true;
        public override void Start() => began = true;
        public override void Update() => updates++;
        public override void OnDisable() => disabled = true;
        public override void OnDestroy() => destroyed = true;
    }

    /// <summary>
    /// A type of its own, because the object it is added to already carries two Probes and a lookup
    /// could not tell a third from them.
    /// </summary>
    internal sealed class Marker : Behaviour
    {
        public bool woke;
        public override void Awake() => woke = true;
    }

    /// <summary>Makes the change when its callback kind comes round.</summary>
    internal sealed class Actor : Behaviour, IPointerDownHandler
    {
        public override void Awake() => Stage.Fire(Callback.Awake, this);
        public override void OnEnable() => Stage.Fire(Callback.OnEnable, this);

        public override void Start()
        {
            Stage.Fire(Callback.Start, this);
            // The routines begin here but yield before firing, so the change is made when the
            // engine resumes them and not inside Start.
            if (Stage.callback == Callback.Routine)
                StartCoroutine(Wait(null));
            else if (Stage.callback == Callback.FixedStepRoutine)
                StartCoroutine(Wait(new WaitForFixedUpdate()));
            else if (Stage.callback == Callback.EndOfFrameRoutine)
                StartCoroutine(Wait(new WaitForEndOfFrame()));
        }

        /// <summary>
        /// The yielded value decides when the routine resumes: null, after a fixed step or at the
        /// end of the frame. Start has already matched it to the chosen callback, so that callback
        /// is passed on directly.
        /// </summary>
        private System.Collections.IEnumerator Wait(object? what)
        {
            yield return what;
            Stage.Fire(Stage.callback, this);
        }

        public override void FixedUpdate() => Stage.Fire(Callback.FixedUpdate, this);

        public override void Update()
        {
            Stage.Fire(Callback.Update, this);
            // Contact is only reported for a controller that moves, so it is pushed down a little
            // in each Update. Other scenes have no controller and skip this.
            if (Stage.callback == Callback.ControllerHit && GetComponent<CharacterController>() is { } cc)
                cc.Move(new Vector3(0, -0.1f, 0));
        }

        public override void LateUpdate() => Stage.Fire(Callback.LateUpdate, this);
        public override void OnDisable() => Stage.Fire(Callback.OnDisable, this);
        public override void OnDestroy() => Stage.Fire(Callback.OnDestroy, this);
        public override void OnTriggerEnter(Collider other) => Stage.Fire(Callback.TriggerEnter, this);
        public override void OnTriggerStay(Collider other) => Stage.Fire(Callback.TriggerStay, this);
        public override void OnControllerColliderHit(ControllerColliderHit hit) => Stage.Fire(Callback.ControllerHit, this);
        public void OnPointerDown(PointerEventData e) => Stage.Fire(Callback.PointerDown, this);
    }

    /// <summary>Wakes, stops or destroys the actor from inside the first frame, for the callbacks that need a cause.</summary>
    internal sealed class Kicker : Behaviour
    {
        public override void Update()
        {
            // Update comes every frame, but the actor must be woken, stopped or destroyed just
            // once.
            if (Stage.kicked)
                return;
            Stage.kicked = true;
            // Acts on the holder rather than the actor, so the callback is reached while the
            // engine works through the holder's tree. Callbacks not listed need no cause.
            switch (Stage.callback)
            {
                case Callback.Awake or Callback.OnEnable: Stage.holder.SetActive(true); break;
                case Callback.OnDisable: Stage.holder.SetActive(false); break;
                case Callback.OnDestroy: Destroy(Stage.holder); break;
            }
        }
    }

    /// <summary>
    /// The registered instances all forward to Stage.Fire, and the first to arrive makes the
    /// change. They pass null because no actor is involved.
    /// </summary>
    internal sealed class HookSystem : IEngineSystem
    {
        /// <summary>
        /// Counts completed frames, by which Verify tells whether a system was running.
        /// </summary>
        public int frames;
        public void OnFrameBegin() => Stage.Fire(Callback.SystemFrameBegin, null);
        public void OnFixedStep() => Stage.Fire(Callback.SystemFixedStep, null);
        public void OnBeforeUpdate() => Stage.Fire(Callback.SystemBeforeUpdate, null);
        public void OnFrameUpdate() => Stage.Fire(Callback.SystemFrameUpdate, null);
        public void OnLateUpdate() => Stage.Fire(Callback.SystemLateUpdate, null);
        public void OnDraw() => Stage.Fire(Callback.SystemDraw, null);

        public void OnFrameEnd()
        {
            frames++;
            Stage.Fire(Callback.SystemFrameEnd, null);
        }
    }

    /// <summary>
    /// Static so that components and systems can reach the scenario without being handed a
    /// reference to it.
    /// </summary>
    private static class Stage
    {
        public static Callback callback;
        public static Change change;
        /// <summary>
        /// Both are latches reset by Clear: the first limits a scenario to one change, the second
        /// limits Kicker to one kick.
        /// </summary>
        public static bool fired, kicked;
        public static Action? afterChange;
        public static GameObject holder = null!, after = null!, actorObject = null!, ownFirst = null!, ownSecond = null!, other = null!, sleeper = null!, parent = null!, kid = null!;
        public static Probe probe = null!, dozing = null!;
        public static GameObject? made;
        /// <summary>
        /// One system stays registered throughout as the measure, one is registered only by the
        /// AddSystem change, and one is there to be removed.
        /// </summary>
        public static HookSystem hooks = null!, added = null!, spare = null!;

        /// <summary>
        /// Resets the latches, the hook and the made object. The other references stay until the
        /// next Build replaces them.
        /// </summary>
        public static void Clear()
        {
            fired = kicked = false;
            afterChange = null;
            made = null;
        }

        public static void Build(Callback cb, Change ch)
        {
            Clear();
            callback = cb;
            change = ch;
            var world = World.Current;
            hooks = new HookSystem();
            spare = new HookSystem();
            added = new HookSystem();
            world.AddSystem(hooks);
            world.AddSystem(spare);

            other = new GameObject("other");
            probe = other.AddComponent<Probe>();
            dozing = other.AddComponent<Probe>();
            // Two probes share this object: the first is enabled, the second waits for
            // EnableComponent and is what a lookup finds once the first is removed.
            dozing.enabled = false;
            sleeper = new GameObject("sleeper");
            // Inactive before its probe is added, so the probe gets no updates until the Activate
            // change.
            sleeper.SetActive(false);
            sleeper.AddComponent<Probe>();
            parent = new GameObject("parent");
            kid = new GameObject("kid");
            kid.transform.SetParent(parent.transform);
            new GameObject("kicker").AddComponent<Kicker>();

            // The actor sits first under a holder, before a sibling, so moves during the holder's walk show.
            holder = new GameObject("holder");
            actorObject = new GameObject("actor");
            actorObject.transform.SetParent(holder.transform);
            after = new GameObject("after");
            after.transform.SetParent(holder.transform);
            after.AddComponent<Probe>();
            // Two children of the actor's own: one can be moved out during a walk, and the other
            // shows whether its sibling was still handled.
            ownFirst = new GameObject("own first");
            ownFirst.transform.SetParent(actorObject.transform);
            ownFirst.AddComponent<Probe>();
            ownSecond = new GameObject("own second");
            ownSecond.transform.SetParent(actorObject.transform);
            ownSecond.AddComponent<Probe>();
            // An inactive holder holds back the actor's Awake and OnEnable until Kicker activates
            // it inside a frame.
            if (cb is Callback.Awake or Callback.OnEnable)
                holder.SetActive(false);
            switch (cb)
            {
                case Callback.TriggerEnter or Callback.TriggerStay:
                    // The box and the ball are both left at their default position, so they
                    // overlap from the start. The ball is kinematic so that gravity does not carry
                    // it away.
                    actorObject.AddComponent<BoxCollider>().isTrigger = true;
                    var ball = new GameObject("ball");
                    ball.AddComponent<SphereCollider>().radius = 0.25f;
                    ball.AddComponent<Rigidbody>().isKinematic = true;
                    break;
                case Callback.ControllerHit:
                    var floor = new GameObject("floor");
                    floor.transform.position = new Vector3(0, -0.5f, 0);
                    // The box is 1 high and centred at -0.5, so its top lies at 0. The actor
                    // starts 0.05 above that, less than the 0.1 it is pushed down at a time.
                    floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
                    actorObject.transform.position = new Vector3(0, 0.05f, 0);
                    actorObject.AddComponent<CharacterController>();
                    break;
                case Callback.PointerDown:
                    var canvas = new GameObject("canvas").AddComponent<Canvas>();
                    new GameObject("events").AddComponent<EventSystem>();
                    // The order matters: the holder goes under the canvas before the actor goes
                    // under the holder. Anchors from zero to one with no extra size stretch each
                    // over its parent, so the actor covers the canvas.
                    foreach (var (go, under) in new[] { (holder, canvas.gameObject), (actorObject, holder) })
                    {
                        var rt = go.AddComponent<RectTransform>();
                        go.transform.SetParent(under.transform, false);
                        rt.anchorMin = Vector2.Zero;
                        rt.anchorMax = Vector2.One;
                        rt.sizeDelta = Vector2.Zero;
                    }
                    // Gives the actor a graphic for the pointer to hit.
                    actorObject.AddComponent<Image>();
                    break;
            }
            // Awake and OnEnable run here for an active object, outside any frame, and do not count.
            actorObject.AddComponent<Actor>();
        }

        public static void Fire(Callback at, Actor? actor)
        {
            // Ignores callbacks after the change, callbacks of another kind, and those raised
            // outside a frame, such as the Awake that Build itself causes.
            if (fired || at != callback || !World.Current.InFrame)
                return;
            // Set before the change is made, because the change may itself raise the same callback
            // and must not be made again from within.
            fired = true;
            Make(actor);
            afterChange?.Invoke();
        }

        /// <summary>
        /// Targets come from the fields of Stage, so a system, which has no actor to pass, makes
        /// the same changes as a component does.
        /// </summary>
        private static void Make(Actor? actor)
        {
            var world = World.Current;
            switch (change)
            {
                case Change.Create:
                    made = new GameObject("made");
                    made.AddComponent<Probe>();
                    break;
                case Change.Instantiate:
                    // Builds through a factory, where Clone copies an object already in the scene.
                    var t = new Template("made", () =>
                    {
                        var go = new GameObject("made");
                        go.AddComponent<Probe>();
                        return go;
                    });
                    made = EngineObject.Instantiate(t);
                    break;
                case Change.Clone:
                    made = EngineObject.Instantiate(other);
                    break;
                case Change.DestroyOther: EngineObject.Destroy(other); break;
                // Checked in the same way as Destroy after the frames have run; when a plain
                // Destroy takes hold is covered by the separate timing test.
                case Change.DestroyImmediateOther: EngineObject.DestroyImmediate(other); break;
                case Change.DestroySelf: EngineObject.Destroy(actorObject); break;
                case Change.Activate: sleeper.SetActive(true); break;
                case Change.Deactivate: other.SetActive(false); break;
                case Change.EnableComponent: dozing.enabled = true; break;
                case Change.DisableComponent: probe.enabled = false; break;
                case Change.Reparent: other.transform.SetParent(parent.transform); break;
                case Change.Unparent: kid.transform.SetParent(null); break;
                case Change.AddComponent: other.AddComponent<Marker>(); break;
                case Change.RemoveComponent: EngineObject.Destroy(probe); break;
                case Change.MoveSelfOut: actorObject.transform.SetParent(null); break;
                case Change.MoveOwnChildOut: ownFirst.transform.SetParent(null); break;
                case Change.AddOwnChild:
                    // Made as a root and then moved under the actor, whose tree the engine may be
                    // walking at that moment.
                    made = new GameObject("made");
                    made.AddComponent<Probe>();
                    made.transform.SetParent(actorObject.transform);
                    break;
                case Change.FirstCollider:
                    // Outside the trigger and controller scenes nothing has a collider yet, so
                    // physics meets its first one in the middle of a callback.
                    made = new GameObject("made");
                    made.AddComponent<BoxCollider>();
                    break;
                case Change.FirstCanvas:
                    made = new GameObject("made");
                    made.AddComponent<Canvas>();
                    break;
                case Change.PhysicsQuery:
                    // The results are dropped; what counts is that asking from a callback does not
                    // throw and that the physics system is in the world afterwards.
                    PhysicsDebug.CollectLines(new List<DebugLine>());
                    Skirmish.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitY);
                    break;
                case Change.AddSystem: world.AddSystem(added); break;
                case Change.RemoveSystem: world.RemoveSystem(spare); break;
            }
        }

        public static void Verify(Change ch)
        {
            var world = World.Current;
            switch (ch)
            {
                case Change.Create or Change.Instantiate or Change.Clone:
                    var p = made!.GetComponent<Probe>()!;
                    // All three are needed: an object could wake when it is made and still be
                    // missed by the later start or update passes.
                    Assert.True(p.woke && p.began && p.updates > 0);
                    Assert.True(made.activeInHierarchy);
                    break;
                case Change.DestroyOther or Change.DestroyImmediateOther:
                    Assert.True(other.IsDestroyed);
                    // The flag is set by OnDestroy, so this shows the component was told, beyond
                    // the object being marked as destroyed.
                    Assert.True(probe.destroyed);
                    break;
                case Change.DestroySelf: Assert.True(actorObject.IsDestroyed); break;
                case Change.Activate:
                    Assert.True(sleeper.activeInHierarchy);
                    Assert.True(sleeper.GetComponent<Probe>()!.updates > 0);
                    break;
                case Change.Deactivate:
                    Assert.False(other.activeInHierarchy);
                    Assert.True(probe.disabled && !probe.isActiveAndEnabled);
                    break;
                case Change.EnableComponent: Assert.True(dozing.isActiveAndEnabled && dozing.updates > 0); break;
                case Change.DisableComponent: Assert.True(probe.disabled && !probe.isActiveAndEnabled); break;
                case Change.Reparent: Assert.Same(parent.transform, other.transform.parent); break;
                case Change.Unparent: Assert.Null(kid.transform.parent); break;
                case Change.AddComponent: Assert.True(other.GetComponent<Marker>()!.woke); break;
                case Change.RemoveComponent:
                    Assert.True(probe.IsDestroyed && probe.destroyed);
                    // The removed probe came first, so the lookup must now reach the second one.
                    Assert.Same(dozing, other.GetComponent<Probe>());
                    break;
                case Change.MoveSelfOut:
                    // The actor may be gone only if the holder went too, as when the move is made
                    // from OnDestroy. Otherwise it must have become a root.
                    Assert.True(actorObject.IsDestroyed ? holder.IsDestroyed : actorObject.transform.parent is null);
                    break;
                case Change.MoveOwnChildOut:
                    // Objects leave a tree that is being destroyed with it; otherwise they are roots now.
                    Assert.True(ownFirst.IsDestroyed ? actorObject.IsDestroyed : ownFirst.transform.parent is null);
                    // The child that was not moved must share the actor's fate. If moving the
                    // first made the walk skip it, the two would differ.
                    Assert.Equal(actorObject.IsDestroyed, ownSecond.IsDestroyed);
                    break;
                case Change.AddOwnChild:
                    // A child attached during the actor's destruction must go with it; in the
                    // other cases both live on.
                    Assert.Equal(actorObject.IsDestroyed, made!.IsDestroyed);
                    if (!made.IsDestroyed)
                        Assert.Same(actorObject.transform, made.transform.parent);
                    break;
                case Change.FirstCollider:
                    Assert.Contains(made!.GetComponent<BoxCollider>()!, PhysicsSystem.Current.Colliders);
                    break;
                case Change.FirstCanvas:
                    Assert.Contains(made!.GetComponent<Canvas>()!, UiSystem.sortedCanvases);
                    break;
                case Change.PhysicsQuery: Assert.NotNull(world.GetSystem<PhysicsSystem>()); break;
                case Change.AddSystem: Assert.True(added.frames > 0); break;
                case Change.RemoveSystem:
                    Assert.DoesNotContain(spare, world.Systems);
                    // If removed in the first of six frames, the spare counts at most 1 while the
                    // other system reaches 6.
                    Assert.True(spare.frames < hooks.frames);
                    break;
            }
        }
    }
}
