/*
 * Turns world-space boxes, spheres and capsules into line segments appended to the caller's list,
 * which is never cleared here. Curved parts go through Circle and Arc, which take a centre and two
 * perpendicular radius vectors. No state is kept between calls.
 */
using System.Numerics;

namespace Skirmish.Engine;

/// <summary>Wireframe outlines of the collider shapes as line segments.</summary>
internal static class DebugShapes
{
    /// <summary>
    /// Keep this even: Arc uses half of it, so 16 gives 22.5 degree steps in circles and half
    /// circles alike.
    /// </summary>
    private const int Segments = 16;

    public static void Box(List<DebugLine> lines, Vector3 c, Quaternion q, Vector3 h, DebugLineKind kind)
    {
        // Index bits 0, 1 and 2 pick the signs of X, Y and Z: corner 5 (binary 101) is (+h.X,
        // -h.Y, +h.Z) before rotation.
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            p[i] = c + Vector3.Transform(local, q);
        }
        // Joins corners that differ in one bit, starting from the clear side, so each of the 12
        // edges is added once.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) lines.Add(new DebugLine(p[i], p[i | bit], kind));
    }

    public static void Sphere(List<DebugLine> lines, Vector3 c, float r, DebugLineKind kind)
    {
        Circle(lines, c, Vector3.UnitX * r, Vector3.UnitY * r, kind);
        Circle(lines, c, Vector3.UnitY * r, Vector3.UnitZ * r, kind);
        Circle(lines, c, Vector3.UnitZ * r, Vector3.UnitX * r, kind);
    }

    /// <summary>
    /// halfLength excludes the radius, so the full height is 2 * (halfLength + r).
    /// </summary>
    public static void Capsule(List<DebugLine> lines, Vector3 c, Quaternion q, float r, float halfLength, DebugLineKind kind)
    {
        Vector3 up = Vector3.Transform(Vector3.UnitY, q), right = Vector3.Transform(Vector3.UnitX, q), fwd = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 top = c + up * halfLength, bottom = c - up * halfLength;
        Circle(lines, top, right * r, fwd * r, kind);
        Circle(lines, bottom, right * r, fwd * r, kind);
        foreach (var side in new[] { right, -right, fwd, -fwd })
            lines.Add(new DebugLine(top + side * r, bottom + side * r, kind));
        Arc(lines, top, right * r, up * r, kind);
        Arc(lines, top, fwd * r, up * r, kind);
        Arc(lines, bottom, right * r, -up * r, kind);
        Arc(lines, bottom, fwd * r, -up * r, kind);
    }

    private static void Circle(List<DebugLine> lines, Vector3 c, Vector3 a, Vector3 b, DebugLineKind kind)
    {
        for (int i = 0; i < Segments; i++)
        {
            float t0 = MathF.Tau * i / Segments, t1 = MathF.Tau * (i + 1) / Segments;
            lines.Add(new DebugLine(c + a * MathF.Cos(t0) + b * MathF.Sin(t0), c + a * MathF.Cos(t1) + b * MathF.Sin(t1), kind));
        }
    }

    /// <summary>
    /// Sweeps from c + a through c + b to c - a; the sign of b decides which way a cap bulges.
    /// </summary>
    private static void Arc(List<DebugLine> lines, Vector3 c, Vector3 a, Vector3 b, DebugLineKind kind)
    {
        for (int i = 0; i < Segments / 2; i++)
        {
            float t0 = MathF.PI * i / (Segments / 2), t1 = MathF.PI * (i + 1) / (Segments / 2);
            lines.Add(new DebugLine(c + a * MathF.Cos(t0) + b * MathF.Sin(t0), c + a * MathF.Cos(t1) + b * MathF.Sin(t1), kind));
        }
    }
}
