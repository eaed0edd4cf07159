using System.Numerics;

namespace Skirmish.Game.Characters;

/// <summary>Closest approach of two line segments (a point is a segment of no length).</summary>
internal static class Segments
{
    /// <summary>
    /// The least distance between segment p0–p1 and segment q0–q1; <paramref name="along"/> is where
    /// on the first one (0 at p0, 1 at p1) it is reached.
    /// </summary>
    public static float Distance(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out float along)
    {
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s, t;
        const float Tiny = 1e-8f;
        if (a <= Tiny && e <= Tiny)
        {
            along = 0f;
            return r.Length();
        }
        if (a <= Tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Tiny ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        along = s;
        return Vector3.Distance(p0 + d1 * s, q0 + d2 * t);
    }
}
