namespace Skirmish.Engine.UI;

/// <summary>
/// A rectangle filled with a colour or a sprite, optionally rounded and shadowed (the theme's
/// panels), sliced by the sprite border, or partly filled (gauges, cool-downs).
/// </summary>
public class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    private float fillAmountValue = 1f;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;

    /// <summary>Corner radius in canvas units (0: square corners).</summary>
    public float cornerRadius;
    /// <summary>Soft shadow spread in canvas units (0: none).</summary>
    public float shadowSize;
    public Color shadowColor = new(0, 0, 0, 0.45f);
    public float shadowOffset = 4f;
    /// <summary>Outline thickness in canvas units (0: none).</summary>
    public float outlineWidth;
    public Color outlineColor = new(1, 1, 1, 0.08f);

    public float fillAmount
    {
        get => fillAmountValue;
        set => fillAmountValue = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
    }

    /// <summary>The fill origin as the fill method reads it.</summary>
    public FillOrigin EffectiveFillOrigin() => fillMethod switch
    {
        FillMethod.Horizontal => fillOrigin == 1 ? FillOrigin.Right : FillOrigin.Left,
        FillMethod.Vertical => fillOrigin == 1 ? FillOrigin.Top : FillOrigin.Bottom,
        _ => (FillOrigin)Math.Clamp(fillOrigin, 0, 3),
    };

    /// <summary>Sizes the element to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null)
            return;
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = sprite.rect.size;
    }
}
