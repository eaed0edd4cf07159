using System.Numerics;

namespace Skirmish.Engine;

/// <summary>A box of <see cref="size"/> (full edge lengths) around <see cref="center"/>, both local.</summary>
public class BoxCollider : Collider
{
    private Vector3 boxCenter;
    private Vector3 boxSize = Vector3.One;

    public Vector3 center { get => boxCenter; set { boxCenter = value; ShapeChanged(); } }
    public Vector3 size { get => boxSize; set { boxSize = value; ShapeChanged(); } }

    internal override void BuildShape(PhysicsEntry e)
    {
        var t = transform;
        Vector3 half = Vector3.Abs(boxSize * t.lossyScale) * 0.5f;
        e.SetBox(t.TransformPoint(boxCenter), t.rotation, half);
    }
}
