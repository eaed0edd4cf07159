/*
 * Lets one mesh triangle take part in the world's queries. Set derives the normal, the
 * centroid-relative support shape and the bounding box from three world-space corners, and must
 * run before any test. Ray casts work on the corners directly; the other tests hand the support
 * shape, posed at the centroid with no rotation, to the narrow phase.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Skirmish.Engine;

/// <summary>
/// One world-space triangle of a mesh collider. Ray casts are two-sided (a mesh authored with
/// either winding still stops rays); sweeps and overlaps treat it as a thin two-sided plate.
/// </summary>
internal sealed class TriangleProxy : PhysicsProxy
{
    public Vector3 v0, v1, v2;
    public Vector3 normal;
    private JVector centroid;
    private TriangleSupport support;

    public TriangleProxy(PhysicsEntry entry) : base(entry) { }

    public void Set(Vector3 a, Vector3 b, Vector3 c)
    {
        v0 = a; v1 = b; v2 = c;
        Vector3 n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        // A degenerate triangle has no usable cross product, so the normal falls back to up
        // instead of dividing by almost zero.
        normal = len > 1e-12f ? n / len : Vector3.UnitY;
        Vector3 ctr = (a + b + c) / 3f;
        centroid = ctr;
        support = new TriangleSupport(a - ctr, b - ctr, c - ctr);
        Vector3 min = Vector3.Min(a, Vector3.Min(b, c)) - new Vector3(1e-4f);
        Vector3 max = Vector3.Max(a, Vector3.Max(b, c)) + new Vector3(1e-4f);
        WorldBoundingBox = new JBoundingBox(min, max);
    }

    /// <summary>
    /// Solves for the barycentric u and v and the ray parameter t. For corners (0,0,0), (1,0,0),
    /// (0,0,1) and a ray from (0.25,2,0.25) along (0,-1,0), det is -1, u and v are 0.25 and t is 2;
    /// the stored normal (0,-1,0) is flipped to face up.
    /// </summary>
    public override bool RayCast(in JVector origin, in JVector direction, out JVector hitNormal, out float lambda)
    {
        hitNormal = JVector.Zero;
        lambda = float.PositiveInfinity;
        Vector3 o = V(origin), d = V(direction);
        Vector3 e1 = v1 - v0, e2 = v2 - v0;
        Vector3 p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // Near zero, the ray runs parallel to the plane or the triangle is degenerate. Testing the
        // absolute value lets rays from both sides hit.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        Vector3 s = o - v0;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        Vector3 qv = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, qv) * inv;
        if (v < 0f || u + v > 1f) return false;
        float t = Vector3.Dot(e2, qv) * inv;
        if (t <= 0f) return false;
        lambda = t;
        hitNormal = Vector3.Dot(normal, d) > 0f ? -normal : normal;
        return true;
    }

    public override bool Sweep<T>(in T shape, in JQuaternion q, in JVector pos, in JVector delta,
        out JVector pointOnShape, out JVector n, out float lambda)
    {
        bool hit = NarrowPhase.Sweep(shape, support, q, JQuaternion.Identity, pos, centroid, delta, JVector.Zero,
            out pointOnShape, out _, out n, out lambda);
        return SweepHit(hit, lambda);
    }

    public override bool Penetration<T>(in T shape, in JQuaternion q, in JVector pos, out JVector n, out float depth)
        => NarrowPhase.MprEpa(shape, support, q, JQuaternion.Identity, pos, centroid, out _, out _, out n, out depth);

    public override bool Contact<T>(in T shape, in JQuaternion q, in JVector pos, out JVector n, out float penetration)
        => NarrowPhase.Collision(shape, support, q, JQuaternion.Identity, pos, centroid, out _, out _, out n, out penetration);

    public override bool Overlaps<T>(in T shape, in JQuaternion q, in JVector pos)
        => NarrowPhase.Overlap(shape, support, q, JQuaternion.Identity, pos, centroid);

    /// <summary>
    /// Turns the pair test around: the other proxy tests this triangle as a plain support shape, so
    /// neither needs to know the other's type.
    /// </summary>
    public override bool Overlaps(PhysicsProxy other) => other.Overlaps(support, JQuaternion.Identity, centroid);

    public override void CollectLines(List<DebugLine> lines, DebugLineKind kind)
    {
        lines.Add(new DebugLine(v0, v1, kind));
        lines.Add(new DebugLine(v1, v2, kind));
        lines.Add(new DebugLine(v2, v0, kind));
    }
}
