using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// Exact sphere-versus-triangle sweep (face, then edges, then corners). Controllers use it for
/// their vertical passes, where an upright capsule meets a triangle only with its end sphere;
/// it is several times cheaper than the iterative sweep.
/// </summary>
internal static class TriangleSphereSweep
{
    /// <summary>
    /// Sweeps a sphere from <paramref name="c"/> by <paramref name="v"/>. Returns the time of impact in
    /// [0, 1] and the surface normal at the contact (pointing toward the sphere). A sphere that already
    /// overlaps the triangle gives time 0 and a zero normal.
    /// </summary>
    public static bool Sweep(in Vector3 a, in Vector3 b, in Vector3 cTri, in Vector3 triNormal, Vector3 c, float r, Vector3 v, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var closest = ClosestPoint(c, a, b, cTri);
        if (Vector3.DistanceSquared(c, closest) < r * r * (1f - 1e-5f)) return true;

        float best = float.PositiveInfinity;
        Vector3 bestCenter = default;
        Vector3 n = triNormal;
        float dist = Vector3.Dot(c - a, n);
        if (dist < 0f) { n = -n; dist = -dist; }
        float approach = -Vector3.Dot(v, n);
        if (approach > 1e-12f)
        {
            float tf = (dist - r) / approach;
            if (tf >= 0f && tf <= 1f && Inside(c + v * tf - n * r, a, b, cTri, triNormal))
            {
                t = tf;
                normal = n;
                return true;
            }
        }
        Edge(c, v, r, a, b, ref best, ref bestCenter);
        Edge(c, v, r, b, cTri, ref best, ref bestCenter);
        Edge(c, v, r, cTri, a, ref best, ref bestCenter);
        Corner(c, v, r, a, ref best, ref bestCenter);
        Corner(c, v, r, b, ref best, ref bestCenter);
        Corner(c, v, r, cTri, ref best, ref bestCenter);
        if (!(best <= 1f)) return false;
        t = best;
        var off = bestCenter - ClosestPoint(bestCenter, a, b, cTri);
        float len = off.Length();
        normal = len > 1e-9f ? off / len : n;
        return true;
    }

    private static void Edge(Vector3 c, Vector3 v, float r, Vector3 p, Vector3 q, ref float best, ref Vector3 center)
    {
        Vector3 d = q - p, m = c - p;
        float dd = Vector3.Dot(d, d), md = Vector3.Dot(m, d), nd = Vector3.Dot(v, d);
        float nn = Vector3.Dot(v, v), mn = Vector3.Dot(m, v), k = Vector3.Dot(m, m) - r * r;
        float qa = dd * nn - nd * nd;
        if (qa < 1e-12f) return; // moving along the edge: the corners decide
        float qb = dd * mn - nd * md, qc = dd * k - md * md;
        float disc = qb * qb - qa * qc;
        if (disc < 0f) return;
        float tt = (-qb - MathF.Sqrt(disc)) / qa;
        if (tt < 0f || tt > 1f || tt >= best) return;
        float s = (md + tt * nd) / dd;
        if (s < 0f || s > 1f) return;
        best = tt;
        center = c + v * tt;
    }

    private static void Corner(Vector3 c, Vector3 v, float r, Vector3 p, ref float best, ref Vector3 center)
    {
        Vector3 m = c - p;
        float qa = Vector3.Dot(v, v), qb = Vector3.Dot(m, v), qc = Vector3.Dot(m, m) - r * r;
        if (qa < 1e-20f) return;
        float disc = qb * qb - qa * qc;
        if (disc < 0f) return;
        float tt = (-qb - MathF.Sqrt(disc)) / qa;
        if (tt < 0f || tt > 1f || tt >= best) return;
        best = tt;
        center = c + v * tt;
    }

    private static bool Inside(Vector3 p, Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        const float eps = -1e-6f;
        return Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= eps
            && Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= eps
            && Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= eps;
    }

    /// <summary>Closest point of triangle abc to p (Voronoi regions).</summary>
    public static Vector3 ClosestPoint(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
