using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// A capsule around the local <see cref="center"/>: <see cref="height"/> is the whole length,
/// caps included, along the local axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public class CapsuleCollider : Collider
{
    private Vector3 capsuleCenter;
    private float capsuleRadius = 0.5f;
    private float capsuleHeight = 2f;
    private int capsuleDirection = 1;

    public Vector3 center { get => capsuleCenter; set { capsuleCenter = value; ShapeChanged(); } }
    public float radius { get => capsuleRadius; set { capsuleRadius = value; ShapeChanged(); } }
    public float height { get => capsuleHeight; set { capsuleHeight = value; ShapeChanged(); } }

    public int direction
    {
        get => capsuleDirection;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "direction is 0 (X), 1 (Y) or 2 (Z)");
            capsuleDirection = value;
            ShapeChanged();
        }
    }

    internal override void BuildShape(PhysicsEntry e)
    {
        var t = transform;
        var s = Vector3.Abs(t.lossyScale);
        float axisScale = capsuleDirection == 0 ? s.X : capsuleDirection == 1 ? s.Y : s.Z;
        float sideScale = capsuleDirection == 0 ? MathF.Max(s.Y, s.Z) : capsuleDirection == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = MathF.Abs(capsuleRadius) * sideScale;
        float half = MathF.Max(MathF.Abs(capsuleHeight) * axisScale * 0.5f - r, 0f);
        e.SetCapsule(t.TransformPoint(capsuleCenter), t.rotation * AxisRotation(capsuleDirection), r, half);
    }

    /// <summary>Turns local Y (the capsule primitive's axis) onto the chosen axis.</summary>
    internal static Quaternion AxisRotation(int axis) => axis switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}
