namespace Skirmish.Engine;

/// <summary>
/// The running simulation: every object, the frame loop and the registered engine systems.
/// There is one current world (<see cref="Current"/>); a game keeps its running state in the world's
/// <see cref="Services"/>, so <see cref="Reset"/> starts a clean engine and a clean game alike.
/// The engine's own state (the clock, input, screen, UI, scenes, templates and settings behind the
/// static facades) lives in the world too. Any host (headless, window) drives it one frame at a
/// time with <see cref="Tick"/>.
/// <para>
/// Any callback (lifecycle and frame calls, routines, trigger, controller and UI events, system
/// hooks) may create, destroy, enable, disable, re-parent and add or remove components; nothing
/// throws. Creating, enabling, activating, re-parenting and adding act at once (Awake and OnEnable
/// run inside the call); what was created or enabled gets Start before the next fixed step or
/// Update phase and frame calls from the next phase on. Disabling stops frame calls at once.
/// <c>Destroy</c> acts at the end of the frame (after end-of-frame routines, before OnFrameEnd;
/// from OnFrameEnd, at the next frame's end) and takes along whatever is under the object by
/// then; <c>DestroyImmediate</c> acts at once. A system added from a hook is called from the
/// next hook on; a removed one is not called again.
/// </para>
/// </summary>
public sealed class World
{
    // The process's world; with OnePerFlow there is none and each flow's world is in its scope.
    private static World? process;
    private static readonly AsyncLocal<FlowScope?> flow = new(static change => flowScope = change.CurrentValue);
    // The flow's scope on this thread, kept by the AsyncLocal's change handler: a thread-static
    // read is what every facade call pays, not an execution-context lookup.
    [ThreadStatic] private static FlowScope? flowScope;
    private static readonly Lock firstGate = new();

    private readonly SlotList<GameObject> objects = new(static (g, i) => g.worldIndex = i);
    private readonly SlotList<Behaviour> updaters = new(static (b, i) => b.updateSlot = i);
    private readonly SlotList<Behaviour> fixedUpdaters = new(static (b, i) => b.fixedSlot = i);
    private readonly SlotList<Behaviour> lateUpdaters = new(static (b, i) => b.lateSlot = i);
    private readonly List<IEngineSystem> systems = new();
    // The hooks walk this copy, so a hook may add or remove systems (physics and UI join lazily).
    private IEngineSystem[] systemOrder = [];
    private readonly List<IComponentObserver> observers = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject target, double due)> timedDestroys = new();
    private double fixedAccumulator;
    private bool inTick;
    private bool disposed;

    internal readonly Lifecycle Lifecycle;
    internal readonly CoroutineScheduler Routines;
    internal readonly SceneState Scenes;

    // The engine's state behind its static facades: fresh with every world...
    internal readonly Time.State time;
    internal readonly Input.State input = new();
    internal readonly Screen.State screen = new();
    internal readonly UI.UiSystem.State ui = new();
    internal readonly SceneManager.State sceneRegistry = new();
    internal readonly Templates.State templates = new();
    internal readonly Physics.State physics = new();
    internal readonly LayerMask.State layerNames = new();
    internal readonly RenderSettings.State render = new();
    internal readonly Application.State session = new();
    internal readonly NavMesh.State navigation = new();
    internal bool inputSystemAdded, uiSystemAdded;
    // ...and what a host or a test set up, kept by the world that replaces this one.
    internal readonly EngineSettings settings;

    /// <summary>The running game's state for this world's lifetime (see <see cref="WorldServices"/>).</summary>
    public WorldServices Services { get; } = new();

    private World(World? predecessor)
    {
        settings = predecessor?.settings ?? new EngineSettings();
        time = new Time.State(settings.clock.Now);
        Lifecycle = new Lifecycle(this);
        Routines = new CoroutineScheduler();
        Scenes = new SceneState(this);
    }

    /// <summary>
    /// The world new objects join. Made on first use. With <see cref="OnePerFlow"/>, the world of
    /// the calling flow: the thread or async flow that made or reset it, and every thread, task and
    /// await started from there.
    /// </summary>
    // The app's one world is a plain static read; only flows (OnePerFlow, where there is no
    // process world) pay for the thread-static look-up.
    public static World Current => process ?? FlowWorld();

    private static World FlowWorld() => flowScope is { } scope ? scope.world : First();

    /// <summary>
    /// Off (the app): one world for the whole process. On (test runs): each flow that makes or
    /// resets a world gets its own, so tests side by side never share a clock, input, screen or
    /// game. Set it once, before the first world is made.
    /// </summary>
    public static bool OnePerFlow
    {
        get => onePerFlow;
        set
        {
            if (value != onePerFlow && process is not null)
                throw new InvalidOperationException("World.OnePerFlow can change only before the first world is made");
            onePerFlow = value;
        }
    }

    private static bool onePerFlow;

    /// <summary>Raised after <see cref="Reset"/> installed a new world, so modules can register their systems with it.</summary>
    public static event Action<World>? Created;

    /// <summary>
    /// Tears the current world down (every object destroyed, systems told, services disposed) and
    /// starts an empty one on a clean engine: fresh time, no input held, the default screen, axes,
    /// physics settings, layer names and render settings, no canvases, scenes or templates. What a
    /// host set up (the clock, the preference store, the graphics device, the application's
    /// settings) carries over to the new world.
    /// </summary>
    public static World Reset()
    {
        var scope = OnePerFlow ? flowScope ?? NewScope() : null;
        var old = scope is not null ? scope.world : process;
        old?.Dispose();
        var w = new World(old);
        if (scope is not null)
            scope.world = w;
        else
            process = w;
        Created?.Invoke(w);
        return w;
    }

    private static World First()
    {
        lock (firstGate)
        {
            if (!OnePerFlow && process is { } made)
                return made;
            var w = new World(null);
            if (OnePerFlow)
                NewScope().world = w;
            else
                process = w;
            Created?.Invoke(w);
            return w;
        }
    }

    private static FlowScope NewScope()
    {
        var scope = new FlowScope();
        flow.Value = scope;
        return scope;
    }

    /// <summary>The world of one flow; threads and awaits started in the flow share the box, so a reset anywhere in it is seen everywhere in it.</summary>
    internal sealed class FlowScope
    {
        public World world = null!;
    }

    /// <summary>The calling flow's scope (null in the app's one-world mode or on a thread no flow started).</summary>
    internal static object? CurrentScope => flowScope;

    /// <summary>True while <see cref="Tick"/> runs.</summary>
    public bool InFrame => inTick;

    /// <summary>Number of live game objects.</summary>
    public int ObjectCount => objects.LiveCount;

    // --- systems ---

    public void AddSystem(IEngineSystem system)
    {
        if (systems.Contains(system))
            return;
        systems.Add(system);
        // Stable sort keeps registration order among equal Order values.
        var sorted = systems.OrderBy(s => s.Order).ToList();
        systems.Clear();
        systems.AddRange(sorted);
        systemOrder = systems.ToArray();
        if (system is IComponentObserver o)
            observers.Add(o);
    }

    public void RemoveSystem(IEngineSystem system)
    {
        if (!systems.Remove(system))
            return;
        systemOrder = systems.ToArray();
        if (system is IComponentObserver o)
            observers.Remove(o);
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in systems)
            if (s is T t)
                return t;
        return null;
    }

    public T GetOrAddSystem<T>(Func<T> create) where T : class, IEngineSystem
    {
        var s = GetSystem<T>();
        if (s is null)
        {
            s = create();
            AddSystem(s);
        }
        return s;
    }

    /// <summary>The registered systems in hook order; a snapshot, safe to walk while systems come and go.</summary>
    public IReadOnlyList<IEngineSystem> Systems => systemOrder;

    // --- the frame ---

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> seconds: fixed steps, Update, routines,
    /// LateUpdate, draw, end-of-frame routines, then the frame's destroys and scene loads.
    /// </summary>
    public void Tick(float unscaledDelta)
    {
        if (inTick)
            throw new InvalidOperationException("World.Tick called from inside a frame");
        if (disposed)
            throw new ObjectDisposedException(nameof(World));
        if (!(unscaledDelta >= 0f) || float.IsInfinity(unscaledDelta))
            throw new ArgumentOutOfRangeException(nameof(unscaledDelta), unscaledDelta, "frame time must be finite and >= 0");
        inTick = true;
        try
        {
            time.Begin(unscaledDelta);
            RunHook(static x => x.OnFrameBegin());
            Lifecycle.FlushStarts();
            RunFixedSteps();

            Lifecycle.FlushStarts();
            RunHook(static x => x.OnBeforeUpdate());
            // What that hook made (objects a network message spawned) updates this frame.
            Lifecycle.FlushStarts();
            RunList(updaters, static b => b.Update(), "Update");
            Routines.RunFramePhase();
            RunHook(static x => x.OnFrameUpdate());
            RunList(lateUpdaters, static b => b.LateUpdate(), "LateUpdate");
            RunHook(static x => x.OnLateUpdate());
            RunHook(static x => x.OnDraw());
            Routines.RunEndOfFramePhase();

            CollectTimedDestroys();
            ProcessDestroys();
            Scenes.RunPendingLoads();
            ProcessDestroys();
            RunHook(static x => x.OnFrameEnd());
            Compact();
        }
        finally
        {
            inTick = false;
        }
    }

    private void RunFixedSteps()
    {
        var t = time;
        double step = t.fixedStep;
        fixedAccumulator += t.frameDelta;
        // A small tolerance so 0.05 s really is two 0.02 s steps plus 0.01 s in single precision.
        const double tolerance = 1e-6;
        while (fixedAccumulator + tolerance >= step)
        {
            fixedAccumulator -= step;
            t.fixedStepTime += step;
            t.fixedUnscaledStepTime += step;
            t.inFixedStep = true;
            try
            {
                Lifecycle.FlushStarts();
                RunList(fixedUpdaters, static b => b.FixedUpdate(), "FixedUpdate");
                RunHook(static x => x.OnFixedStep());
                Routines.RunFixedPhase();
            }
            finally
            {
                t.inFixedStep = false;
            }
        }
        if (fixedAccumulator < 0)
            fixedAccumulator = 0;
    }

    /// <summary>Seconds of scaled time waiting for the next fixed step.</summary>
    public double FixedStepRemainder => fixedAccumulator;

    private static void RunList(SlotList<Behaviour> list, Action<Behaviour> call, string what)
    {
        int n = list.count;
        for (int i = 0; i < n; i++)
        {
            var b = list.items[i];
            if (b is null || !b.started)
                continue;
            try
            {
                call(b);
            }
            catch (Exception e)
            {
                ReportException(b, what, e);
            }
        }
    }

    private void Compact()
    {
        objects.Compact();
        updaters.Compact();
        fixedUpdaters.Compact();
        lateUpdaters.Compact();
        Routines.Compact();
    }

    internal static void ReportException(EngineObject? source, string what, Exception e)
    {
        string where = source is null ? "" : $" in {source.GetType().Name}.{what} on '{SafeName(source)}'";
        Log.Error($"[World] Exception{where}: {e}");
    }

    private static string SafeName(EngineObject o)
    {
        try
        {
            return o.name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    /// <summary>Calls one hook on every system. One added meanwhile joins from the next hook; one removed is not called again.</summary>
    private void RunHook(Action<IEngineSystem> call)
    {
        var order = systemOrder;
        for (int i = 0; i < order.Length; i++)
        {
            var s = order[i];
            if (!ReferenceEquals(order, systemOrder) && !systems.Contains(s))
                continue;
            Guard(s, call);
        }
    }

    private static void Guard(IEngineSystem s, Action<IEngineSystem> call)
    {
        try
        {
            call(s);
        }
        catch (Exception e)
        {
            Log.Error($"[World] Exception in system {s.GetType().Name}: {e}");
        }
    }

    // --- registries ---

    internal void Register(GameObject go)
    {
        objects.Add(go);
        go.sceneData = Scenes.ActiveData;
        Lifecycle.NoteCreated(go);
    }

    /// <summary>Every live object, roots and children, in creation order.</summary>
    internal IEnumerable<GameObject> AllObjects()
    {
        for (int i = 0; i < objects.count; i++)
        {
            var go = objects.items[i];
            if (go is not null && !go.IsDestroyed)
                yield return go;
        }
    }

    /// <summary>A snapshot of every live object.</summary>
    public GameObject[] GetAllObjects() => AllObjects().ToArray();

    internal void Enlist(Behaviour b)
    {
        var (f, u, l) = b.FrameCalls;
        if (f)
            fixedUpdaters.Add(b);
        if (u)
            updaters.Add(b);
        if (l)
            lateUpdaters.Add(b);
    }

    internal void Delist(Behaviour b)
    {
        fixedUpdaters.RemoveAt(b.fixedSlot);
        updaters.RemoveAt(b.updateSlot);
        lateUpdaters.RemoveAt(b.lateSlot);
    }

    internal void NotifyAdded(Component c)
    {
        for (int i = 0; i < observers.Count; i++)
            observers[i].OnComponentAdded(c);
    }

    internal void NotifyEnabled(Behaviour b)
    {
        for (int i = 0; i < observers.Count; i++)
            observers[i].OnBehaviourEnabled(b);
    }

    internal void NotifyDisabled(Behaviour b)
    {
        for (int i = 0; i < observers.Count; i++)
            observers[i].OnBehaviourDisabled(b);
    }

    private void NotifyDestroyed(Component c)
    {
        for (int i = 0; i < observers.Count; i++)
        {
            try
            {
                observers[i].OnComponentDestroyed(c);
            }
            catch (Exception e)
            {
                Log.Error($"[World] Exception in {observers[i].GetType().Name}.OnComponentDestroyed: {e}");
            }
        }
    }

    // --- destruction ---

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            timedDestroys.Add((obj, time.timeAsDouble + delay));
            return;
        }
        if (obj is GameObject go)
        {
            if (go.destroyQueued)
                return;
            go.destroyQueued = true;
        }
        destroyQueue.Add(obj);
    }

    private void CollectTimedDestroys()
    {
        if (timedDestroys.Count == 0)
            return;
        double now = time.timeAsDouble + 1e-6;
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
        {
            if (timedDestroys[i].due > now)
                continue;
            var target = timedDestroys[i].target;
            timedDestroys.RemoveAt(i);
            if (!target.IsDestroyed)
                ScheduleDestroy(target, 0f);
        }
    }

    private void ProcessDestroys()
    {
        // OnDestroy may queue more destroys; keep going until the queue is dry.
        for (int i = 0; i < destroyQueue.Count; i++)
            DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed)
            return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                break;
            case Transform t:
                Log.Error($"[World] Cannot destroy the Transform of '{t.gameObject.name}'; destroy the object instead");
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyComponent(Component c)
    {
        var go = c.gameObject;
        if (c is Behaviour b)
        {
            b.dying = true;
            b.StopAllCoroutines();
            Lifecycle.Refresh(b);
            if (b.awoken)
                Lifecycle.Invoke(b, static x => x.OnDestroy(), "OnDestroy");
        }
        NotifyDestroyed(c);
        go.components.Remove(c);
        c.IsDestroyed = true;
    }

    private void DestroyTree(GameObject root)
    {
        if (root.tearingDown)
            return; // destroyed again from one of its own OnDisable/OnDestroy calls
        var tree = new List<GameObject>();
        Collect(root, tree);
        foreach (var go in tree)
            go.tearingDown = true;
        int from = 0;
        while (from < tree.Count)
        {
            int to = tree.Count;
            TearDown(tree, from, to);
            from = to;
            // What the callbacks made or moved under the dying tree goes with it.
            AddNewMembers(root, tree);
        }
        foreach (var go in tree)
        {
            go.activeInHierarchyFlag = false;
            objects.RemoveAt(go.worldIndex);
            foreach (var c in go.components)
                c.IsDestroyed = true;
            go.IsDestroyed = true;
        }
        // The root, and anything a callback moved out of the tree, leave their live parents.
        foreach (var go in tree)
            if (go.transform.parent is { } p && !p.gameObject.IsDestroyed)
                go.transform.DetachFromParent();
    }

    /// <summary>OnDisable across the slice, then OnDestroy, then the observers are told.</summary>
    private void TearDown(List<GameObject> tree, int from, int to)
    {
        for (int i = from; i < to; i++)
            foreach (var c in tree[i].components)
                if (c is Behaviour b)
                    b.dying = true;
        for (int i = from; i < to; i++)
        {
            foreach (var c in tree[i].components.ToArray())
            {
                if (c is not Behaviour b)
                    continue;
                b.StopAllCoroutines();
                Lifecycle.Refresh(b);
            }
        }
        for (int i = from; i < to; i++)
        {
            foreach (var c in tree[i].components.ToArray())
            {
                if (c.IsDestroyed)
                    continue;
                if (c is Behaviour b && b.awoken)
                    Lifecycle.Invoke(b, static x => x.OnDestroy(), "OnDestroy");
                NotifyDestroyed(c);
            }
        }
    }

    private static void AddNewMembers(GameObject root, List<GameObject> tree)
    {
        var now = new List<GameObject>();
        Collect(root, now);
        foreach (var go in now)
        {
            if (go.tearingDown)
                continue;
            go.tearingDown = true;
            tree.Add(go);
        }
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.transform.children)
            Collect(child.gameObject, into);
    }

    /// <summary>Destroys every object not kept across loads (used by scene loading).</summary>
    internal void DestroyAllExcept(Scene.Data keep)
    {
        foreach (var go in AllObjects().ToArray())
            if (!go.IsDestroyed && go.transform.parent is null && go.sceneData != keep)
                DestroyNow(go);
    }

    /// <summary>Calls <paramref name="call"/> on every behaviour of every object active in the hierarchy.</summary>
    internal void Broadcast(Action<Behaviour> call, string what)
    {
        foreach (var go in AllObjects().ToArray())
        {
            if (!go.activeInHierarchy)
                continue;
            foreach (var c in go.components.ToArray())
                if (c is Behaviour { live: true } b)
                    Lifecycle.Invoke(b, call, what);
        }
    }

    private void Dispose()
    {
        if (disposed)
            return;
        foreach (var go in AllObjects().ToArray())
            if (!go.IsDestroyed && go.transform.parent is null)
                DestroyNow(go);
        foreach (var s in systems.ToArray())
            Guard(s, static x => x.OnWorldDisposed());
        systems.Clear();
        systemOrder = [];
        observers.Clear();
        Routines.Clear();
        Services.DisposeAll();
        disposed = true;
    }
}
