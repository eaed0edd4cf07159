/*
 * Resizes an element to the minimum or preferred size that LayoutUtility reports, with each axis
 * switched separately. Enabling stores the fitter on its RectTransform, and Apply does the
 * resizing.
 */
namespace Skirmish.Engine.UI;

/// <summary>Sizes the element to its content each layout pass (a scroll list's content height).</summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    public override void OnEnable() => rectTransform.sizeFitter = this;

    public override void OnDisable()
    {
        // Another fitter may have taken the slot since, and it must stay registered.
        if (rectTransform.sizeFitter == this)
            rectTransform.sizeFitter = null;
    }

    internal void Apply(RectTransform rt)
    {
        if (horizontalFit != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, Size(rt, 0, horizontalFit));
        // The width is already set here, so a height that depends on it is measured against the
        // new width.
        if (verticalFit != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, Size(rt, 1, verticalFit));
    }

    private static float Size(RectTransform rt, int axis, FitMode mode)
        => mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
}
