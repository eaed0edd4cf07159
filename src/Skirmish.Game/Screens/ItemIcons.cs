using Skirmish.Engine;
using Skirmish.Game.Data;

namespace Skirmish.Game.Screens;

/// <summary>
/// The pictures the screens show for products and currencies, by icon or product name. Filled at
/// start by the icon renderer; a name with no picture shows nothing (the entry hides its image).
/// </summary>
public static class ItemIcons
{
    private static readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);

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
