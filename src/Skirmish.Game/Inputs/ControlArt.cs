using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Inputs;

/// <summary>
/// The on-screen controls' pictures, drawn once in code as white shapes with smooth edges
/// (tinted by the image colour): discs, rings, and the action icons.
/// </summary>
public static class ControlArt
{
    public enum Icon { Fire, Jump, Dash, Reload, Block, Scores, Run }

    private const int Size = 128;
    private static readonly Dictionary<string, Sprite> cache = new();

    public static Sprite Disc() => Cached("disc", p => Circle(p, 63.5f));

    /// <summary>A ring whose line is <paramref name="thickness"/> of 128 pixels wide.</summary>
    public static Sprite Ring(float thickness = 4f) => Cached($"ring{thickness}", p => Annulus(p, 63.5f - thickness / 2 - 0.5f, thickness / 2));

    /// <summary>A disc that fades out towards its rim (glows and soft shadows).</summary>
    public static Sprite Glow() => Cached("glow", p =>
    {
        float d = Vector2.Distance(p, new Vector2(64, 64)) / 64f;
        float a = Math.Clamp(1 - d, 0, 1);
        return -a * a * 8;
    }, soft: true);

    public static Sprite For(Icon icon) => icon switch
    {
        Icon.Fire => Cached("fire", Crosshair),
        Icon.Jump => Cached("jump", JumpArrow),
        Icon.Dash => Cached("dash", DashArrows),
        Icon.Reload => Cached("reload", ReloadArrow),
        Icon.Scores => Cached("scores", ScoreRows),
        Icon.Run => Cached("run", RunArrows),
        _ => Cached("block", Shield),
    };

    private static Sprite Cached(string key, Func<Vector2, float> distance, bool soft = false)
    {
        // Screens may be built on several threads at once (tests); each picture is drawn once.
        lock (cache)
            return cache.TryGetValue(key, out var s) ? s : cache[key] = Draw(key, distance, soft);
    }

    private static Sprite Draw(string key, Func<Vector2, float> distance, bool soft)
    {
        // Repeat, not clamp: the window backend samples flipped sprites one texture height over,
        // which only wrapping brings back; every edge pixel here is transparent, so nothing bleeds.
        var tex = new Texture2D(Size, Size) { name = "Control " + key, wrapMode = TextureWrapMode.Repeat };
        var px = tex.RawPixels;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                // Signed distance in pixels, negative inside: one pixel of smooth edge.
                float a = soft ? Math.Clamp(-d / 8, 0, 1) : Math.Clamp(0.5f - d, 0, 1);
                px[y * Size + x] = new Color(1, 1, 1, a);
            }
        tex.Apply();
        var s = Sprite.FromTexture(tex);
        s.name = key;
        return s;
    }

    private static readonly Vector2 C = new(64, 64);

    private static float Circle(Vector2 p, float r) => Vector2.Distance(p, C) - r;

    private static float Annulus(Vector2 p, float r, float halfWidth) => MathF.Abs(Vector2.Distance(p, C) - r) - halfWidth;

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t) - halfWidth;
    }

    private static float Crosshair(Vector2 p)
    {
        float d = Annulus(p, 30, 4.5f);
        d = MathF.Min(d, Circle(p, 7));
        d = MathF.Min(d, Segment(p, new(64, 84), new(64, 106), 4.5f));
        d = MathF.Min(d, Segment(p, new(64, 44), new(64, 22), 4.5f));
        d = MathF.Min(d, Segment(p, new(84, 64), new(106, 64), 4.5f));
        return MathF.Min(d, Segment(p, new(44, 64), new(22, 64), 4.5f));
    }

    private static float Chevron(Vector2 p, Vector2 tip, Vector2 armA, Vector2 armB, float halfWidth)
        => MathF.Min(Segment(p, tip, armA, halfWidth), Segment(p, tip, armB, halfWidth));

    // Rows run bottom-up (y up), like the screen.
    private static float JumpArrow(Vector2 p)
    {
        float d = Chevron(p, new(64, 100), new(32, 68), new(96, 68), 7);
        d = MathF.Min(d, Segment(p, new(64, 96), new(64, 44), 7));
        return MathF.Min(d, Segment(p, new(34, 26), new(94, 26), 6));
    }

    private static float DashArrows(Vector2 p)
    {
        float d = Chevron(p, new(62, 64), new(34, 94), new(34, 34), 7);
        return MathF.Min(d, Chevron(p, new(98, 64), new(70, 94), new(70, 34), 7));
    }

    private static float ScoreRows(Vector2 p)
    {
        float d = float.MaxValue;
        foreach (float y in new[] { 92f, 64f, 36f })
            d = MathF.Min(d, MathF.Min(Circle(p - new Vector2(30, y) + C, 7), Segment(p, new(48, y), new(100, y), 6)));
        return d;
    }

    private static float RunArrows(Vector2 p)
    {
        float d = Chevron(p, new(64, 104), new(34, 76), new(94, 76), 7);
        return MathF.Min(d, Chevron(p, new(64, 68), new(34, 40), new(94, 40), 7));
    }

    private static float ReloadArrow(Vector2 p)
    {
        Vector2 v = p - C;
        float angle = MathF.Atan2(v.Y, v.X) * 180 / MathF.PI;
        // A 290° arc with its gap at the upper right, and an arrow head at one end.
        bool inGap = angle > 5 && angle < 75;
        float arc = inGap ? float.MaxValue : Annulus(p, 34, 6.5f);
        float r = 34;
        var end = C + new Vector2(MathF.Cos(75 * MathF.PI / 180), MathF.Sin(75 * MathF.PI / 180)) * r;
        float capA = Circle(p - end + C, 6.5f);
        var start = C + new Vector2(MathF.Cos(5 * MathF.PI / 180), MathF.Sin(5 * MathF.PI / 180)) * r;
        float head = Triangle(p, start + new Vector2(-17, 2), start + new Vector2(17, 2), start + new Vector2(0, -20));
        return MathF.Min(MathF.Min(arc, capA), head);
    }

    private static float Shield(Vector2 p)
    {
        Vector2[] outline =
        [
            new(64, 110), new(98, 96), new(96, 62), new(86, 38), new(64, 18), new(42, 38), new(32, 62), new(30, 96),
        ];
        float outer = Polygon(p, outline);
        // An inner cut-out leaves a bold frame with a centre stripe.
        var inner = outline.Select(q => C + (q - C) * 0.62f + new Vector2(0, 2)).ToArray();
        float hole = Polygon(p, inner);
        float frame = MathF.Max(outer, -hole);
        return MathF.Min(frame, MathF.Max(Segment(p, new(64, 98), new(64, 28), 5), outer));
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) => Polygon(p, [a, b, c]);

    /// <summary>Signed distance to a closed polygon (negative inside).</summary>
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = MathF.Min(d, Segment(p, v[j], v[i], 0));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }
}
