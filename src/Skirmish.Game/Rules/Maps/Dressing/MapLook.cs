/*
 * Makes the map's materials on demand and keeps them for the life of the process. A request
 * through Get or Plain looks in the material cache first; on a miss it asks Texture, which has its
 * own cache and fills a new image texel by texel through Pixel. Pixel picks a pattern by material
 * name and builds it from hash noise, tiling noise and joint lines. The caches are shared static
 * state behind one lock each, and the material lock is taken before the texture lock.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Data;

namespace Skirmish.Game.Rules.Maps.Dressing;

/// <summary>
/// The map materials, made in code: a small tiling texture per material (noise, joints, planks,
/// plates) and a shared engine material per material and tint, so everything made of one thing
/// merges into few draw calls. Surfaces carry uvs in metres divided by <see cref="TileMetres"/>.
/// Textures are sampled without filtering: from the match camera a texel is about a pixel, and a
/// software rasteriser reads one texel instead of four.
/// </summary>
public static class MapLook
{
    /// <summary>
    /// Texels per side. Pattern features are fractions of the tile and keep their share of it if
    /// this changes, but the grain is one value per texel and would change scale.
    /// </summary>
    private const int Size = 128;
    private static readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds textured and plain materials together; the " plain" suffix in the key keeps the two
    /// kinds of one name and tint apart.
    /// </summary>
    private static readonly Dictionary<(string, Color), Material> materials = new();

    /// <summary>Metres one texture tile spans.</summary>
    public static float TileMetres(string name) => name switch
    {
        "wood" or "metal" or "brick" or "roof" => 2f,
        _ => 4f,
    };

    /// <summary>The shared material for a name and tint (white keeps the texture's colours).</summary>
    public static Material Get(string name, Color tint)
    {
        // Held while Texture takes its own lock. Texture never asks for this one, so the order
        // cannot deadlock; keep it that way.
        lock (materials)
        {
            if (materials.TryGetValue((name, tint), out var m))
                return m;
            m = new Material("Map " + name + " " + tint.ToHex()) { mainTexture = Texture(name), color = tint };
            if (name == "water")
            {
                // Water takes this fixed alpha in place of the tint's own.
                m.color = tint with { a = 0.72f };
                m.renderMode = RenderMode.Transparent;
            }
            materials[(name, tint)] = m;
            return m;
        }
    }

    /// <summary>
    /// A material's average colour with no texture, for surfaces seen only from afar (the outer
    /// surroundings): the pixel stage then skips the texture's filtering.
    /// </summary>
    public static Material Plain(string name, Color tint)
    {
        lock (materials)
        {
            if (materials.TryGetValue((name + " plain", tint), out var m))
                return m;
            var px = Texture(name).RawPixels;
            float r = 0, g = 0, b = 0;
            foreach (var p in px)
            {
                r += p.r;
                g += p.g;
                b += p.b;
            }
            // Texel channels run from 0 to 255, so dividing by count times 255 gives a mean from 0
            // to 1. The largest sum, 16384 * 255 = 4177920, is still a whole number a float holds
            // exactly.
            float n = px.Length * 255f;
            m = new Material("Map " + name + " plain " + tint.ToHex()) { color = new Color(r / n * tint.r, g / n * tint.g, b / n * tint.b, 1f) };
            materials[(name + " plain", tint)] = m;
            return m;
        }
    }

    /// <summary>
    /// Lazy builds the material once, on first use, even when several threads ask together.
    /// </summary>
    private static readonly Lazy<Material> props = new(static () => new Material("Map props"));

    /// <summary>Vertex-coloured props (foliage, trunks, hay): their colour is all in the vertices, so no texture.</summary>
    public static Material Props => props.Value;

    /// <summary>
    /// The lock covers the whole fill, so a second caller for the same name waits for the finished
    /// texture instead of painting another.
    /// </summary>
    public static Texture2D Texture(string name)
    {
        lock (textures)
        {
            if (textures.TryGetValue(name, out var t))
                return t;
            t = new Texture2D(Size, Size) { name = "Map " + name, filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Repeat };
            var px = t.RawPixels;
            // Depends on the name alone, so a material looks the same on each run: "grass" gives 5
            // * 31 + 103 = 258. An empty name throws here.
            int seed = name.Length * 31 + name[0];
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                    px[y * Size + x] = Pixel(name, x, y, seed);
            // Must follow the last texel write, and the texture enters the cache only after it.
            t.Apply();
            textures[name] = t;
            return t;
        }
    }

    /// <summary>
    /// Colour of one texel. Repeat counts across the tile are whole numbers, so joints and waves
    /// meet at its edges.
    /// </summary>
    private static Color Pixel(string name, int x, int y, int seed)
    {
        float u = (float)x / Size, v = (float)y / Size;
        float grain = Noise.Hash(x, y, seed);
        // The period matches the scale of 8, so the noise repeats where the tile does. The other
        // noise calls below follow the same rule: each axis scale is a whole multiple of the
        // period.
        float lumps = Noise.Fbm(u * 8, v * 8, seed, period: 8);
        switch (name)
        {
            case "grass":
            {
                float blades = Noise.Fbm(u * 32, v * 32, seed + 5, period: 32, octaves: 2);
                float k = 0.82f + 0.3f * lumps + 0.16f * (blades - 0.5f) + 0.08f * (grain - 0.5f);
                return Rgb(0.36f * k, 0.6f * k + 0.03f * (lumps - 0.5f), 0.24f * k);
            }
            case "dirt":
            {
                float k = 0.8f + 0.35f * lumps + 0.12f * (grain - 0.5f);
                float pebble = grain > 0.965f ? 0.25f : 0f;
                return Rgb(0.55f * k + pebble, 0.42f * k + pebble, 0.29f * k + pebble);
            }
            case "sand":
            {
                float ripple = 0.04f * MathF.Sin((v * 6 + lumps * 0.8f) * 2 * MathF.PI);
                float k = 0.93f + 0.12f * (lumps - 0.5f) + ripple + 0.07f * (grain - 0.5f);
                return Rgb(0.9f * k, 0.82f * k, 0.6f * k);
            }
            case "stone":
                return Flagstones(u, v, seed, grain, lumps);
            case "concrete":
            {
                // Two slabs per tile side, 64 texels each. One texel is 1/64 = 0.0156 of a slab,
                // so the joint is fully dark on its line and already 0.95 clear one texel away.
                float joint = Joint(u * 2, 0.008f) * Joint(v * 2, 0.008f);
                float slab = Noise.Hash((int)(u * 2), (int)(v * 2), seed) * 0.06f;
                float k = (0.84f + slab + 0.12f * (lumps - 0.5f) + 0.05f * (grain - 0.5f)) * (0.86f + 0.14f * joint);
                return Rgb(0.78f * k, 0.78f * k, 0.76f * k);
            }
            case "wood":
            {
                int plank = (int)(u * 8);
                float tint = Noise.Hash(plank, 0, seed) * 0.2f;
                // Scaled 64 across and 4 along, so the streaks are long and thin and run the
                // length of the planks.
                float streak = Noise.Fbm(u * 64, v * 4, seed + 9, period: 4, octaves: 3);
                float k = (0.78f + tint + 0.25f * (streak - 0.5f)) * (0.55f + 0.45f * Joint(u * 8, 0.06f));
                return Rgb(0.62f * k, 0.44f * k, 0.27f * k);
            }
            case "metal":
            {
                float brushed = Noise.Fbm(u * 2, v * 64, seed + 3, period: 2, octaves: 2);
                float seam = Joint(u * 2, 0.015f) * Joint(v * 2, 0.015f);
                float fu = (u * 2) % 1f, fv = (v * 2) % 1f;
                // Two columns per panel, 0.06 in from either side. Of eight steps up the panel the
                // even ones carry a rivet in their first 0.3, which gives four per column, each 3
                // by 3 texels.
                bool rivet = MathF.Min(MathF.Abs(fu - 0.06f), MathF.Abs(fu - 0.94f)) < 0.02f && ((int)(fv * 8) & 1) == 0 && (fv * 8 % 1f) < 0.3f;
                float k = (0.86f + 0.12f * (brushed - 0.5f)) * (0.6f + 0.4f * seam) * (rivet ? 1.2f : 1f);
                return Rgb(0.6f * k, 0.63f * k, 0.66f * k);
            }
            case "water":
            {
                float ripple = Noise.Fbm(u * 6 + lumps, v * 6, seed + 1, period: 6);
                float k = 0.85f + 0.35f * ripple;
                return Rgb(0.3f * k, 0.58f * k, 0.82f * k);
            }
            case "rock":
            {
                // Small where the noise crosses 0.5, so the threshold below draws thin winding
                // lines along those crossings.
                float cracks = MathF.Abs(Noise.Fbm(u * 6, v * 6, seed + 2, period: 6) - 0.5f);
                float k = (0.72f + 0.4f * lumps + 0.1f * (grain - 0.5f)) * (cracks < 0.02f ? 0.7f : 1f);
                return Rgb(0.6f * k, 0.58f * k, 0.55f * k);
            }
            case "plaster":
            {
                float k = 0.93f + 0.08f * (lumps - 0.5f) + 0.05f * (grain - 0.5f);
                return Rgb(k, k, k);
            }
            case "brick":
            {
                int row = (int)(v * 16);
                // Odd rows shift by half a brick, so upright joints do not line up from row to
                // row.
                float bu = u * 4 + (row & 1) * 0.5f;
                float tint = Noise.Hash((int)bu, row, seed) * 0.25f;
                float mortar = Joint(bu, 0.05f) * Joint(v * 16, 0.12f);
                return mortar < 0.5f ? Rgb(0.78f, 0.75f, 0.7f) : Rgb(0.66f + tint, 0.34f + tint * 0.5f, 0.26f + tint * 0.3f);
            }
            case "roof":
            {
                int row = (int)(v * 10);
                float su = u * 8 + (row & 1) * 0.5f;
                // Climbs from 0.7 to 1 within each row and drops back at the next, which makes the
                // rows look overlapped.
                float shade = 0.7f + 0.3f * (v * 10 % 1f);
                float k = shade * (0.9f + Noise.Hash((int)su, row, seed) * 0.2f) * (0.75f + 0.25f * Joint(su, 0.04f));
                return Rgb(k, k, k);
            }
            default:
                // An unknown name gives plain white, so its material shows the tint alone.
                return Rgb(1, 1, 1);
        }
    }

    private static Color Flagstones(float u, float v, int seed, float grain, float lumps)
    {
        int row = (int)(v * 4);
        float su = u * 4 + (row & 1) * 0.5f;
        // A shifted row ends in half a stone that continues at the tile's left edge, and the wrap
        // gives both halves one tint. In row 1 the last texel has su = 4.47, column 4 % 4 = 0, the
        // same as su = 0.5 at u = 0.
        int col = (int)su % 4;
        float tint = Noise.Hash(col, row, seed) * 0.18f;
        float joint = Joint(su, 0.04f) * Joint(v * 4, 0.04f);
        float k = (0.74f + tint + 0.15f * (lumps - 0.5f) + 0.06f * (grain - 0.5f)) * (0.55f + 0.45f * joint);
        return Rgb(0.74f * k, 0.72f * k, 0.68f * k);
    }

    /// <summary>0 on a joint line at every whole number of <paramref name="t"/>, 1 away from it.</summary>
    private static float Joint(float t, float width)
    {
        float f = t - MathF.Floor(t);
        float d = MathF.Min(f, 1 - f);
        // Stays 0 up to width from the line and reaches 1 at twice the width. With width 0.06 and
        // t = 2.09 the distance is 0.09 and the result 0.5.
        return Math.Clamp((d - width) / width, 0f, 1f);
    }

    /// <summary>
    /// Clamps because the brightness factors may pass 1, as near the top of a roof row.
    /// </summary>
    private static Color Rgb(float r, float g, float b) => new(Math.Clamp(r, 0f, 1f), Math.Clamp(g, 0f, 1f), Math.Clamp(b, 0f, 1f), 1f);
}
