using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// An upright capsule moved by <see cref="Move"/> with collide and slide: it stops at solid
/// colliders of layers that collide with its own layer, slides along them, steps up to
/// <see cref="stepOffset"/>, treats slopes steeper than <see cref="slopeLimit"/> as walls, and keeps
/// <see cref="skinWidth"/> of air between itself and what it touches. It is itself a collider:
/// other controllers bump into it, and disabling it takes it out of the world.
/// </summary>
public class CharacterController : Collider
{
    private Vector3 capsuleCenter = new(0f, 1f, 0f);
    private float capsuleRadius = 0.5f;
    private float capsuleHeight = 2f;
    private readonly List<MoverContact> contacts = new();
    private readonly List<PhysicsEntry> reported = new();

    public float skinWidth = 0.08f;
    public float stepOffset = 0.3f;
    /// <summary>Degrees.</summary>
    public float slopeLimit = 45f;
    /// <summary>Moves shorter than this are ignored (the controller stays put, flags unchanged).</summary>
    public float minMoveDistance = 0.001f;

    /// <summary>Local centre of the capsule (default (0, 1, 0): the transform is at the feet).</summary>
    public Vector3 center { get => capsuleCenter; set { capsuleCenter = value; ShapeChanged(); } }
    public float radius { get => capsuleRadius; set { capsuleRadius = value; ShapeChanged(); } }
    /// <summary>Whole height, caps included.</summary>
    public float height { get => capsuleHeight; set { capsuleHeight = value; ShapeChanged(); } }

    /// <summary>Touching walkable ground at the end of the last move.</summary>
    public bool isGrounded { get; private set; }

    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>Distance actually moved by the last <see cref="Move"/> divided by the step length.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units, not per second), sliding along what it meets.
    /// Calls OnControllerColliderHit on this object's behaviours once per touched collider.
    /// Does nothing and returns None while disabled.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (IsDestroyed || !isActiveAndEnabled)
        {
            Log.Warning<CharacterController>($"Move called on an inactive controller on '{(IsDestroyed ? "?" : gameObject.name)}'");
            return CollisionFlags.None;
        }
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
            return collisionFlags;
        var sys = PhysicsSystem.Current;
        sys.SyncMoving();
        SyncShape(force: false);
        if (motion.LengthSquared() < minMoveDistance * minMoveDistance)
        {
            velocity = Vector3.Zero;
            return collisionFlags;
        }

        var t = transform;
        GetCapsule(out var c0, out float r, out float half);
        var settings = new CapsuleMoverSettings
        {
            radius = r,
            halfLength = half,
            skin = MathF.Max(skinWidth, 0.001f),
            stepOffset = MathF.Max(stepOffset, 0f),
            slopeLimitDegrees = slopeLimit,
            collideMask = sys.physics.layers.MaskFor(gameObject.layer),
            self = entry,
            wasGrounded = isGrounded,
        };
        var c = c0;
        var flags = sys.mover.Move(sys.physics, ref c, motion, settings, contacts);
        t.position += c - c0;
        SyncShape(force: false);
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = Time.deltaTime;
        velocity = dt > 0f ? (c - c0) / dt : Vector3.Zero;
        ReportHits(motion);
        return flags;
    }

    /// <summary>Moves by <paramref name="speed"/> per second along the ground, with gravity; the return says grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var motion = new Vector3(speed.X, 0f, speed.Z) * Time.deltaTime + Physics.gravity * Time.deltaTime;
        Move(motion);
        return isGrounded;
    }

    internal void GetCapsule(out Vector3 worldCenter, out float r, out float halfLength)
    {
        var t = transform;
        var s = Vector3.Abs(t.lossyScale);
        r = MathF.Abs(capsuleRadius) * MathF.Max(s.X, s.Z);
        halfLength = MathF.Max(MathF.Abs(capsuleHeight) * s.Y * 0.5f - r, 0f);
        worldCenter = t.TransformPoint(capsuleCenter);
    }

    internal override void BuildShape(PhysicsEntry e)
    {
        GetCapsule(out var c, out float r, out float half);
        e.isDynamic = true;
        e.SetCapsule(c, Quaternion.Identity, r, half);
    }

    private void ReportHits(Vector3 motion)
    {
        if (contacts.Count == 0) return;
        receivers.Clear();
        gameObject.CollectComponents(receivers);
        bool any = false;
        foreach (var b in receivers)
            if (b is not Collider) { any = true; break; }
        if (!any) return;
        reported.Clear();
        float len = motion.Length();
        var dir = len > 0f ? motion / len : Vector3.Zero;
        // The hit objects are this controller's own and refilled by its next move: a receiver reads them during its call.
        int count = 0;
        foreach (var ct in contacts)
        {
            if (reported.Contains(ct.entry) || ct.entry.owner is not Collider other) continue;
            reported.Add(ct.entry);
            if (count == hitPool.Count) hitPool.Add(new ControllerColliderHit());
            var hit = hitPool[count++];
            hit.controller = this;
            hit.collider = other;
            hit.point = ct.point;
            hit.normal = ct.normal;
            hit.moveDirection = dir;
            hit.moveLength = len;
        }
        if (count == 0) return;
        var snapshot = ScratchLists<Behaviour>.Rent(receivers);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var hit = hitPool[i];
                foreach (var b in snapshot)
                    if (b.isActiveAndEnabled && !b.IsDestroyed)
                        Lifecycle.Invoke(b, hit, static (x, h) => x.OnControllerColliderHit(h), "OnControllerColliderHit");
            }
        }
        finally
        {
            ScratchLists<Behaviour>.Return(snapshot);
        }
    }

    private readonly List<ControllerColliderHit> hitPool = new();
    private readonly List<Behaviour> receivers = new();
}
