using System.Numerics;

namespace Skirmish.Engine;

/// <summary>A sphere around the local <see cref="center"/>; the radius scales with the largest axis.</summary>
public class SphereCollider : Collider
{
    private Vector3 sphereCenter;
    private float sphereRadius = 0.5f;

    public Vector3 center { get => sphereCenter; set { sphereCenter = value; ShapeChanged(); } }
    public float radius { get => sphereRadius; set { sphereRadius = value; ShapeChanged(); } }

    internal override void BuildShape(PhysicsEntry e)
    {
        var t = transform;
        var s = Vector3.Abs(t.lossyScale);
        e.SetSphere(t.TransformPoint(sphereCenter), MathF.Abs(sphereRadius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
