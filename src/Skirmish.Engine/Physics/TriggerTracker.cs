/*
 * Turns overlaps between trigger entries and other entries into Enter, Stay and Exit events.
 * OnAdded, OnChanged, OnRemoved and AddSweep only record work. Step runs the tests, gathers hits
 * in found and pendingPairs, compares them with pairs, the overlaps kept from the last step, and
 * then drops the recorded work. A pair with neither entry touched is carried over untested.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Skirmish.Engine;

/// <summary>
/// Keeps the set of overlapping (trigger, other) entry pairs. Only entries that were added, moved,
/// changed or removed since the last step are re-tested, so a still world costs nothing.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld world;
    private readonly Dictionary<long, (PhysicsEntry trigger, PhysicsEntry other)> pairs = new();
    private readonly HashSet<PhysicsEntry> dirty = new();
    private readonly HashSet<PhysicsEntry> removed = new();
    private readonly List<PhysicsEntry> triggerEntries = new();
    private readonly HashSet<long> found = new();
    private readonly List<long> scratchKeys = new();
    /// <summary>
    /// Shared result buffer for world.Candidates; EntriesOverlap uses it as well, so it must not be
    /// called from inside a loop over near.
    /// </summary>
    private readonly List<PhysicsProxy> near = new();
    private int matrixVersion = -1;
    private readonly List<(PhysicsEntry trigger, Vector3 from)> sweeps = new();

    public TriggerTracker(PhysicsWorld world) => this.world = world;

    public int PairCount => pairs.Count;
    public int TriggerCount => triggerEntries.Count;

    public void OnAdded(PhysicsEntry e)
    {
        // An entry removed and added back before the next step is merely dirty, so a pair that
        // still overlaps gets Stay, not Exit and Enter.
        removed.Remove(e);
        dirty.Add(e);
        // Adding an entry that is already a trigger reports a change first, which lists it.
        if (e.isTrigger && !triggerEntries.Contains(e)) triggerEntries.Add(e);
    }

    public void OnChanged(PhysicsEntry e)
    {
        if (e.world != world) return;
        dirty.Add(e);
        bool listed = triggerEntries.Contains(e);
        if (e.isTrigger && !listed) triggerEntries.Add(e);
        else if (!e.isTrigger && listed) triggerEntries.Remove(e);
    }

    public void OnRemoved(PhysicsEntry e)
    {
        // A removed entry is not tested again; its place in removed is what makes Step end its
        // pairs.
        dirty.Remove(e);
        removed.Add(e);
        triggerEntries.Remove(e);
    }

    /// <summary>Re-tests what changed and appends this step's exit, enter and stay events.</summary>
    public void Step(List<TriggerEvent> events)
    {
        // A new layer matrix version can change which pairs may collide, so every entry is
        // re-tested.
        if (matrixVersion != world.layers.version)
        {
            matrixVersion = world.layers.version;
            foreach (var e in world.Entries) dirty.Add(e);
        }
        found.Clear();
        pendingPairs.Clear();
        foreach (var d in dirty) FindPartners(d);
        foreach (var (t, from) in sweeps) FindSwept(t, from);
        sweeps.Clear();

        scratchKeys.Clear();
        foreach (var (key, pair) in pairs)
        {
            bool touched = dirty.Contains(pair.trigger) || dirty.Contains(pair.other)
                || removed.Contains(pair.trigger) || removed.Contains(pair.other);
            // A touched pair that no test found again has ended.
            if (touched && !found.Contains(key))
            {
                scratchKeys.Add(key);
                events.Add(new TriggerEvent(TriggerPhase.Exit, pair.trigger, pair.other));
            }
        }
        foreach (var key in scratchKeys) pairs.Remove(key);

        // Runs before new pairs are stored, so a pair's first step gives Enter alone and Stay can
        // only follow from the next.
        foreach (var (_, pair) in pairs)
            events.Add(new TriggerEvent(TriggerPhase.Stay, pair.trigger, pair.other));
        foreach (var (key, pair) in pendingPairs)
        {
            if (pairs.ContainsKey(key)) continue;
            pairs[key] = pair;
            events.Add(new TriggerEvent(TriggerPhase.Enter, pair.trigger, pair.other));
        }
        dirty.Clear();
        removed.Clear();
    }

    private readonly Dictionary<long, (PhysicsEntry trigger, PhysicsEntry other)> pendingPairs = new();

    private void FindPartners(PhysicsEntry d)
    {
        // An entry without proxies finds nothing, and since it is dirty its old pairs then exit.
        if (d.world != world || d.proxies.Count == 0) return;
        if (d.isTrigger)
        {
            foreach (var p in d.proxies)
            {
                world.Candidates(p.WorldBoundingBox, near);
                foreach (var q in near)
                {
                    var e = q.entry;
                    if (ReferenceEquals(e, d) || !world.layers.Collides(d.layer, e.layer)) continue;
                    long key = Key(d, e);
                    if (found.Contains(key)) continue;
                    if (p.Overlaps(q)) Found(key, d, e);
                }
            }
            return;
        }
        // A non-trigger can pair only with triggers, so it walks that list instead of querying the
        // world.
        foreach (var t in triggerEntries)
        {
            if (ReferenceEquals(t, d) || !world.layers.Collides(d.layer, t.layer)) continue;
            if (JBoundingBox.Disjoint(t.bounds, d.bounds)) continue;
            long key = Key(t, d);
            if (found.Contains(key)) continue;
            if (EntriesOverlap(t, d)) Found(key, t, d);
        }
    }

    /// <summary>
    /// A fast trigger (a projectile) moved from <paramref name="from"/> (its shape centre) this step:
    /// what it passed through counts as touched this step, even if it is already past it.
    /// </summary>
    public void AddSweep(PhysicsEntry trigger, Vector3 from) => sweeps.Add((trigger, from));

    private void FindSwept(PhysicsEntry t, Vector3 from)
    {
        if (t.world != world || !t.isTrigger || t.Convex is not { } c) return;
        var delta = PhysicsProxy.V(c.position) - from;
        var b = c.WorldBoundingBox;
        // Merges the current box with the same box moved back to the start: with x from 9 to 11,
        // centre 10 and from 0, delta is 10 and the merged range is -1 to 11.
        var swept = JBoundingBox.CreateMerged(b, new JBoundingBox(b.Min - (JVector)delta, b.Max - (JVector)delta));
        world.Candidates(swept, near);
        foreach (var q in near)
        {
            var e = q.entry;
            if (ReferenceEquals(e, t) || !world.layers.Collides(t.layer, e.layer)) continue;
            long key = Key(t, e);
            if (found.Contains(key)) continue;
            if (c.SweptInto(q, from)) Found(key, t, e);
        }
    }

    private void Found(long key, PhysicsEntry trigger, PhysicsEntry other)
    {
        found.Add(key);
        // A tracked pair keeps its order. In a new pair of two triggers the lower id takes the
        // trigger role: trigger 7 with other 3 is stored as (3, 7).
        if (pairs.TryGetValue(key, out var existing)) pendingPairs[key] = existing;
        else pendingPairs[key] = other.isTrigger && other.id < trigger.id ? (other, trigger) : (trigger, other);
    }

    private bool EntriesOverlap(PhysicsEntry a, PhysicsEntry b)
    {
        // the smaller side drives: test its proxies against the other's proxies near them
        var (small, large) = a.proxies.Count <= b.proxies.Count ? (a, b) : (b, a);
        foreach (var p in small.proxies)
        {
            if (large.proxies.Count == 1)
            {
                if (!JBoundingBox.Disjoint(p.WorldBoundingBox, large.proxies[0].WorldBoundingBox)
                    && p.Overlaps(large.proxies[0])) return true;
                continue;
            }
            world.Candidates(p.WorldBoundingBox, near);
            foreach (var q in near)
                if (ReferenceEquals(q.entry, large) && p.Overlaps(q)) return true;
        }
        return false;
    }

    private static long Key(PhysicsEntry a, PhysicsEntry b)
    {
        int lo = Math.Min(a.id, b.id), hi = Math.Max(a.id, b.id);
        // The lower id fills the high half, so 3 and 7 give 3 * 2^32 + 7 in either order. The uint
        // cast keeps a negative id from sign-extending over the high half.
        return ((long)lo << 32) | (uint)hi;
    }
}
