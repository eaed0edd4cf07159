/*
 * Gives collision code the corner of a triangle farthest along a direction, with the origin as the
 * shape's centre.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Skirmish.Engine;

/// <summary>Support map of a triangle given relative to its centroid.</summary>
internal readonly struct TriangleSupport : ISupportMappable
{
    public readonly JVector a, b, c;

    public TriangleSupport(JVector a, JVector b, JVector c) { this.a = a; this.b = b; this.c = c; }

    public void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(a, direction), db = JVector.Dot(b, direction), dc = JVector.Dot(c, direction);
        // Ties go to a, then b, so a zero direction returns a.
        result = da >= db ? (da >= dc ? a : c) : (db >= dc ? b : c);
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
