/*
 * Answers ray, sweep, penetration, contact and overlap queries against one posed box, sphere or
 * capsule. A Set method must run first: it chooses the kind, builds the matching support primitive
 * and then sets the pose and world bounding box. Every query switches on that kind and passes the
 * primitive to Jitter's NarrowPhase, except rays against boxes and spheres, which are solved
 * directly. Shapes passed in by callers come first in those calls and this proxy second, which
 * fixes the direction of the normals.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skirmish.Engine;

internal enum ConvexKind { Box, Sphere, Capsule }

/// <summary>A posed box, sphere or capsule (the capsule's axis is its local Y).</summary>
internal sealed class ConvexProxy : PhysicsProxy
{
    public ConvexKind kind;
    public JVector position;
    public JQuaternion orientation = JQuaternion.Identity;
    /// <summary>
    /// Used by boxes only; radius serves spheres and capsules, halfLength capsules. Switching kind
    /// leaves the other fields at their old values, so check kind before reading them.
    /// </summary>
    public JVector halfExtents;
    public float radius;
    public float halfLength;
    /// <summary>
    /// Only the primitive that matches kind is current. They are separate fields because the narrow
    /// phase calls are generic over the concrete primitive type.
    /// </summary>
    private SupportPrimitives.Box box;
    private SupportPrimitives.Sphere sphere;
    private SupportPrimitives.Capsule capsule;

    public ConvexProxy(PhysicsEntry entry) : base(entry) { }

    public void SetBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        kind = ConvexKind.Box;
        // The floor keeps a box flattened by zero scale from losing all its volume.
        halfExtents = Vector3.Max(half, new Vector3(1e-4f));
        box = SupportPrimitives.CreateBox(halfExtents);
        SetPose(center, rotation);
    }

    public void SetSphere(Vector3 center, float r)
    {
        kind = ConvexKind.Sphere;
        radius = MathF.Max(r, 1e-4f);
        sphere = SupportPrimitives.CreateSphere(radius);
        SetPose(center, Quaternion.Identity);
    }

    public void SetCapsule(Vector3 center, Quaternion rotation, float r, float halfLen)
    {
        kind = ConvexKind.Capsule;
        radius = MathF.Max(r, 1e-4f);
        // Zero is allowed here: the capsule then has no straight part and is a sphere of the given
        // radius.
        halfLength = MathF.Max(halfLen, 0f);
        capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        SetPose(center, rotation);
    }

    /// <summary>
    /// Must come after kind and the primitive are set, because the bounding box is computed from
    /// both. Changing position or orientation directly would leave WorldBoundingBox stale, and
    /// CapsuleMover skips solids by that box.
    /// </summary>
    private void SetPose(Vector3 center, Quaternion rotation)
    {
        position = center;
        // RayBox undoes the rotation with the conjugate, which is the inverse only for a unit
        // quaternion.
        orientation = Quaternion.Normalize(rotation);
        JBoundingBox b;
        switch (kind)
        {
            case ConvexKind.Box: ShapeHelper.CalculateBoundingBox(box, orientation, position, out b); break;
            case ConvexKind.Sphere: b = new JBoundingBox(position - new JVector(radius), position + new JVector(radius)); break;
            default: ShapeHelper.CalculateBoundingBox(capsule, orientation, position, out b); break;
        }
        WorldBoundingBox = b;
    }

    public override bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        switch (kind)
        {
            case ConvexKind.Box: return RayBox(origin, direction, out normal, out lambda);
            case ConvexKind.Sphere: return RaySphere(origin, direction, out normal, out lambda);
            default:
                bool hit = NarrowPhase.RayCast(capsule, orientation, position, origin, direction, out lambda, out normal);
                // Brings the library's answer in line with the box and sphere cases: a ray
                // starting inside or touching, or one without a usable normal, counts as a miss
                // with lambda infinite and normal zero.
                if (!hit || lambda <= 0f || normal.LengthSquared() < 1e-12f) { lambda = float.PositiveInfinity; normal = JVector.Zero; return false; }
                return true;
        }
    }

    /// <summary>
    /// Slab test in the box's own frame: the ray is inside the box where its intervals for the
    /// three axes overlap. Lambda counts multiples of direction, not distance. With half extents 1,
    /// origin (-3, 0, 0) and direction (1, 0, 0), the X slab gives 2 to 4, so lambda is 2 and the
    /// normal (-1, 0, 0); direction (2, 0, 0) would give lambda 1.
    /// </summary>
    private bool RayBox(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = float.PositiveInfinity;
        JVector o = JVector.ConjugatedTransform(origin - position, orientation);
        JVector d = JVector.ConjugatedTransform(direction, orientation);
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float h = i == 0 ? halfExtents.X : i == 1 ? halfExtents.Y : halfExtents.Z;
            // Parallel to this pair of faces: dividing would blow up, and the ray either stays
            // between them all along or misses.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -h || oi > h) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-h - oi) * inv, t2 = (h - oi) * inv;
            float s = -1f;
            // After the swap t1 is the entry. A ray travelling toward negative enters through the
            // positive face, hence the sign change.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            // The latest entry over the axes is where the ray meets the box, so its axis and sign
            // give the face normal.
            if (t1 > tMin) { tMin = t1; axis = i; sign = s; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (axis < 0 || tMin <= 0f) return false; // starts inside, or the box is behind the ray
        JVector n = axis == 0 ? new JVector(sign, 0, 0) : axis == 1 ? new JVector(0, sign, 0) : new JVector(0, 0, sign);
        normal = JVector.Transform(n, orientation);
        lambda = tMin;
        return true;
    }

    /// <summary>
    /// Solves a·t² + 2b·t + c = 0 for the ray against the sphere. With radius 1 at the origin, a
    /// ray from (0, 0, -5) along (0, 0, 2) has a = 4, b = -10, c = 24 and disc = 4, so t = (10 - 2)
    /// / 4 = 2, which is the point z = -1.
    /// </summary>
    private bool RaySphere(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = float.PositiveInfinity;
        JVector m = origin - position;
        float a = JVector.Dot(direction, direction);
        float b = JVector.Dot(m, direction);
        float c = JVector.Dot(m, m) - radius * radius;
        if (c <= 0f || a < 1e-20f) return false; // inside, or no direction
        // The origin is outside here, so a direction leading away from the centre can't hit.
        if (b > 0f) return false;
        float disc = b * b - a * c;
        if (disc < 0f) return false;
        // The smaller root is the entry point; the larger one is where the ray leaves.
        float t = (-b - MathF.Sqrt(disc)) / a;
        if (t <= 0f) return false;
        lambda = t;
        normal = JVector.Normalize(origin + direction * t - position);
        return true;
    }

    /// <summary>
    /// Moves the given shape along delta while this proxy stands still (the zero vector is its own
    /// motion). Lambda is a fraction of delta. The normal points from the moving shape into this
    /// one, so CapsuleMover negates it to get the surface normal.
    /// </summary>
    public override bool Sweep<T>(in T shape, in JQuaternion q, in JVector pos, in JVector delta,
        out JVector pointOnShape, out JVector normal, out float lambda)
    {
        bool hit = kind switch
        {
            ConvexKind.Box => NarrowPhase.Sweep(shape, box, q, orientation, pos, position, delta, JVector.Zero, out pointOnShape, out _, out normal, out lambda),
            ConvexKind.Sphere => NarrowPhase.Sweep(shape, sphere, q, orientation, pos, position, delta, JVector.Zero, out pointOnShape, out _, out normal, out lambda),
            _ => NarrowPhase.Sweep(shape, capsule, q, orientation, pos, position, delta, JVector.Zero, out pointOnShape, out _, out normal, out lambda),
        };
        return SweepHit(hit, lambda);
    }

    /// <summary>
    /// The normal points into this proxy, so the caller separates the shapes by moving its own
    /// against the normal by depth, as CapsuleMover.Depenetrate does.
    /// </summary>
    public override bool Penetration<T>(in T shape, in JQuaternion q, in JVector pos, out JVector normal, out float depth)
    {
        return kind switch
        {
            ConvexKind.Box => NarrowPhase.MprEpa(shape, box, q, orientation, pos, position, out _, out _, out normal, out depth),
            ConvexKind.Sphere => NarrowPhase.MprEpa(shape, sphere, q, orientation, pos, position, out _, out _, out normal, out depth),
            _ => NarrowPhase.MprEpa(shape, capsule, q, orientation, pos, position, out _, out _, out normal, out depth),
        };
    }

    /// <summary>
    /// CapsuleMover falls back on this when a sweep starts in contact and its normal can't be
    /// relied on; it negates this normal too.
    /// </summary>
    public override bool Contact<T>(in T shape, in JQuaternion q, in JVector pos, out JVector normal, out float penetration)
    {
        return kind switch
        {
            ConvexKind.Box => NarrowPhase.Collision(shape, box, q, orientation, pos, position, out _, out _, out normal, out penetration),
            ConvexKind.Sphere => NarrowPhase.Collision(shape, sphere, q, orientation, pos, position, out _, out _, out normal, out penetration),
            _ => NarrowPhase.Collision(shape, capsule, q, orientation, pos, position, out _, out _, out normal, out penetration),
        };
    }

    public override bool Overlaps<T>(in T shape, in JQuaternion q, in JVector pos)
    {
        return kind switch
        {
            ConvexKind.Box => NarrowPhase.Overlap(shape, box, q, orientation, pos, position),
            ConvexKind.Sphere => NarrowPhase.Overlap(shape, sphere, q, orientation, pos, position),
            _ => NarrowPhase.Overlap(shape, capsule, q, orientation, pos, position),
        };
    }

    /// <summary>Half of the thinnest dimension: moving further than this per step may skip over thin things.</summary>
    public float MinHalfExtent => kind switch
    {
        ConvexKind.Box => MathF.Min(halfExtents.X, MathF.Min(halfExtents.Y, halfExtents.Z)),
        _ => radius,
    };

    /// <summary>Whether this shape, moved to its pose from <paramref name="from"/>, touched <paramref name="other"/> on the way.</summary>
    public bool SweptInto(PhysicsProxy other, in JVector from)
    {
        JVector delta = position - from;
        return kind switch
        {
            ConvexKind.Box => other.Sweep(box, orientation, from, delta, out _, out _, out _),
            ConvexKind.Sphere => other.Sweep(sphere, orientation, from, delta, out _, out _, out _),
            _ => other.Sweep(capsule, orientation, from, delta, out _, out _, out _),
        };
    }

    /// <summary>Overlap with another posed convex proxy (trigger pairs).</summary>
    public override bool Overlaps(PhysicsProxy other)
    {
        return kind switch
        {
            ConvexKind.Box => other.Overlaps(box, orientation, position),
            ConvexKind.Sphere => other.Overlaps(sphere, orientation, position),
            _ => other.Overlaps(capsule, orientation, position),
        };
    }

    public override void CollectLines(List<DebugLine> lines, DebugLineKind lineKind)
    {
        Vector3 c = V(position);
        Quaternion q = new(orientation.X, orientation.Y, orientation.Z, orientation.W);
        switch (kind)
        {
            case ConvexKind.Box: DebugShapes.Box(lines, c, q, V(halfExtents), lineKind); break;
            case ConvexKind.Sphere: DebugShapes.Sphere(lines, c, radius, lineKind); break;
            default: DebugShapes.Capsule(lines, c, q, radius, halfLength, lineKind); break;
        }
    }
}
