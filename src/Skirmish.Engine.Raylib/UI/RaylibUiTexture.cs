using Raylib_cs;
using Skirmish.Engine.UI;

namespace Skirmish.Engine.Raylib.UI;

/// <summary>A raylib texture loaded by the backend itself (or a render target, stored bottom-up) for UI images.</summary>
public sealed class RaylibUiTexture : Texture
{
    public Raylib_cs.Texture2D texture;
    /// <summary>True for render targets, whose rows come bottom-up.</summary>
    public bool flipY;

    public RaylibUiTexture(Raylib_cs.Texture2D texture, bool flipY = false)
    {
        this.texture = texture;
        this.flipY = flipY;
    }

    public override int width => texture.Width;
    public override int height => texture.Height;
}

/// <summary>
/// Maps engine textures to GPU textures for UI drawing. The renderer registers the resolver
/// for its textures and render targets; <see cref="RaylibUiTexture"/> needs none.
/// </summary>
public static class UiTextures
{
    private static readonly List<Func<Texture, (Raylib_cs.Texture2D texture, bool flipY)?>> resolvers = new();

    public static void AddResolver(Func<Texture, (Raylib_cs.Texture2D texture, bool flipY)?> resolver) => resolvers.Add(resolver);

    public static bool TryResolve(Texture t, out Raylib_cs.Texture2D texture, out bool flipY)
    {
        if (t is RaylibUiTexture r)
        {
            texture = r.texture;
            flipY = r.flipY;
            return texture.Id != 0;
        }
        foreach (var f in resolvers)
        {
            var got = f(t);
            if (got.HasValue && got.Value.texture.Id != 0)
            {
                texture = got.Value.texture;
                flipY = got.Value.flipY;
                return true;
            }
        }
        texture = default;
        flipY = false;
        return false;
    }
}
