/*
 * Draws square icon textures from simple maths and keeps them by name. Get finds the glyph and
 * colour in table, calls Draw on first use and stores the result in drawn; Add changes an entry
 * and drops its old picture. Draw visits each pixel and asks two signed distances, below 0 meaning
 * inside: RoundBox for the tile and Glyph for the white shape on it. Glyph builds its shapes from
 * Box, RoundBox, Circle and Star, placed by subtracting an offset and turned by Rot.
 */
using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.Game.Assets;

/// <summary>The simple shape drawn on an icon.</summary>
public enum IconGlyph { Blade, Pistol, Rifle, Shotgun, Launcher, Body, Head, Pack, Plus, Shield, Star, Bolt, Gem, Coin, Map }

/// <summary>
/// The pictures the content names by icon and preview name: a rounded tile in the item's colour
/// with a white shape of its kind, drawn on first use. Stand-ins until the shop renders icons
/// from the models; a name not listed here is not a picture the game has.
/// </summary>
public static class IconLibrary
{
    /// <summary>
    /// Side of the square in pixels. Shapes are measured in a square 2 units wide, so one pixel is
    /// about 0.021 units and the 0.06 rim in Draw is roughly three pixels wide.
    /// </summary>
    public const int Size = 96;

    /// <summary>
    /// Colours stay as text here and are parsed by Get only when the picture is first drawn.
    /// </summary>
    private static readonly Dictionary<string, (IconGlyph Glyph, string Color)> table = new(StringComparer.Ordinal)
    {
        ["icon_knife"] = (IconGlyph.Blade, "#c8d0dc"), ["icon_blade"] = (IconGlyph.Blade, "#59f2ff"),
        ["icon_pistol"] = (IconGlyph.Pistol, "#4099ff"), ["icon_hand_cannon"] = (IconGlyph.Pistol, "#f2bf40"),
        ["icon_rifle"] = (IconGlyph.Rifle, "#ff8c1f"), ["icon_plasma"] = (IconGlyph.Rifle, "#66ff8c"),
        ["icon_sniper"] = (IconGlyph.Rifle, "#33bf73"), ["icon_shotgun"] = (IconGlyph.Shotgun, "#eb3333"),
        ["icon_grenade_launcher"] = (IconGlyph.Launcher, "#738c40"), ["icon_rocket_launcher"] = (IconGlyph.Launcher, "#617a4d"),
        ["icon_body_scout"] = (IconGlyph.Body, "#3fa7d6"), ["icon_body_trooper"] = (IconGlyph.Body, "#59cd90"),
        ["icon_body_juggernaut"] = (IconGlyph.Body, "#ee6352"), ["icon_body_phantom"] = (IconGlyph.Body, "#7d5ba6"),
        ["icon_head_cap"] = (IconGlyph.Head, "#6b8f71"), ["icon_head_bandana"] = (IconGlyph.Head, "#d1495b"),
        ["icon_head_visor"] = (IconGlyph.Head, "#00798c"), ["icon_head_helmet"] = (IconGlyph.Head, "#8d99ae"),
        ["icon_head_crown"] = (IconGlyph.Head, "#edae49"), ["icon_head_skull"] = (IconGlyph.Head, "#b8b8c8"),
        ["icon_pack"] = (IconGlyph.Pack, "#6b705c"), ["icon_cape"] = (IconGlyph.Pack, "#c1121f"),
        ["icon_pad"] = (IconGlyph.Shield, "#495057"), ["icon_antenna"] = (IconGlyph.Bolt, "#adb5bd"),
        ["icon_belt"] = (IconGlyph.Pack, "#7f5539"), ["icon_holster"] = (IconGlyph.Pistol, "#ffc300"),
        ["icon_attr_toughness"] = (IconGlyph.Plus, "#e63946"), ["icon_attr_plating"] = (IconGlyph.Shield, "#457b9d"),
        ["icon_attr_sprinter"] = (IconGlyph.Bolt, "#f4a261"), ["icon_attr_firepower"] = (IconGlyph.Star, "#e76f51"),
        ["icon_attr_medic"] = (IconGlyph.Plus, "#2a9d8f"), ["icon_attr_vampire"] = (IconGlyph.Gem, "#9d0208"),
        ["icon_pack_starter"] = (IconGlyph.Coin, "#ffb703"), ["icon_pack_gems"] = (IconGlyph.Gem, "#8ecae6"),
        ["icon_pack_demolition"] = (IconGlyph.Launcher, "#fb8500"),
        ["preview_arena"] = (IconGlyph.Map, "#8cc56a"), ["preview_outpost"] = (IconGlyph.Map, "#c9a66b"), ["preview_valley"] = (IconGlyph.Map, "#a7c97a"),
    };

    /// <summary>
    /// Also the lock object: Add and Get hold it while they touch table and drawn, so an entry and
    /// its picture change together.
    /// </summary>
    private static readonly Dictionary<string, Texture2D> drawn = new(StringComparer.Ordinal);

    public static IReadOnlyCollection<string> Names => table.Keys;

    /// <summary>
    /// Accepts null and answers false. It only looks the name up and draws nothing, so
    /// GameAssets.Resolves can check content names cheaply.
    /// </summary>
    public static bool Contains(string? name) => name != null && table.ContainsKey(name);

    /// <summary>Adds (or replaces) a picture name.</summary>
    public static void Add(string name, IconGlyph glyph, string color)
    {
        lock (drawn)
        {
            table[name] = (glyph, color);
            // Without this, Get would go on returning the picture of the replaced entry. A texture
            // handed out earlier is not redrawn; callers must call Get again.
            drawn.Remove(name);
        }
    }

    /// <summary>The picture of a name, drawn once; null for none or a name the game has no picture for.</summary>
    public static Texture2D? Get(string? name)
    {
        if (name == null)
            return null;
        // Screens may be built on several threads at once (tests); each picture is drawn once.
        lock (drawn)
        {
            // An unknown name leaves nothing behind in drawn, so a later Add of that name works at
            // once.
            if (!table.TryGetValue(name, out var entry))
                return null;
            // Drawing happens inside the lock, so a second thread asking for the same name waits
            // and then receives the same texture. Callers share that instance, and changing it
            // changes it for all of them.
            if (!drawn.TryGetValue(name, out var texture))
                drawn[name] = texture = Draw(entry.Glyph, Color.ParseHex(entry.Color));
            return texture;
        }
    }

    private static Texture2D Draw(IconGlyph glyph, Color color)
    {
        var texture = new Texture2D(Size, Size);
        var top = Color.Lerp(color, Color.white, 0.25f);
        var bottom = new Color(color.r * 0.6f, color.g * 0.6f, color.b * 0.6f, 1f);
        var edge = new Color(color.r * 0.35f, color.g * 0.35f, color.b * 0.35f, 1f);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Shapes are measured in a -1..1 square, y up; texture rows run from the bottom.
                var p = new Vector2((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f);
                // The tile reaches 0.92 of the way to the border, leaving a clear margin. The
                // leftmost pixel centre is at x = -0.99, about 0.07 outside the tile, so it
                // becomes transparent.
                float tile = RoundBox(p, new Vector2(0.92f), 0.22f);
                if (tile > 0f)
                {
                    texture.SetPixel(x, y, Color.clear);
                    continue;
                }
                // Within 0.06 of the tile's border the pixel takes the dark rim; further in,
                // height p.Y is mapped from -1..1 to 0..1 to shade from bottom to top.
                var c = tile > -0.06f ? edge : Color.Lerp(bottom, top, (p.Y + 1f) / 2f);
                float shape = Glyph(glyph, p);
                // The glyph is painted after the tile colour, so it covers the rim where they
                // meet. A band 0.05 wide just outside the shape is darkened, which keeps white
                // readable on pale tiles.
                if (shape < 0f)
                    c = Color.white;
                else if (shape < 0.05f)
                    c = Color.Lerp(c, edge, 0.8f);
                texture.SetPixel(x, y, c);
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Signed distance of <paramref name="p"/> to the glyph's outline (inside below 0).</summary>
    private static float Glyph(IconGlyph glyph, Vector2 p) => glyph switch
    {
        IconGlyph.Blade => Min(Box(Rot(p - new Vector2(0.1f, 0.1f), -45), new Vector2(0.08f, 0.5f)), Box(Rot(p + new Vector2(0.3f, 0.3f), -45), new Vector2(0.22f, 0.05f))),
        IconGlyph.Pistol => Min(Box(p - new Vector2(0.05f, 0.15f), new Vector2(0.45f, 0.12f)), Box(Rot(p - new Vector2(-0.22f, -0.2f), 15), new Vector2(0.11f, 0.28f))),
        IconGlyph.Rifle => Min(Min(Box(p - new Vector2(0f, 0.12f), new Vector2(0.65f, 0.08f)), Box(p - new Vector2(-0.48f, 0.02f), new Vector2(0.18f, 0.14f))), Box(p - new Vector2(-0.05f, -0.12f), new Vector2(0.07f, 0.18f))),
        IconGlyph.Shotgun => Min(Min(Box(p - new Vector2(0f, 0.18f), new Vector2(0.62f, 0.06f)), Box(p - new Vector2(0f, 0.04f), new Vector2(0.62f, 0.06f))), Box(p - new Vector2(-0.45f, -0.08f), new Vector2(0.17f, 0.16f))),
        IconGlyph.Launcher => Min(Box(p - new Vector2(0f, 0.08f), new Vector2(0.62f, 0.15f)), Min(Box(p - new Vector2(0.1f, -0.2f), new Vector2(0.08f, 0.16f)), Circle(p - new Vector2(0.66f, 0.08f), 0.18f))),
        IconGlyph.Body => Min(Circle(p - new Vector2(0f, 0.42f), 0.2f), RoundBox(p - new Vector2(0f, -0.25f), new Vector2(0.36f, 0.38f), 0.16f)),
        IconGlyph.Head => Min(Circle(p - new Vector2(0f, -0.05f), 0.42f), Box(p - new Vector2(0f, 0.32f), new Vector2(0.5f, 0.08f))),
        IconGlyph.Pack => Min(RoundBox(p - new Vector2(0f, -0.08f), new Vector2(0.42f, 0.48f), 0.14f), Box(p - new Vector2(0f, 0.48f), new Vector2(0.2f, 0.06f))),
        IconGlyph.Plus => Min(Box(p, new Vector2(0.18f, 0.55f)), Box(p, new Vector2(0.55f, 0.18f))),
        IconGlyph.Shield => Min(Box(p - new Vector2(0f, 0.22f), new Vector2(0.45f, 0.3f)), Box(Rot(p - new Vector2(0f, -0.05f), 45), new Vector2(0.45f))),
        IconGlyph.Star => Star(p, 0.62f, 0.26f),
        IconGlyph.Bolt => Min(Box(Rot(p - new Vector2(0.08f, 0.28f), 25), new Vector2(0.12f, 0.32f)), Box(Rot(p - new Vector2(-0.08f, -0.28f), 25), new Vector2(0.12f, 0.32f))),
        IconGlyph.Gem => Max(Box(Rot(p, 45), new Vector2(0.42f)), -(0.5f - MathF.Abs(p.Y * 0.6f) - 0.0f)),
        IconGlyph.Coin => MathF.Max(Circle(p, 0.55f), -Circle(p, 0.38f)) is var ring && ring < 0f ? ring : Box(p, new Vector2(0.08f, 0.25f)),
        _ => Min(Box(Rot(p, 12), new Vector2(0.55f, 0.4f)), 1f) is var d && Circle(p - new Vector2(0.2f, 0.1f), 0.12f) < 0f ? -d : d,
    };

    /// <summary>
    /// On signed distances, the smaller value joins two shapes: a point is inside the result if it
    /// is inside either.
    /// </summary>
    private static float Min(float a, float b) => MathF.Min(a, b);
    /// <summary>
    /// The larger value keeps only what both shapes share, and negating one cuts it out. Coin does
    /// this with circles of 0.55 and 0.38: at radius 0.5 the values are -0.05 and -0.12, so the
    /// point lies in the ring.
    /// </summary>
    private static float Max(float a, float b) => MathF.Max(a, b);
    private static float Circle(Vector2 p, float r) => p.Length() - r;

    private static float Box(Vector2 p, Vector2 half)
    {
        // Positive parts of d say how far p lies beyond a side, and their length is the distance
        // outside. When both are negative, the larger one is the depth inside. With half (0.2,
        // 0.5), the point (0.3, 0) gives 0.1 and the centre gives -0.2.
        var d = Vector2.Abs(p) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    /// <summary>
    /// Shrinks the box by r and then grows it by r all round, which rounds the corners but keeps
    /// the outer size. r must not exceed the smaller half size.
    /// </summary>
    private static float RoundBox(Vector2 p, Vector2 half, float r) => Box(p, half - new Vector2(r)) - r;

    /// <summary>
    /// Turns the point anticlockwise, so the shape measured with it appears turned clockwise:
    /// Pistol's 15 degrees swings the foot of the grip to the left. Subtract the shape's centre
    /// first, or it will swing around the icon's middle.
    /// </summary>
    private static Vector2 Rot(Vector2 p, float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    /// <summary>A five-pointed star: inside when the point is within the radius that its angle allows.</summary>
    private static float Star(Vector2 p, float outer, float inner)
    {
        // X and Y are swapped on purpose, so the angle is measured from straight up and one tip
        // points upward.
        float angle = MathF.Atan2(p.X, p.Y);
        float sector = MathF.Tau / 5f;
        // The remainder keeps its sign in C#, so a sector is added and the remainder taken again
        // to bring negative angles into range. t is 1 at a tip and 0 midway between tips; 18
        // degrees and -18 degrees both give 0.5.
        float t = MathF.Abs(((angle % sector) + sector) % sector / sector * 2f - 1f);
        // Squaring t pulls the sides inward between tips. With radii 0.62 and 0.26, t = 0.5 allows
        // 0.35. The result is measured along the ray from the centre, so its sign is right but it
        // is not the shortest distance to the outline.
        return p.Length() - (inner + (outer - inner) * t * t);
    }
}
