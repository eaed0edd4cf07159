using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Skirmish.Engine;

/// <summary>One contact found while moving a capsule.</summary>
internal struct MoverContact
{
    public PhysicsEntry entry;
    public Vector3 point;
    /// <summary>Surface normal, pointing out of the obstacle toward the capsule.</summary>
    public Vector3 normal;
}

/// <summary>The capsule and rules of one move: an upright capsule given by its centre.</summary>
internal struct CapsuleMoverSettings
{
    public float radius;
    /// <summary>Half the straight part (height / 2 − radius, at least 0).</summary>
    public float halfLength;
    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float skin;
    public float stepOffset;
    public float slopeLimitDegrees;
    /// <summary>Layers that block the capsule.</summary>
    public int collideMask;
    /// <summary>The capsule's own entry, never an obstacle.</summary>
    public PhysicsEntry? self;
    /// <summary>Whether the previous move ended on walkable ground (stepping up needs it).</summary>
    public bool wasGrounded;
}

/// <summary>
/// Collide and slide for an upright capsule: push out of overlaps, then an up pass (upward motion
/// plus the step offset when grounded), a side pass (horizontal motion, steep slopes act as walls),
/// and a down pass (downward motion plus the step taken back). Sweeps run against the candidates of
/// one broadphase query per move.
/// </summary>
internal sealed class CapsuleMover
{
    private enum Pass { Up, Side, Down }

    private readonly List<PhysicsProxy> solids = new();
    private SupportPrimitives.Capsule capsule;
    private CapsuleMoverSettings s;
    private float slopeCos;
    private bool groundHit;
    private bool steepHit;
    private Vector3 groundPoint;
    private Vector3 edgePoint;

    public CollisionFlags Move(PhysicsWorld world, ref Vector3 center, Vector3 motion, in CapsuleMoverSettings settings, List<MoverContact>? contacts)
    {
        s = settings;
        s.skin = MathF.Max(s.skin, 1e-3f);
        capsule = SupportPrimitives.CreateCapsule(MathF.Max(s.radius, 1e-3f), MathF.Max(s.halfLength, 0f));
        slopeCos = MathF.Cos(Math.Clamp(s.slopeLimitDegrees, 0f, 90f) * (MathF.PI / 180f));
        contacts?.Clear();
        GatherSolids(world, center, motion);
        Depenetrate(ref center);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float up = MathF.Max(motion.Y, 0f), down = MathF.Max(-motion.Y, 0f);
        bool canStep = s.stepOffset > 0f && s.wasGrounded && horizontal.LengthSquared() > 1e-12f;
        Vector3 start = center;
        var flags = CollisionFlags.None;
        groundHit = steepHit = false;

        float stepUp = 0f;
        if (up > 0f || canStep)
        {
            DoPass(ref center, Vector3.UnitY * (up + (canStep ? s.stepOffset : 0f)), Pass.Up, ref flags, contacts);
            stepUp = canStep ? Math.Clamp(center.Y - start.Y - up, 0f, s.stepOffset) : 0f;
        }
        DoPass(ref center, horizontal, Pass.Side, ref flags, contacts);
        groundHit = steepHit = false;
        if (down + stepUp > 0f)
            DoPass(ref center, -Vector3.UnitY * (down + stepUp), Pass.Down, ref flags, contacts);

        if (stepUp > 0f)
        {
            float rise = center.Y - start.Y - up;
            // measured at the ground contact: perched on an edge the centre rises less than the edge is high
            float groundBefore = start.Y - s.halfLength - s.radius - s.skin;
            if (groundHit) rise = MathF.Max(rise, groundPoint.Y - groundBefore - up);
            bool tooHigh = rise > s.stepOffset + 0.25f * s.skin + 1e-3f;
            bool steepLanding = steepHit && !groundHit && rise > 1e-3f;
            if (tooHigh || steepLanding)
            {
                // the step lifted us onto something we may not stand on: move again without it
                center = start;
                flags = CollisionFlags.None;
                contacts?.Clear();
                if (up > 0f) DoPass(ref center, Vector3.UnitY * up, Pass.Up, ref flags, contacts);
                DoPass(ref center, horizontal, Pass.Side, ref flags, contacts);
                groundHit = steepHit = false;
                if (down > 0f) DoPass(ref center, -Vector3.UnitY * down, Pass.Down, ref flags, contacts);
            }
        }

        if ((flags & CollisionFlags.Below) == 0 && motion.Y <= 0f && Probe(center))
            flags |= CollisionFlags.Below;
        return flags;
    }

    private void GatherSolids(PhysicsWorld world, Vector3 center, Vector3 motion)
    {
        float reach = motion.Length() + s.stepOffset + 2f * s.skin + 0.05f;
        var ext = new Vector3(s.radius + reach, s.radius + s.halfLength + reach, s.radius + reach);
        var filter = new QueryFilter(s.collideMask, hitTriggers: false, s.self);
        solids.Clear();
        foreach (var p in world.Candidates(new JBoundingBox(center - ext, center + ext)))
            if (filter.Accept(p.entry)) solids.Add(p);
    }

    private JBoundingBox CapsuleBox(Vector3 center, Vector3 delta, float margin)
    {
        var ext = new Vector3(s.radius + margin, s.radius + s.halfLength + margin, s.radius + margin);
        return new JBoundingBox(Vector3.Min(center, center + delta) - ext, Vector3.Max(center, center + delta) + ext);
    }

    private void Depenetrate(ref Vector3 center)
    {
        for (int it = 0; it < 4; it++)
        {
            bool pushed = false;
            foreach (var p in solids)
            {
                var box = CapsuleBox(center, Vector3.Zero, 0f);
                if (JBoundingBox.Disjoint(p.WorldBoundingBox, box)) continue;
                if (!p.Penetration(capsule, JQuaternion.Identity, center, out var n, out float depth) || depth <= 1e-4f) continue;
                var nn = PhysicsProxy.V(n);
                if (!(nn.LengthSquared() > 1e-12f)) continue;
                center -= Vector3.Normalize(nn) * (depth + 0.5f * s.skin);
                pushed = true;
            }
            if (!pushed) break;
        }
    }

    /// <summary>Nearest obstacle along <paramref name="delta"/>; the normal points out of it toward the capsule.</summary>
    private bool SweepNearest(Vector3 center, Vector3 delta, out float t, out Vector3 normal, out PhysicsEntry? entry)
    {
        t = float.PositiveInfinity;
        normal = default;
        entry = null;
        var box = CapsuleBox(center, delta, s.skin);
        JVector pos = center, d = delta;
        bool vertical = delta.X == 0f && delta.Z == 0f;
        // moving along its own axis, an upright capsule meets a triangle with its leading end sphere only
        Vector3 endSphere = center + new Vector3(0f, delta.Y < 0f ? -s.halfLength : s.halfLength, 0f);
        // Level or rising, the capsule never reaches what lies wholly below its lowest point (the
        // ground under a walker); sinking, never what lies wholly above its top.
        float bottom = center.Y - s.halfLength - s.radius, top = center.Y + s.halfLength + s.radius;
        foreach (var p in solids)
        {
            var bounds = p.WorldBoundingBox;
            if (JBoundingBox.Disjoint(bounds, box)) continue;
            if (delta.Y >= 0f ? bounds.Max.Y < bottom - 1e-4f : bounds.Min.Y > top + 1e-4f) continue;
            JVector n;
            float lambda;
            if (vertical && p is TriangleProxy tri)
            {
                if (!TriangleSphereSweep.Sweep(tri.v0, tri.v1, tri.v2, tri.normal, endSphere, s.radius, delta, out lambda, out var sn)) continue;
                n = -sn;
            }
            else if (!p.Sweep(capsule, JQuaternion.Identity, pos, d, out _, out n, out lambda)) continue;
            Vector3 surface;
            if (lambda <= 0f || n.LengthSquared() < 1e-12f)
            {
                // touching at the start: only a contact normal tells whether we move into it
                if (!p.Contact(capsule, JQuaternion.Identity, pos, out var cn, out _) || cn.LengthSquared() < 1e-12f) continue;
                surface = -Vector3.Normalize(PhysicsProxy.V(cn));
                if (Vector3.Dot(delta, surface) >= 0f) continue;
                lambda = 0f;
            }
            else surface = -Vector3.Normalize(PhysicsProxy.V(n));
            if (lambda < t)
            {
                t = lambda;
                normal = surface;
                entry = p.entry;
            }
        }
        return entry != null;
    }

    private void DoPass(ref Vector3 center, Vector3 delta, Pass pass, ref CollisionFlags flags, List<MoverContact>? contacts)
    {
        Vector3 original = delta, prevPlane = default;
        for (int it = 0; it < 5; it++)
        {
            float len = delta.Length();
            if (len < 1e-6f) return;
            if (!SweepNearest(center, delta, out float t, out var n, out var entry))
            {
                center += delta;
                return;
            }
            Vector3 dir = delta / len;
            float cos = MathF.Max(Vector3.Dot(dir, -n), 0.25f);
            float travel = MathF.Max(t * len - s.skin / cos, 0f);
            center += dir * travel;
            Vector3 remaining = dir * (len - travel);

            bool walkable = n.Y >= slopeCos - 1e-4f;
            // Landing with the rounded bottom on the edge of walkable ground gives a steep contact
            // normal; the surface itself decides.
            bool edge = !walkable && pass == Pass.Down && n.Y > 1e-3f && OnWalkableEdge(ContactPoint(center, n), n, out edgePoint);
            if (edge) walkable = true;
            if (n.Y > 1e-3f)
            {
                if (walkable) { flags |= CollisionFlags.Below; groundHit = true; groundPoint = edge ? edgePoint : ContactPoint(center, n) - n * s.skin; }
                else { flags |= CollisionFlags.Sides; steepHit = true; }
            }
            else if (n.Y < -0.05f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;
            contacts?.Add(new MoverContact { entry = entry!, normal = n, point = ContactPoint(center, n) });

            Vector3 plane = n;
            if (pass == Pass.Down && walkable) return;
            if (pass == Pass.Up && n.Y < 0f) return;
            if (pass == Pass.Side && !walkable && n.Y > 0f)
            {
                var flat = new Vector3(n.X, 0f, n.Z);
                if (flat.LengthSquared() > 1e-12f) plane = Vector3.Normalize(flat);
            }
            remaining -= Vector3.Dot(remaining, plane) * plane;
            if (it > 0 && Vector3.Dot(remaining, prevPlane) < -1e-6f)
            {
                var crease = Vector3.Cross(prevPlane, plane);
                remaining = crease.LengthSquared() > 1e-12f
                    ? Vector3.Normalize(crease) * Vector3.Dot(remaining, Vector3.Normalize(crease))
                    : Vector3.Zero;
            }
            if (Vector3.Dot(remaining, original) <= 0f) return;
            delta = remaining;
            prevPlane = plane;
        }
    }

    private bool OnWalkableEdge(Vector3 point, Vector3 n, out Vector3 surfacePoint)
    {
        var flat = new Vector3(n.X, 0f, n.Z);
        if (flat.LengthSquared() > 1e-12f) point -= Vector3.Normalize(flat) * 0.01f;
        JVector origin = point + new Vector3(0f, 0.05f, 0f), dir = -JVector.UnitY;
        float best = float.PositiveInfinity;
        JVector bestNormal = JVector.Zero;
        foreach (var p in solids)
        {
            if (p.RayCast(origin, dir, out var rn, out float lambda) && lambda < best && lambda <= 0.1f)
            {
                best = lambda;
                bestNormal = rn;
            }
        }
        surfacePoint = PhysicsProxy.V(origin) + new Vector3(0f, -best, 0f);
        return best <= 0.1f && bestNormal.Y >= slopeCos - 1e-4f;
    }

    /// <summary>A short look below for walkable ground within two skins, without moving.</summary>
    private bool Probe(Vector3 center)
    {
        var delta = new Vector3(0f, -2.5f * s.skin, 0f);
        return SweepNearest(center, delta, out _, out var n, out _) && n.Y >= slopeCos - 1e-4f;
    }

    private Vector3 ContactPoint(Vector3 center, Vector3 n)
    {
        float end = n.Y > 1e-3f ? -s.halfLength : n.Y < -1e-3f ? s.halfLength : 0f;
        return center + new Vector3(0f, end, 0f) - n * s.radius;
    }
}
