using Skirmish.Engine;
using Skirmish.Game.Data;

namespace Skirmish.Game.Screens;

/// <summary>
/// The pictures the screens show for products and currencies, by icon or product name. Filled at
/// start by the icon renderer; a name with no picture shows nothing (the entry hides its image).
/// </summary>
public static class ItemIcons
{
    private sealed class WorldState
    {
        public readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);
        // Pictures are taken once a world; the menu built again after a match reuses them.
        public bool rendered;
    }

    private static WorldState State => Singletons.Of<WorldState>();
    private static Dictionary<string, Texture> textures => State.textures;

    /// <summary>Whether this world's pictures were taken (or are being taken); true once asked.</summary>
    internal static bool ClaimRendering()
    {
        var s = State;
        if (s.rendered)
            return false;
        s.rendered = true;
        return true;
    }

    public static void Set(string name, Texture texture) => textures[name] = texture;

    public static Texture? Find(string? name) => !string.IsNullOrEmpty(name) && textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>The product's icon by its icon name, else by its id.</summary>
    public static Texture? IconOf(BaseProductData? product) =>
        product == null ? null : Find(product.iconTexture) ?? Find(product.GetId());

    public static Texture? PreviewOf(BaseProductData? product) =>
        product == null ? null : Find(product.previewTexture) ?? IconOf(product);

    public static int Count => textures.Count;

    internal static void Clear() => textures.Clear();
}
