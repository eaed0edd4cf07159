/*
 * Bakes a font into one texture and measures and draws text from it. Load tries TryBake on a TTF
 * and otherwise calls UseBuiltIn; either one fills the bands, the texture, the white rectangle and
 * the codepoint index. A glyph index is a position in the codepoint list and means the same glyph
 * in every band, so one lookup serves all sizes. Advance and DrawGlyph choose the band and scale
 * the same way, which keeps measured and drawn widths equal.
 */
using System.Numerics;
using Raylib_cs;
using Skirmish.Engine.UI;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Skirmish.Engine.Raylib.UI;

/// <summary>
/// Every UI glyph and a white pixel in one texture: a TTF baked at a few pixel sizes (each size
/// its own band of the atlas) with the codepoints players' names use. Shapes are drawn through
/// the white pixel, so a whole canvas stays on one texture and raylib batches it into few draw
/// calls. Without a TTF it wraps raylib's built-in font.
/// </summary>
public sealed unsafe class UiFontAtlas : IFontMetrics, IDisposable
{
    /// <summary>
    /// Must stay in ascending order, because BandFor takes the first size that is large enough.
    /// </summary>
    private static readonly int[] bakedSizes = { 14, 20, 28, 40, 56 };
    private const float LineFactor = 1.25f;

    /// <summary>
    /// Glyph data for one baked size. The four arrays run parallel, indexed by glyph, and hold
    /// values in baked pixels that are scaled when used.
    /// </summary>
    private sealed class Band
    {
        public int size;
        public int padding;
        public Rectangle[] recs = Array.Empty<Rectangle>();
        public float[] offsetX = Array.Empty<float>();
        public float[] offsetY = Array.Empty<float>();
        public float[] advance = Array.Empty<float>();
    }

    private readonly List<Band> bands = new();
    /// <summary>
    /// Direct lookup for codepoints below 0x500, which covers the Latin, Greek and Cyrillic ranges
    /// up to 0x4FF; higher ones go through slowIndex. An entry of -1 means the glyph is absent.
    /// </summary>
    private readonly int[] fastIndex = new int[0x500];
    private readonly Dictionary<int, int> slowIndex = new();
    private int fallbackGlyph;
    /// <summary>
    /// True only for a texture uploaded by TryBake; the built-in font's texture belongs to raylib.
    /// </summary>
    private bool ownsTexture;

    public Raylib_cs.Texture2D texture { get; private set; }
    public Rectangle whiteRect { get; private set; }
    public string source { get; private set; } = "built-in";

    /// <summary>Latin (basic, Latin-1, Extended-A/B and Additional), Greek (with polytonic), Cyrillic and a few UI symbols.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int a, int b) { for (int c = a; c <= b; c++) list.Add(c); }
        Range(32, 126);
        Range(160, 0x24F);
        Range(0x370, 0x3FF);
        Range(0x400, 0x4FF);
        // Vietnamese and other stacked-accent names, and polytonic Greek.
        Range(0x1E00, 0x1FFF);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x2713, 0x2715, 0x2605 });
        return list.ToArray();
    }

    /// <summary>Loads the first system font found, or the built-in one. Call after InitWindow.</summary>
    public static UiFontAtlas Load(string? ttfPath = null)
    {
        var atlas = new UiFontAtlas();
        // A path passed in replaces the system search. If it fails, the built-in font is used and
        // no system font is tried.
        string? path = ttfPath ?? FontLocator.FindRegular();
        if (path != null)
        {
            try
            {
                // Tall accented capitals make raylib warn once per glyph; the atlas is fine.
                SetTraceLogLevel(TraceLogLevel.Error);
                bool baked;
                // The finally restores warnings even when reading the file throws.
                try { baked = atlas.TryBake(File.ReadAllBytes(path)); }
                finally { SetTraceLogLevel(TraceLogLevel.Warning); }
                if (baked)
                {
                    atlas.source = path;
                    return atlas;
                }
                Log.Warning($"[UiFontAtlas] could not bake {path}; using the built-in font");
            }
            catch (IOException e)
            {
                Log.Warning($"[UiFontAtlas] cannot read {path}: {e.Message}; using the built-in font");
            }
            catch (UnauthorizedAccessException e)
            {
                Log.Warning($"[UiFontAtlas] cannot read {path}: {e.Message}; using the built-in font");
            }
        }
        else
        {
            Log.Warning("[UiFontAtlas] no system TTF found; using the built-in font");
        }
        atlas.UseBuiltIn();
        return atlas;
    }

    /// <summary>
    /// Bakes one image per size, stacks them vertically and uploads the result. Returning false may
    /// leave some bands filled, which UseBuiltIn clears. The per-size images are unloaded on every
    /// path out.
    /// </summary>
    private bool TryBake(byte[] ttf)
    {
        int[] cps = Codepoints();
        var images = new List<Image>();
        try
        {
            fixed (byte* data = ttf)
            fixed (int* cp = cps)
            {
                foreach (int size in bakedSizes)
                {
                    GlyphInfo* glyphs = LoadFontData(data, ttf.Length, size, cp, cps.Length, FontType.Default);
                    if (glyphs == null)
                        return false;
                    Rectangle* recs = null;
                    const int padding = 2;
                    Image img = GenImageFontAtlas(glyphs, &recs, cps.Length, size, padding, 0);
                    var band = new Band { size = size, padding = padding };
                    band.recs = new Rectangle[cps.Length];
                    band.offsetX = new float[cps.Length];
                    band.offsetY = new float[cps.Length];
                    band.advance = new float[cps.Length];
                    for (int i = 0; i < cps.Length; i++)
                    {
                        band.recs[i] = recs[i];
                        band.offsetX[i] = glyphs[i].OffsetX;
                        band.offsetY[i] = glyphs[i].OffsetY;
                        // A glyph with no advance of its own falls back to its rectangle's width,
                        // so it still takes up space.
                        band.advance[i] = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : recs[i].Width;
                    }
                    // Both blocks were allocated by raylib, so they are freed through it, and only
                    // after their values have been copied into the band.
                    MemFree(recs);
                    UnloadFontData(glyphs, cps.Length);
                    images.Add(img);
                    bands.Add(band);
                }
            }
            // The height starts at 4 to reserve rows at the bottom for the white block.
            int width = 0, height = 4;
            foreach (var img in images)
            {
                width = Math.Max(width, img.Width);
                height += img.Height;
            }
            // Transparent white rather than transparent black, so bilinear filtering does not
            // darken glyph edges.
            Image all = GenImageColor(width, height, new RlColor(255, 255, 255, 0));
            int y = 0;
            for (int b = 0; b < images.Count; b++)
            {
                var img = images[b];
                ImageDraw(ref all, img, new Rectangle(0, 0, img.Width, img.Height), new Rectangle(0, y, img.Width, img.Height), RlColor.White);
                var band = bands[b];
                // Rectangles were relative to their own image. If the first image is 256 high, the
                // second band's glyphs move down by 256; X stays as it was.
                for (int i = 0; i < band.recs.Length; i++)
                    band.recs[i].Y += y;
                y += img.Height;
            }
            ImageDrawRectangle(ref all, 0, height - 4, 4, 4, RlColor.White);
            texture = LoadTextureFromImage(all);
            UnloadImage(all);
            // An Id of 0 means the upload failed, and Load then falls back.
            if (texture.Id == 0)
                return false;
            SetTextureFilter(texture, TextureFilter.Bilinear);
            ownsTexture = true;
            // The inner 2x2 of the 4x4 white block: the one-pixel margin keeps bilinear sampling
            // from picking up transparent neighbours.
            whiteRect = new Rectangle(1, height - 3, 2, 2);
            BuildIndex(cps);
            return true;
        }
        finally
        {
            foreach (var img in images)
                UnloadImage(img);
        }
    }

    private void UseBuiltIn()
    {
        // Drops any bands left by a failed bake, whose glyph indices would not match this font.
        bands.Clear();
        Font f = GetFontDefault();
        texture = f.Texture;
        // By default raylib draws its own shapes through a white patch in this same font texture,
        // so the rectangle is valid here unless SetShapesTexture has been given another texture.
        whiteRect = GetShapesTextureRectangle();
        ownsTexture = false;
        var band = new Band { size = f.BaseSize, padding = f.GlyphPadding };
        int n = f.GlyphCount;
        band.recs = new Rectangle[n];
        band.offsetX = new float[n];
        band.offsetY = new float[n];
        band.advance = new float[n];
        var cps = new int[n];
        for (int i = 0; i < n; i++)
        {
            band.recs[i] = f.Recs[i];
            band.offsetX[i] = f.Glyphs[i].OffsetX;
            band.offsetY[i] = f.Glyphs[i].OffsetY;
            // The built-in font packs glyphs tightly; one pixel of spacing keeps it readable.
            band.advance[i] = (f.Glyphs[i].AdvanceX != 0 ? f.Glyphs[i].AdvanceX : f.Recs[i].Width) + 1;
            cps[i] = f.Glyphs[i].Value;
        }
        bands.Add(band);
        BuildIndex(cps);
    }

    /// <summary>
    /// Maps each codepoint to its position in cps, so cps must be in the same order as the band
    /// arrays.
    /// </summary>
    private void BuildIndex(int[] cps)
    {
        Array.Fill(fastIndex, -1);
        slowIndex.Clear();
        for (int i = 0; i < cps.Length; i++)
        {
            if (cps[i] < fastIndex.Length)
                fastIndex[cps[i]] = i;
            else
                slowIndex.TryAdd(cps[i], i);
        }
        // Without a '?' the lookup gives -1, and glyph 0 becomes the fallback.
        fallbackGlyph = Math.Max(0, IndexOf('?'));
    }

    private int IndexOf(int cp)
    {
        if (cp >= 0 && cp < fastIndex.Length)
            return fastIndex[cp];
        return slowIndex.TryGetValue(cp, out int i) ? i : -1;
    }

    /// <summary>The glyph index drawn for a codepoint ('?' when the atlas lacks it).</summary>
    public int GlyphIndex(int cp)
    {
        int i = IndexOf(cp);
        return i >= 0 ? i : fallbackGlyph;
    }

    /// <summary>
    /// Prefers shrinking a larger bake to enlarging a smaller one, with half a pixel of tolerance:
    /// 20.4 uses 20, 21 uses 28, and 72 has to enlarge 56. At least one band must exist.
    /// </summary>
    private Band BandFor(float size)
    {
        for (int i = 0; i < bands.Count; i++)
            if (bands[i].size >= size - 0.5f)
                return bands[i];
        return bands[^1];
    }

    /// <summary>
    /// Width in screen pixels. At size 24 the 28 band is used, so a baked advance of 14 becomes 12.
    /// A newline has no width; breaking lines is left to the caller.
    /// </summary>
    public float Advance(int codepoint, float fontSize)
    {
        if (codepoint == '\n')
            return 0;
        var band = BandFor(fontSize);
        return band.advance[GlyphIndex(codepoint)] * (fontSize / band.size);
    }

    public float LineHeight(float fontSize) => fontSize * LineFactor;

    /// <summary>
    /// Draws one glyph with its line box's top-left corner at <paramref name="lineTop"/> (screen
    /// pixels, y down). Returns the pen advance.
    /// </summary>
    public float DrawGlyph(int codepoint, Vector2 pen, float fontSize, RlColor color)
    {
        var band = BandFor(fontSize);
        int i = GlyphIndex(codepoint);
        float k = fontSize / band.size;
        float adv = band.advance[i] * k;
        // Spaces have nothing to draw, so only the pen moves.
        if (codepoint == ' ' || codepoint == '\u00A0')
            return adv;
        var r = band.recs[i];
        float pad = band.padding;
        // The source grows by the padding so soft edges are not cut off; the destination moves
        // back by the same scaled amount, leaving the glyph in place.
        var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        // Centres the font-size box in the taller line box: size 20 has a line height of 25, so
        // glyphs start 2.5 pixels down.
        float top = pen.Y + (LineHeight(fontSize) - fontSize) / 2;
        var dst = new Rectangle(pen.X + (band.offsetX[i] - pad) * k, top + (band.offsetY[i] - pad) * k, src.Width * k, src.Height * k);
        DrawTexturePro(texture, src, dst, Vector2.Zero, 0, color);
        return adv;
    }

    public void Dispose()
    {
        if (ownsTexture && texture.Id != 0)
            UnloadTexture(texture);
        // Resetting the Id makes a second Dispose do nothing.
        texture = default;
        ownsTexture = false;
    }
}
