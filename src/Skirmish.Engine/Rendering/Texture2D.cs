namespace Skirmish.Engine;

/// <summary>
/// A picture in CPU memory, rows bottom-up (pixel (0,0) is the bottom-left corner, like screen
/// coordinates). <see cref="Apply"/> hands edits to the GPU on the next frame.
/// </summary>
public sealed class Texture2D : Texture
{
    private int w, h;
    private Color32[] pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be positive.");
        w = width;
        h = height;
        pixels = new Color32[width * height];
    }

    public override int width => w;
    public override int height => h;

    /// <summary>Out-of-range coordinates clamp to the edge.</summary>
    public Color GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => pixels[Index(x, y)] = color;

    public Color[] GetPixels()
    {
        var result = new Color[pixels.Length];
        for (int i = 0; i < pixels.Length; i++)
            result[i] = pixels[i];
        return result;
    }

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public void SetPixels(Color[] colors)
    {
        CheckLength(colors.Length);
        for (int i = 0; i < colors.Length; i++)
            pixels[i] = colors[i];
    }

    public void SetPixels32(Color32[] colors)
    {
        CheckLength(colors.Length);
        Array.Copy(colors, pixels, colors.Length);
    }

    /// <summary>Direct access for fast fills and for the backend's upload; call <see cref="Apply"/> after writing.</summary>
    public Span<Color32> RawPixels => pixels;

    public void Apply() => version++;

    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be positive.");
        w = width;
        h = height;
        pixels = new Color32[width * height];
        version++;
    }

    /// <summary>
    /// Copies pixels from the active render texture (or the screen when none is active) into this
    /// texture at (<paramref name="destX"/>, <paramref name="destY"/>). The rectangle is in pixels,
    /// origin bottom-left. Parts outside either picture are skipped.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var src = Graphics.ReadBack(RenderTexture.active);
        if (src == null)
            return;
        int sx0 = (int)source.x, sy0 = (int)source.y, sw = (int)source.width, sh = (int)source.height;
        for (int y = 0; y < sh; y++)
        {
            int sy = sy0 + y, dy = destY + y;
            if (sy < 0 || sy >= src.Value.height || dy < 0 || dy >= h)
                continue;
            for (int x = 0; x < sw; x++)
            {
                int sx = sx0 + x, dx = destX + x;
                if (sx < 0 || sx >= src.Value.width || dx < 0 || dx >= w)
                    continue;
                pixels[dy * w + dx] = src.Value.pixels[sy * src.Value.width + sx];
            }
        }
    }

    /// <summary>A two-colour checkerboard, handy for grounds and placeholders.</summary>
    public static Texture2D CreateChecker(int size, int cells, Color a, Color b)
    {
        var tex = new Texture2D(size, size) { name = "Checker" };
        int cell = Math.Max(1, size / Math.Max(1, cells));
        Color32 ca = a, cb = b;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                tex.pixels[y * size + x] = ((x / cell + y / cell) & 1) == 0 ? ca : cb;
        tex.Apply();
        return tex;
    }

    /// <summary>A white disc fading to transparent at the rim (blob shadows, soft particles).</summary>
    public static Texture2D CreateSoftDisc(int size, float hardness = 0.3f)
    {
        var tex = new Texture2D(size, size) { name = "SoftDisc", wrapMode = TextureWrapMode.Clamp };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = d >= 1 ? 0 : d <= hardness ? 1 : 1 - (d - hardness) / (1 - hardness);
                a = a * a * (3 - 2 * a);
                tex.pixels[y * size + x] = new Color(1, 1, 1, a);
            }
        tex.Apply();
        return tex;
    }

    private int Index(int x, int y) => Math.Clamp(y, 0, h - 1) * w + Math.Clamp(x, 0, w - 1);

    private void CheckLength(int length)
    {
        if (length != pixels.Length)
            throw new ArgumentException($"Expected {pixels.Length} pixels for {w}x{h}, got {length}.");
    }
}
