namespace Skirmish.Engine.UI;

/// <summary>One graphic in a canvas's draw order, with the state inherited from its parents.</summary>
public struct UiDrawItem
{
    public Graphic graphic;
    /// <summary>Screen-space clip rectangle (pixels, y up) when <see cref="clipped"/>.</summary>
    public Rect clip;
    public bool clipped;
    /// <summary>Product of the canvas groups above.</summary>
    public float alpha;
    public bool blocksRaycasts;
}
