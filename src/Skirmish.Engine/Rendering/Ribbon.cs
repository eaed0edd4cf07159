/*
 * Build turns a list of points into a strip of quads, two vertices per point, widened at right
 * angles to the line of sight. Its texture coordinates run along the strip in x and across it in
 * y, which is the direction StripTexture fades in. DefaultMaterial is created on first use and
 * then shared, so editing it affects every user.
 */
using System.Numerics;

namespace Skirmish.Engine;

/// <summary>A camera-facing strip through points (trails, lines); t runs 0..1 from the first point to the last.</summary>
internal static class Ribbon
{
    public static void Build(DynamicGeometry g, IReadOnlyList<Vector3> points, Vector3 eye,
                             float startWidth, float endWidth, Color startColor, Color endColor)
    {
        int n = points.Count;
        if (n < 2)
            return;
        int prevLeft = -1, prevRight = -1;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = points[i];
            // Clamping the indices makes the end points use their single neighbour; inner points
            // use the line between both neighbours.
            Vector3 tangent = points[Math.Min(n - 1, i + 1)] - points[Math.Max(0, i - 1)];
            Vector3 side = Vector3.Cross(tangent, eye - p);
            float len = side.Length();
            // The cross product vanishes when neighbours coincide or the strip points straight at
            // the eye; a fixed axis avoids dividing by zero.
            side = len > 1e-6f ? side / len : Vector3.UnitX;
            float t = (float)i / (n - 1);
            // From width 0.4 to 0, the middle of three points has t 0.5, width 0.2 and half 0.1.
            float half = (startWidth + (endWidth - startWidth) * t) * 0.5f;
            Color32 c = Color.Lerp(startColor, endColor, t);
            int left = g.AddVertex(p - side * half, new Vector2(t, 0), c);
            int right = g.AddVertex(p + side * half, new Vector2(t, 1), c);
            if (prevLeft >= 0)
                g.AddQuad(prevLeft, left, right, prevRight);
            prevLeft = left;
            prevRight = right;
        }
    }

    private static readonly Lazy<Material> defaultMaterial = new(() => new Material("Trail")
    {
        mainTexture = StripTexture(),
        renderMode = RenderMode.Additive,
        lit = false,
    });

    /// <summary>Soft-edged additive strip, the look of tracers and trails.</summary>
    public static Material DefaultMaterial => defaultMaterial.Value;

    private static Texture2D StripTexture()
    {
        var t = new Texture2D(4, 32) { name = "Strip", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < 32; y++)
        {
            // Rises from 0.03 at row 0 to 0.97 at rows 15 and 16, then falls again; the alpha
            // below smooths that ramp.
            float v = 1f - MathF.Abs((y + 0.5f) / 16f - 1f);
            for (int x = 0; x < 4; x++)
                t.SetPixel(x, y, new Color(1, 1, 1, v * v * (3 - 2 * v)));
        }
        t.Apply();
        return t;
    }
}
