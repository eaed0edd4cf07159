/*
 * Answers the ray, sphere-sweep and overlap queries of the collision world. Queries take proxies
 * from the broadphase tree, drop those the filter rejects, and turn narrow-phase results into
 * world-space hits or entries. A mesh entry has one proxy per triangle, so the list queries reduce
 * their results to one per entry. Scratch lists, the stored ray filter and the stamps are shared,
 * so one query must finish before the next one starts.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Skirmish.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>Longest sweep or ray; "infinite" distances are clamped to this (the float world is a few km).</summary>
    public const float MaxQueryDistance = 10000f;

    private readonly List<PhysicsHit> hitScratch = new();
    /// <summary>
    /// Set just before the tree call, because the cached delegate reads this field instead of
    /// capturing a filter; one delegate can then serve later ray casts without a new closure.
    /// </summary>
    private QueryFilter rayFilter;
    private DynamicTree.RayCastFilterPre? rayPre;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, in QueryFilter filter, out PhysicsHit hit)
    {
        hit = default;
        // The negated comparison also rejects a NaN distance. With the direction at unit length,
        // the lambda below is a distance in world units.
        if (!Normalize(ref direction) || !(maxDistance > 0f)) return false;
        maxDistance = MathF.Min(maxDistance, MaxQueryDistance);
        rayFilter = filter;
        rayPre ??= p => p is PhysicsProxy pp && rayFilter.Accept(pp.entry);
        if (!tree.RayCast(origin, direction, maxDistance, rayPre, null, out var proxy, out var n, out float lambda))
            return false;
        if (proxy is not PhysicsProxy pp || lambda > maxDistance) return false;
        hit = new PhysicsHit { entry = pp.entry, distance = lambda, point = origin + direction * lambda, normal = PhysicsProxy.V(n) };
        return true;
    }

    /// <summary>Every entry the ray meets within <paramref name="maxDistance"/>, one hit per entry, nearest first.</summary>
    public void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, in QueryFilter filter, List<PhysicsHit> results)
    {
        results.Clear();
        if (!Normalize(ref direction) || !(maxDistance > 0f)) return;
        maxDistance = MathF.Min(maxDistance, MaxQueryDistance);
        candidates.Clear();
        var sink = new ProxySink(candidates);
        JVector o = origin, d = direction;
        tree.Query(ref sink, o, d);
        hitScratch.Clear();
        foreach (var p in candidates)
        {
            if (!filter.Accept(p.entry)) continue;
            if (p.RayCast(o, d, out var n, out float lambda) && lambda <= maxDistance)
                hitScratch.Add(new PhysicsHit { entry = p.entry, distance = lambda, point = origin + direction * lambda, normal = PhysicsProxy.V(n) });
        }
        KeepNearestPerEntry(hitScratch, results);
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, in QueryFilter filter, out PhysicsHit hit)
    {
        // The 1e-4 floor keeps a zero radius from reducing the sphere to a point.
        SweepAll(SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f)), JQuaternion.Identity, origin, radius,
            direction, maxDistance, filter, hitScratch, firstOnly: true);
        if (hitScratch.Count == 0) { hit = default; return false; }
        hit = hitScratch[0];
        return true;
    }

    /// <summary>
    /// Sweeps a sphere; entries it already overlaps at the start are skipped (so a cast from inside a
    /// character's own capsule doesn't return that capsule). One hit per entry, nearest first.
    /// </summary>
    public void SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, in QueryFilter filter, List<PhysicsHit> results)
    {
        SweepAll(SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f)), JQuaternion.Identity, origin, radius,
            direction, maxDistance, filter, results, firstOnly: false);
    }

    /// <summary>
    /// With firstOnly, results holds just the nearest hit so far; otherwise raw hits gather in
    /// hitScratch and are then sorted and reduced to one per entry.
    /// </summary>
    private void SweepAll<T>(in T shape, in JQuaternion q, Vector3 origin, float reach, Vector3 direction, float maxDistance,
        in QueryFilter filter, List<PhysicsHit> results, bool firstOnly) where T : struct, ISupportMappable
    {
        results.Clear();
        if (!Normalize(ref direction) || !(maxDistance >= 0f)) return;
        maxDistance = MathF.Min(maxDistance, MaxQueryDistance);
        Vector3 delta = direction * maxDistance;
        var r = new Vector3(reach);
        // Covers the whole swept volume: the box around the start and end positions, grown by
        // reach on each side. From x = 0 to x = 10 with reach 0.5 it spans -0.5 to 10.5.
        var box = new JBoundingBox(Vector3.Min(origin, origin + delta) - r, Vector3.Max(origin, origin + delta) + r);
        var list = Candidates(box);
        var raw = firstOnly ? results : hitScratch;
        raw.Clear();
        JVector pos = origin, jd = delta;
        float best = float.PositiveInfinity;
        foreach (var p in list)
        {
            if (!filter.Accept(p.entry)) continue;
            if (!p.Sweep(shape, q, pos, jd, out var pa, out var n, out float lambda)) continue;
            if (lambda <= 0f || n.LengthSquared() < 1e-12f) continue; // overlapping at the start
            // Lambda is a fraction of delta here: 0.25 with maxDistance 10 is a distance of 2.5.
            float dist = lambda * maxDistance;
            if (firstOnly && dist >= best) continue;
            // The contact point is taken at the shape's start pose, so it is carried along by the
            // travelled part of delta. The proxy's normal points from the shape toward the surface
            // and is negated to face the caster.
            var h = new PhysicsHit
            {
                entry = p.entry,
                distance = dist,
                point = PhysicsProxy.V(pa) + delta * lambda,
                normal = -Vector3.Normalize(PhysicsProxy.V(n)),
            };
            if (firstOnly) { raw.Clear(); best = dist; }
            raw.Add(h);
        }
        if (!firstOnly) KeepNearestPerEntry(raw, results);
    }

    /// <summary>Entries overlapping a sphere, one each, in creation order.</summary>
    public void OverlapSphere(Vector3 center, float radius, in QueryFilter filter, List<PhysicsEntry> results)
    {
        var r = new Vector3(radius);
        Overlap(SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f)), JQuaternion.Identity, center,
            new JBoundingBox(center - r, center + r), filter, results, firstOnly: false);
    }

    public bool CheckSphere(Vector3 center, float radius, in QueryFilter filter)
    {
        var r = new Vector3(radius);
        entryScratch.Clear();
        Overlap(SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f)), JQuaternion.Identity, center,
            new JBoundingBox(center - r, center + r), filter, entryScratch, firstOnly: true);
        return entryScratch.Count > 0;
    }

    public void OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, in QueryFilter filter, List<PhysicsEntry> results)
    {
        // Half extents of zero or below are raised to 1e-4 so the box keeps some volume on each
        // axis.
        var shape = SupportPrimitives.CreateBox(Vector3.Max(halfExtents, new Vector3(1e-4f)));
        JQuaternion q = Quaternion.Normalize(rotation);
        ShapeHelperBox(shape, q, center, out var box);
        Overlap(shape, q, center, box, filter, results, firstOnly: false);
    }

    private readonly List<PhysicsEntry> entryScratch = new();

    private static void ShapeHelperBox(in SupportPrimitives.Box shape, in JQuaternion q, Vector3 center, out JBoundingBox box)
        => Jitter2.Collision.Shapes.ShapeHelper.CalculateBoundingBox(shape, q, center, out box);

    private void Overlap<T>(in T shape, in JQuaternion q, Vector3 center, in JBoundingBox box, in QueryFilter filter,
        List<PhysicsEntry> results, bool firstOnly) where T : struct, ISupportMappable
    {
        results.Clear();
        int mark = NextStamp();
        JVector pos = center;
        foreach (var p in Candidates(box))
        {
            var e = p.entry;
            if (e.queryStamp == mark || !filter.Accept(e)) continue;
            // The tree works with expanded boxes; this check against the exact box spares the
            // narrow phase some false candidates.
            if (JBoundingBox.Disjoint(p.WorldBoundingBox, box)) continue;
            if (!p.Overlaps(shape, q, pos)) continue;
            // Stamped only after a real overlap, so a miss on one triangle leaves the entry's
            // others to be tested, while a hit lets the rest be skipped.
            e.queryStamp = mark;
            results.Add(e);
            if (firstOnly) return;
        }
        results.Sort(static (a, b) => a.id.CompareTo(b.id));
    }

    /// <summary>
    /// After the ascending sort, the first hit of an entry is its nearest, so later hits already
    /// carrying the current stamp are dropped: A at 3, B at 2 and A at 1 give A at 1, B at 2.
    /// </summary>
    private void KeepNearestPerEntry(List<PhysicsHit> raw, List<PhysicsHit> results)
    {
        raw.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        int mark = NextStamp();
        if (!ReferenceEquals(raw, results)) results.Clear();
        int w = 0;
        for (int i = 0; i < raw.Count; i++)
        {
            var h = raw[i];
            if (h.entry.queryStamp == mark) continue;
            h.entry.queryStamp = mark;
            if (ReferenceEquals(raw, results)) raw[w++] = h;
            else results.Add(h);
        }
        if (ReferenceEquals(raw, results)) raw.RemoveRange(w, raw.Count - w);
    }

    /// <summary>
    /// Fails on near-zero, NaN or infinite length and then leaves v unchanged; the negated
    /// comparison is what catches NaN.
    /// </summary>
    private static bool Normalize(ref Vector3 v)
    {
        float len = v.Length();
        if (!(len > 1e-12f) || float.IsInfinity(len)) return false;
        v /= len;
        return true;
    }
}
