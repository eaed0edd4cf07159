using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// A body without a solver: every fixed step it moves its object by <see cref="velocity"/> and
/// turns it by <see cref="angularVelocity"/> (radians per second, world axes), whether kinematic
/// or not. A non-kinematic body with <see cref="useGravity"/> also gains gravity. It collides with
/// nothing; colliders on it (or its children) still trigger and are found by queries.
/// </summary>
public class Rigidbody : Component
{
    public Vector3 velocity;
    public Vector3 angularVelocity;
    public bool isKinematic;
    public bool useGravity = true;
    public float mass = 1f;

    public Rigidbody() => PhysicsSystem.Install(World.Current);

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    public void MovePosition(Vector3 p) => transform.position = p;

    public void MoveRotation(Quaternion r) => transform.rotation = r;

    /// <summary>How far the last fixed step moved the object.</summary>
    [NonSerialized] internal Vector3 lastStep;

    internal void Integrate(float dt)
    {
        lastStep = Vector3.Zero;
        if (IsDestroyed || !gameObject.activeInHierarchy || !(dt > 0f)) return;
        if (!isKinematic && useGravity) velocity += Physics.gravity * dt;
        var t = transform;
        if (velocity != Vector3.Zero)
        {
            lastStep = velocity * dt;
            t.position += lastStep;
        }
        float w = angularVelocity.Length();
        if (w > 1e-9f)
            t.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(angularVelocity / w, w * dt) * t.rotation);
    }
}
