using System.Numerics;

namespace Skirmish.Engine;

/// <summary>An oriented box that gives the cells inside it an area (0-31; area 1 "Not Walkable" removes them).</summary>
public readonly record struct NavMeshAreaMark(Vector3 center, Vector3 halfExtents, Quaternion rotation, int area)
{
    internal bool Contains(Vector3 p)
    {
        var local = Vector3.Transform(p - center, Quaternion.Inverse(rotation));
        return MathF.Abs(local.X) <= halfExtents.X && MathF.Abs(local.Y) <= halfExtents.Y && MathF.Abs(local.Z) <= halfExtents.Z;
    }
}
