/*
 * Keeps GPU copies of engine textures and render targets, each stored by id with the version it
 * was made from. Init must run first, because the general Get returns the white texture for null
 * and unknown kinds; otherwise it passes a Texture2D to the typed Get and a RenderTexture to
 * GetTarget. Both reuse the stored copy while the version matches. RaylibRenderer looks textures
 * up again at each use, since a refresh can free the old handle.
 */
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Skirmish.Engine.Raylib;

/// <summary>GPU copies of engine textures and render targets, refreshed when their version changes.</summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly Dictionary<int, (RL.Texture2D tex, int version, int w, int h)> textures = new();
    private readonly Dictionary<int, (RL.RenderTexture2D rt, int version)> targets = new();

    public RL.Texture2D white { get; private set; }

    public void Init()
    {
        var img = GenImageColor(1, 1, RL.Color.White);
        white = LoadTextureFromImage(img);
        UnloadImage(img);
    }

    public RL.Texture2D Get(Texture? source)
    {
        switch (source)
        {
            case Texture2D t2:
                return Get(t2);
            case RenderTexture rt:
                return GetTarget(rt).Texture;
            default:
                return white;
        }
    }

    public unsafe RL.Texture2D Get(Texture2D source)
    {
        if (textures.TryGetValue(source.id, out var e) && e.version == source.version)
            return e.tex;
        // A missing entry has id 0. A texture of unchanged size keeps its GPU storage and only
        // gets new pixels.
        if (e.tex.Id == 0 || e.w != source.width || e.h != source.height)
        {
            if (e.tex.Id != 0)
                UnloadTexture(e.tex);
            // The image only sets the size and four-byte format that the pixel upload below relies
            // on.
            var img = GenImageColor(source.width, source.height, RL.Color.White);
            e.tex = LoadTextureFromImage(img);
            UnloadImage(img);
        }
        // Pinned so the garbage collector can't move the pixels while raylib reads them.
        fixed (Color32* p = source.RawPixels)
            UpdateTexture(e.tex, p);
        // Mipmapped sampling is slow on software GL, so only trilinear textures get mipmaps.
        if (source.filterMode == FilterMode.Trilinear)
            GenTextureMipmaps(ref e.tex);
        SetTextureFilter(e.tex, source.filterMode switch
        {
            FilterMode.Point => RL.TextureFilter.Point,
            FilterMode.Bilinear => RL.TextureFilter.Bilinear,
            _ => RL.TextureFilter.Trilinear,
        });
        SetTextureWrap(e.tex, source.wrapMode == TextureWrapMode.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
        textures[source.id] = (e.tex, source.version, source.width, source.height);
        return e.tex;
    }

    public RL.RenderTexture2D GetTarget(RenderTexture source)
    {
        if (targets.TryGetValue(source.id, out var e) && e.version == source.version)
            return e.rt;
        // A new version rebuilds the target, so its earlier contents are lost.
        if (e.rt.Id != 0)
            UnloadRenderTexture(e.rt);
        if (source.released)
        {
            source.MarkUsed();
        }
        e.rt = LoadRenderTexture(source.width, source.height);
        SetTextureFilter(e.rt.Texture, RL.TextureFilter.Bilinear);
        // The version is read after MarkUsed, so a change made by that call is the one stored.
        targets[source.id] = (e.rt, source.version);
        return e.rt;
    }

    public void Dispose()
    {
        foreach (var e in textures.Values)
            UnloadTexture(e.tex);
        foreach (var e in targets.Values)
            UnloadRenderTexture(e.rt);
        textures.Clear();
        targets.Clear();
        if (white.Id != 0)
            UnloadTexture(white);
    }
}
