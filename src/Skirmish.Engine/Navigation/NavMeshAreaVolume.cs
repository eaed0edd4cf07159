using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// A box (local <see cref="center"/> and <see cref="size"/>, turned with the object) that gives the
/// walkable cells inside it an area when the grid is baked. Area 1 ("Not Walkable") removes them.
/// </summary>
public class NavMeshAreaVolume : Behaviour
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
    private int areaIndex;

    /// <summary>0 to 31.</summary>
    public int area
    {
        get => areaIndex;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "areas are 0 to 31");
            areaIndex = value;
        }
    }

    internal NavMeshAreaMark ToMark()
    {
        var t = transform;
        return new NavMeshAreaMark(t.TransformPoint(center), Vector3.Abs(size * t.lossyScale) * 0.5f, t.rotation, areaIndex);
    }
}
