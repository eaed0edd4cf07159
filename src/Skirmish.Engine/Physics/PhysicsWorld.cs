using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Skirmish.Engine;

/// <summary>
/// The collision world: a broadphase tree of posed shapes with layers and trigger flags, answering
/// ray casts, sweeps and overlaps. It knows nothing of game objects; components feed it entries.
/// Main thread only.
/// </summary>
internal sealed partial class PhysicsWorld
{
    // Pairs are never enumerated through the tree (triggers keep their own pair set), so the
    // pair filter rejects everything and the tree stores no pairs.
    private readonly DynamicTree tree = new((_, _) => false);
    private readonly List<PhysicsEntry> entries = new();
    private readonly List<PhysicsProxy> candidates = new();
    private int stamp;
    internal readonly TriggerTracker triggers;

    public PhysicsWorld() => triggers = new TriggerTracker(this);

    /// <summary>Finds this step's trigger enters, stays and exits.</summary>
    public void StepTriggers(List<TriggerEvent> events) => triggers.Step(events);

    public IReadOnlyList<PhysicsEntry> Entries => entries;

    /// <summary>The layer collision rules used by controllers and triggers.</summary>
    public LayerCollisionMatrix layers = LayerCollisionMatrix.Global;

    public void Add(PhysicsEntry entry)
    {
        if (entry.world == this) return;
        if (entry.world != null) throw new InvalidOperationException("The entry belongs to another physics world.");
        entry.world = this;
        entry.worldIndex = entries.Count;
        entries.Add(entry);
        Refresh(entry);
        triggers.OnAdded(entry);
    }

    public void Remove(PhysicsEntry entry)
    {
        if (entry.world != this) return;
        RemoveProxies(entry);
        int i = entry.worldIndex;
        var last = entries[^1];
        entries[i] = last;
        last.worldIndex = i;
        entries.RemoveAt(entries.Count - 1);
        entry.worldIndex = -1;
        entry.world = null;
        triggers.OnRemoved(entry);
    }

    internal void RemoveProxies(PhysicsEntry entry)
    {
        foreach (var p in entry.proxies)
        {
            if (!p.inTree) continue;
            tree.RemoveProxy(p);
            p.inTree = false;
        }
    }

    /// <summary>Brings the tree up to date with the entry's proxies (added, moved or unchanged).</summary>
    internal void Refresh(PhysicsEntry entry)
    {
        foreach (var p in entry.proxies)
        {
            if (!p.inTree)
            {
                tree.AddProxy(p, false);
                p.inTree = true;
                continue;
            }
            var box = p.WorldBoundingBox;
            var fat = tree.Nodes[((IDynamicTreeProxy)p).NodePtr].ExpandedBox;
            if (!fat.Contains(box))
                tree.Update(p);
        }
        triggers.OnChanged(entry);
    }

    /// <summary>Bounding-box candidates (proxies) overlapping <paramref name="box"/>, in a reused list.</summary>
    internal List<PhysicsProxy> Candidates(in JBoundingBox box)
    {
        candidates.Clear();
        var sink = new ProxySink(candidates);
        tree.Query(ref sink, box);
        return candidates;
    }

    /// <summary>Fills <paramref name="list"/> with candidates overlapping <paramref name="box"/> (for callers that nest queries).</summary>
    internal void Candidates(in JBoundingBox box, List<PhysicsProxy> list)
    {
        list.Clear();
        var sink = new ProxySink(list);
        tree.Query(ref sink, box);
    }

    private int NextStamp() => ++stamp == 0 ? ++stamp : stamp;
}
