/*
 * Holds a physics world with its own layer matrix and fills it with static shapes, without
 * GameObjects or a host.
 */
using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.Engine.Tests.Physics;

/// <summary>A bare physics world with helpers to drop boxes into it.</summary>
internal sealed class PhysicsFixture
{
    public readonly PhysicsWorld world = new() { layers = new LayerCollisionMatrix() };

    /// <summary>
    /// An entry gets its shape, is marked as changed and only then joins the world. SetBox takes
    /// half extents, hence size / 2, and a null rotation means unrotated.
    /// </summary>
    public PhysicsEntry Box(Vector3 center, Vector3 size, int layer = 0, bool trigger = false, Quaternion? rotation = null)
    {
        var e = new PhysicsEntry { layer = layer, isTrigger = trigger };
        e.SetBox(center, rotation ?? Quaternion.Identity, size / 2f);
        e.Changed();
        world.Add(e);
        return e;
    }

    public PhysicsEntry Sphere(Vector3 center, float radius, int layer = 0, bool trigger = false)
    {
        var e = new PhysicsEntry { layer = layer, isTrigger = trigger };
        e.SetSphere(center, radius);
        e.Changed();
        world.Add(e);
        return e;
    }

    /// <summary>A 40 × 40 floor whose top is at y = 0.</summary>
    public PhysicsEntry Floor() => Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
}
