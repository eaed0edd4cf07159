using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Skirmish.Engine;

/// <summary>
/// A component that can be enabled and receives the frame calls. Order per object: Awake (once,
/// when first active in the hierarchy, even if disabled), OnEnable, Start (once, before the first
/// FixedUpdate/Update), FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy. Inactive objects
/// and disabled behaviours get no frame calls. Exceptions thrown by these calls are logged and
/// do not stop the frame.
/// </summary>
public class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, (bool fixedUpdate, bool update, bool lateUpdate)> overrides = new();

    internal bool enabledFlag = true;
    internal bool awoken;
    internal bool started;
    internal bool live;
    internal bool startQueued;
    internal bool dying;
    internal int updateSlot = -1;
    internal int fixedSlot = -1;
    internal int lateSlot = -1;
    internal List<Coroutine>? routines;

    /// <summary>Whether this behaviour wants frame calls; it gets them only while also active in the hierarchy.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
                return;
            enabledFlag = value;
            if (!IsDestroyed)
                World.Current.Lifecycle.Refresh(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and its OnEnable has run.</summary>
    public bool isActiveAndEnabled => live;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationFocus(bool focused) { }
    public virtual void OnApplicationQuit() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnControllerColliderHit(ControllerColliderHit hit) { }

    // --- routines ---

    /// <summary>Runs <paramref name="routine"/> up to its first yield now, then once per frame as its yields allow.
    /// Ends when this object is deactivated or destroyed (disabling the behaviour does not end it).</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return World.Current.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.owner == this)
            World.Current.Routines.Stop(routine);
    }

    /// <summary>Stops the routine that was started with this enumerator.</summary>
    public void StopCoroutine(IEnumerator routine)
    {
        if (routines is null)
            return;
        foreach (var c in routines.ToArray())
            if (c.root == routine)
                World.Current.Routines.Stop(c);
    }

    public void StopAllCoroutines()
    {
        if (routines is null || routines.Count == 0)
            return;
        foreach (var c in routines.ToArray())
            World.Current.Routines.Stop(c);
    }

    // --- which frame calls a type overrides, so the loop skips empty ones ---

    internal (bool fixedUpdate, bool update, bool lateUpdate) FrameCalls => overrides.GetOrAdd(GetType(), static t =>
        (Overrides(t, nameof(FixedUpdate)), Overrides(t, nameof(Update)), Overrides(t, nameof(LateUpdate))));

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
