namespace Skirmish.Engine.UI;

/// <summary>Shows a whole texture or render target (or the <see cref="uvRect"/> part of it), e.g. the minimap's picture.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    /// <summary>Normalised texture region, origin bottom-left.</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    public void SetNativeSize()
    {
        if (texture == null)
            return;
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = new System.Numerics.Vector2(texture.width * uvRect.width, texture.height * uvRect.height);
    }
}
