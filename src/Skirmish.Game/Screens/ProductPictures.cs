using Skirmish.Engine.UI;
using Skirmish.Game.Data;

namespace Skirmish.Game.Screens;

/// <summary>How every entry shows a product's icon and preview.</summary>
public static class ProductPictures
{
    /// <summary>The icon texture when there is one, else the icon image is hidden and the sprite image (if any) takes the product's sprite.</summary>
    public static void Show(BaseProductData? product, RawImage? iconImage, Image? iconSpriteImage, RawImage? previewImage)
    {
        var icon = ItemIcons.IconOf(product);
        if (iconImage != null)
        {
            iconImage.texture = icon;
            iconImage.gameObject.SetActive(icon != null);
        }
        if (icon == null && iconSpriteImage != null)
        {
            var sprite = ItemIcons.Find(product?.IconSprite);
            iconSpriteImage.gameObject.SetActive(sprite != null);
        }
        if (previewImage != null)
            previewImage.texture = ItemIcons.PreviewOf(product);
    }
}
