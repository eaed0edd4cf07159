using System.Numerics;

namespace Skirmish.Engine.UI;

public enum ImageType { Simple, Sliced, Tiled, Filled }

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Horizontal fill origins use Left/Right, vertical Bottom/Top, radial Bottom/Right/Top/Left.</summary>
public enum FillOrigin { Bottom = 0, Right = 1, Top = 2, Left = 3 }

/// <summary>
/// The visible part of a filled image, in the same space as the rectangle given (y up).
/// Radial fills are a triangle fan: the first point is the centre, the rest walk the border.
/// </summary>
public static class FillGeometry
{
    /// <summary>The sub-rectangle of a horizontal or vertical fill.</summary>
    public static Rect Linear(Rect r, FillMethod method, FillOrigin origin, float amount)
    {
        amount = Math.Clamp(amount, 0, 1);
        if (method == FillMethod.Vertical)
        {
            float h = r.height * amount;
            return origin == FillOrigin.Top ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
        }
        float w = r.width * amount;
        return origin == FillOrigin.Right ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
    }

    /// <summary>
    /// Fan of a 360° radial fill. The sweep starts at the edge named by <paramref name="origin"/>
    /// and turns clockwise or counter-clockwise; angles are measured in the unit square stretched
    /// over the rectangle, so a quarter fill covers exactly one quadrant of any rectangle.
    /// </summary>
    public static void Radial360(Rect r, FillOrigin origin, bool clockwise, float amount, List<Vector2> fan)
    {
        if (!BeginRadial(origin, ref amount, fan, out float start))
            return;
        float sweep = amount * 360f * (clockwise ? -1 : 1);
        Vector2 c = r.center;
        Vector2 half = r.size / 2;
        fan.Add(c);
        fan.Add(c + OnSquare(start) * half);
        // Corners of the unit square sit at 45° + k·90°; include each one the sweep passes.
        float dir = Math.Sign(sweep);
        float end = start + sweep;
        float corner = dir > 0 ? NextCorner(start) : PrevCorner(start);
        while (dir > 0 ? corner < end : corner > end)
        {
            fan.Add(c + OnSquare(corner) * half);
            corner += 90f * dir;
        }
        fan.Add(c + OnSquare(end) * half);
    }

    /// <summary>
    /// Fan of a radial fill inside the ellipse inscribed in the rectangle (round gauges and
    /// cool-downs), one border point every few degrees.
    /// </summary>
    public static void RadialEllipse(Rect r, FillOrigin origin, bool clockwise, float amount, List<Vector2> fan, float stepDegrees = 6f)
    {
        if (!BeginRadial(origin, ref amount, fan, out float start))
            return;
        float sweep = amount * 360f;
        int steps = Math.Max(1, (int)MathF.Ceiling(sweep / Math.Max(1, stepDegrees)));
        Vector2 c = r.center, half = r.size / 2;
        fan.Add(c);
        for (int i = 0; i <= steps; i++)
        {
            float a = (start + (clockwise ? -1 : 1) * sweep * i / steps) * MathF.PI / 180f;
            fan.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * half);
        }
    }

    /// <summary>Clears the fan and clamps the amount; false when there is nothing to fill. The start angle names the origin edge.</summary>
    private static bool BeginRadial(FillOrigin origin, ref float amount, List<Vector2> fan, out float start)
    {
        fan.Clear();
        amount = Math.Clamp(amount, 0, 1);
        start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        return amount > 0;
    }

    private static float NextCorner(float angle) => MathF.Floor((angle - 45f) / 90f + 1e-4f) * 90f + 135f;

    private static float PrevCorner(float angle) => MathF.Ceiling((angle - 45f) / 90f - 1e-4f) * 90f - 45f;

    /// <summary>Where a ray from the centre at this angle leaves the square [-1, 1]².</summary>
    private static Vector2 OnSquare(float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float m = Math.Max(Math.Abs(d.X), Math.Abs(d.Y));
        return d / m;
    }
}
