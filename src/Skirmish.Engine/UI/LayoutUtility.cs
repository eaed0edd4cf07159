/*
 * Answers what size a layout group should give an element, one axis at a time. The answers come
 * from the references that widgets registered on the RectTransform, so no component lookup is
 * needed and nothing is stored here. A nested layout group is asked in turn, which lets a size
 * travel up through several levels. GetPreferredSize falls back on GetMinSize when nothing else
 * gives a size.
 */
namespace Skirmish.Engine.UI;

/// <summary>
/// The sizes an element asks of a layout group, per axis (0 horizontal, 1 vertical): a
/// <see cref="LayoutElement"/> wins, then a nested layout group, then a text's own size.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = rt.layoutElement;
        // A missing LayoutElement and an unset field both become -1 and fall through, while an
        // explicit 0 counts as set and wins.
        float v = le == null ? -1 : axis == 0 ? le.minWidth : le.minHeight;
        if (v >= 0)
            return v;
        if (rt.layoutGroup != null && rt.layoutGroup.isActiveAndEnabled)
            return rt.layoutGroup.GetMinSize(axis);
        return 0;
    }

    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var le = rt.layoutElement;
        float v = le == null ? -1 : axis == 0 ? le.preferredWidth : le.preferredHeight;
        if (v >= 0)
            return v;
        if (rt.layoutGroup != null && rt.layoutGroup.isActiveAndEnabled)
            return rt.layoutGroup.GetPreferredSize(axis);
        if (rt.graphic is Text t && t.isActiveAndEnabled)
            return axis == 0 ? t.preferredWidth : t.preferredHeight;
        // Simple images ask for their sprite's size; other image types go on to the minimum.
        if (rt.graphic is Image img && img.sprite != null && img.type == ImageType.Simple)
            return axis == 0 ? img.sprite.rect.width : img.sprite.rect.height;
        return Math.Max(GetMinSize(rt, axis), 0);
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = rt.layoutElement;
        float v = le == null ? -1 : axis == 0 ? le.flexibleWidth : le.flexibleHeight;
        return v > 0 ? v : 0;
    }

    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);
}
