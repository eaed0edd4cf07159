using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// The physics module of one <see cref="World"/>: the collider and body registries (kept from the
/// world's component notifications), the collision world, and the fixed-step work: bodies move,
/// then trigger events go out. Colliders are re-synced from their transforms at the start of
/// each frame and each fixed step; moving ones (with a body or controller, or seen moving) also
/// before every query.
/// </summary>
internal sealed class PhysicsSystem : IEngineSystem, IComponentObserver
{
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> watched = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly List<TriggerEvent> events = new();
    private readonly List<Behaviour> receivers = new();

    public readonly PhysicsWorld physics = new();
    internal readonly CapsuleMover mover = new();

    public int Order => -100;

    /// <summary>The physics of the current world.</summary>
    public static PhysicsSystem Current
    {
        get
        {
            var w = World.Current;
            return w.GetSystem<PhysicsSystem>() ?? Install(w);
        }
    }

    internal static PhysicsSystem Install(World w) => w.GetOrAddSystem(() => new PhysicsSystem());

    public IReadOnlyList<Collider> Colliders => colliders;

    // --- registries ---

    public void OnComponentAdded(Component component)
    {
        if (component is Rigidbody rb)
        {
            bodies.Add(rb);
            foreach (var c in rb.GetComponentsInChildren<Collider>(true)) Watch(c);
        }
    }

    public void OnBehaviourEnabled(Behaviour behaviour)
    {
        if (behaviour is not Collider c || colliders.Contains(c)) return;
        colliders.Add(c);
        if (c is CharacterController || c.attachedRigidbody != null) Watch(c);
        c.SyncShape(force: true);
        physics.Add(c.entry);
    }

    public void OnBehaviourDisabled(Behaviour behaviour)
    {
        if (behaviour is Collider c) Unregister(c);
    }

    public void OnComponentDestroyed(Component component)
    {
        switch (component)
        {
            case Collider c: Unregister(c); break;
            case Rigidbody rb: bodies.Remove(rb); break;
        }
    }

    private void Unregister(Collider c)
    {
        if (!colliders.Remove(c)) return;
        watched.Remove(c);
        c.watched = false;
        physics.Remove(c.entry);
    }

    private void Watch(Collider c)
    {
        if (c.watched) return;
        c.watched = true;
        watched.Add(c);
    }

    // --- syncing ---

    /// <summary>Re-reads every registered collider's transform and layer; a collider seen moving is watched from then on.</summary>
    public void SyncAll()
    {
        foreach (var c in colliders)
        {
            int before = c.entry.version;
            c.SyncShape(force: false);
            if (c.entry.version != before && !c.watched) Watch(c);
        }
    }

    /// <summary>Before a query: only the colliders that move.</summary>
    public void SyncMoving()
    {
        for (int i = 0; i < watched.Count; i++) watched[i].SyncShape(force: false);
    }

    public void OnFrameBegin() => SyncAll();

    public void OnBeforeUpdate() => SyncAll();

    public void OnFixedStep()
    {
        SyncAll();
        float dt = Time.fixedDeltaTime;
        var moving = ScratchLists<Rigidbody>.Rent(bodies);
        foreach (var rb in moving) rb.Integrate(dt);
        ScratchLists<Rigidbody>.Return(moving);
        SyncMoving();
        foreach (var rb in bodies) QueueSweeps(rb);
        events.Clear();
        physics.StepTriggers(events);
        foreach (var e in events) Dispatch(e);
    }

    /// <summary>Trigger colliders on a body that moved more than half their thickness are swept, not just tested where they stopped.</summary>
    private void QueueSweeps(Rigidbody rb)
    {
        if (rb.lastStep == Vector3.Zero || rb.IsDestroyed) return;
        float step = rb.lastStep.Length();
        rb.gameObject.GetComponentsInChildren(false, sweepScratch);
        foreach (var c in sweepScratch)
        {
            if (!c.isTrigger || c.entry.world == null || c.entry.Convex is not { } convex) continue;
            if (step <= convex.MinHalfExtent) continue;
            physics.triggers.AddSweep(c.entry, PhysicsProxy.V(convex.position) - rb.lastStep);
        }
    }

    private readonly List<Collider> sweepScratch = new();

    public void OnWorldDisposed()
    {
        // the grid was baked from this world's map
        NavMesh.RemoveAllData();
        colliders.Clear();
        watched.Clear();
        bodies.Clear();
    }

    // --- trigger events ---

    private void Dispatch(in TriggerEvent e)
    {
        if (e.trigger.owner is not Collider trigger || e.other.owner is not Collider other) return;
        Send(trigger, other, e.phase);
        Send(other, trigger, e.phase);
    }

    /// <summary>Calls the live behaviours of <paramref name="self"/>'s object, and of its body's object when that differs.</summary>
    private void Send(Collider self, Collider other, TriggerPhase phase)
    {
        if (self.IsDestroyed) return;
        receivers.Clear();
        self.gameObject.GetComponents(receivers);
        var rb = self.attachedRigidbody;
        if (rb != null && rb.gameObject != self.gameObject) rb.gameObject.CollectComponents(receivers);
        var snapshot = ScratchLists<Behaviour>.Rent(receivers);
        try
        {
            foreach (var b in snapshot)
            {
                if (!b.isActiveAndEnabled || b.IsDestroyed) continue;
                switch (phase)
                {
                    case TriggerPhase.Enter: Lifecycle.Invoke(b, other, static (x, o) => x.OnTriggerEnter(o), "OnTriggerEnter"); break;
                    case TriggerPhase.Stay: Lifecycle.Invoke(b, other, static (x, o) => x.OnTriggerStay(o), "OnTriggerStay"); break;
                    default: Lifecycle.Invoke(b, other, static (x, o) => x.OnTriggerExit(o), "OnTriggerExit"); break;
                }
            }
        }
        finally
        {
            ScratchLists<Behaviour>.Return(snapshot);
        }
    }

    // --- debug ---

    public void CollectLines(List<DebugLine> lines)
    {
        SyncMoving();
        foreach (var c in colliders)
        {
            var kind = c is CharacterController ? DebugLineKind.Controller : c.isTrigger ? DebugLineKind.Trigger : DebugLineKind.Solid;
            foreach (var p in c.entry.proxies) p.CollectLines(lines, kind);
        }
    }

    
}
