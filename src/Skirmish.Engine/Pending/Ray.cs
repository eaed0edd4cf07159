/*
 * Pairs a start point with a direction normalised on every assignment, so GetPoint takes world
 * distance. A zero direction can't be normalised and yields NaN components.
 */
using System.Numerics;

namespace Skirmish.Engine;

public struct Ray
{
    public Vector3 origin;
    private Vector3 dir;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        dir = Vector3.Normalize(direction);
    }

    /// <summary>Always unit length.</summary>
    public Vector3 direction
    {
        readonly get => dir;
        set => dir = Vector3.Normalize(value);
    }

    public readonly Vector3 GetPoint(float distance) => origin + dir * distance;
    public override readonly string ToString() => $"Origin: {origin}, Dir: {dir}";
}
