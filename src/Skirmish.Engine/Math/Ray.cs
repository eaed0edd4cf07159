using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// A half-line; the direction is normalised on construction (zero stays zero).
/// Coordinates: left-handed, Y up, +Z forward, +X right.
/// </summary>
public struct Ray
{
    public Vector3 origin;
    private Vector3 dir;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        dir = Vec3.Normalized(direction);
    }

    public Vector3 direction { readonly get => dir; set => dir = Vec3.Normalized(value); }

    public readonly Vector3 GetPoint(float distance) => origin + dir * distance;

    public override readonly string ToString() => $"Origin: {origin}, Dir: {dir}";
}
