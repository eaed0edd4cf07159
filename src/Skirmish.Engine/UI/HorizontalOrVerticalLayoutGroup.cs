/*
 * Measures children and lines them up along mainAxis, where 0 is horizontal and 1 vertical. Both
 * size queries go through Total, which differs only in the measuring function it is handed.
 * Arrange starts from the same preferred sizes, shares out spare room by flexible weight, then
 * walks a running position from child to child. An axis the group does not control uses the
 * child's current size in measuring and placing alike.
 */
namespace Skirmish.Engine.UI;

/// <summary>
/// Lines children up along one axis with spacing. With <c>childControl…</c> the group sets the
/// children's sizes from their preferred sizes (plus a share of the spare room when
/// <c>childForceExpand…</c> is set or the child is flexible); otherwise their own sizes are kept.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;

    protected abstract int mainAxis { get; }

    private bool Control(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expand(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    private float ChildPreferred(RectTransform c, int axis)
        => Control(axis) ? LayoutUtility.GetPreferredSize(c, axis) : (axis == 0 ? CurrentSize(c).X : CurrentSize(c).Y);

    private float ChildMin(RectTransform c, int axis)
        => Control(axis) ? LayoutUtility.GetMinSize(c, axis) : (axis == 0 ? CurrentSize(c).X : CurrentSize(c).Y);

    public override float GetMinSize(int axis) => Total(axis, ChildMin);

    public override float GetPreferredSize(int axis) => Total(axis, ChildPreferred);

    /// <summary>
    /// Along the main axis sizes and gaps add up; across it the largest child decides. Children of
    /// 30 and 50 with spacing 10 give 90 along and 50 across, plus padding.
    /// </summary>
    private float Total(int axis, Func<RectTransform, int, float> size)
    {
        CollectChildren();
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        float total = 0;
        if (axis == mainAxis)
        {
            foreach (var c in children)
                total += size(c, axis);
            total += spacing * Math.Max(0, children.Count - 1);
        }
        else
        {
            foreach (var c in children)
                total = Math.Max(total, size(c, axis));
        }
        return total + pad;
    }

    internal override void Arrange(Rect r)
    {
        CollectChildren();
        int n = children.Count;
        if (n == 0)
            return;
        int main = mainAxis, cross = 1 - main;
        float availMain = (main == 0 ? r.width - padding.horizontal : r.height - padding.vertical);
        float availCross = (cross == 0 ? r.width - padding.horizontal : r.height - padding.vertical);

        // Up to 128 sizes live on the stack; longer lists go to the heap so that a large group
        // cannot exhaust it.
        Span<float> sizes = n <= 128 ? stackalloc float[n] : new float[n];
        float used = spacing * (n - 1);
        float flexTotal = 0;
        for (int i = 0; i < n; i++)
        {
            sizes[i] = ChildPreferred(children[i], main);
            used += sizes[i];
            float flex = LayoutUtility.GetFlexibleSize(children[i], main);
            // Forced expansion gives each child a weight of at least 1. Without control of this
            // axis the total stays 0, so the sharing below is skipped.
            if (Control(main))
                flexTotal += Expand(main) ? Math.Max(flex, 1) : flex;
        }
        // Negative when the children do not fit. Nothing is shrunk then: they start at the leading
        // padding and run past the far edge.
        float spare = availMain - used;
        if (spare > 0 && flexTotal > 0)
        {
            for (int i = 0; i < n; i++)
            {
                float flex = LayoutUtility.GetFlexibleSize(children[i], main);
                float share = Expand(main) ? Math.Max(flex, 1) : flex;
                // With 60 spare and weights 1 and 2, the children grow by 20 and 40.
                sizes[i] += spare * share / flexTotal;
            }
            // The room is used up, so alignment must not shift the row as well.
            spare = 0;
        }
        float pos = Math.Max(0, spare) * AlignmentFactor(main);
        for (int i = 0; i < n; i++)
        {
            var c = children[i];
            float crossSize;
            if (Control(cross))
            {
                float pref = LayoutUtility.GetPreferredSize(c, cross);
                bool fill = Expand(cross) || LayoutUtility.GetFlexibleSize(c, cross) > 0;
                crossSize = fill ? availCross : Math.Min(pref, availCross);
            }
            else
            {
                crossSize = cross == 0 ? CurrentSize(c).X : CurrentSize(c).Y;
            }
            float crossPos = (availCross - crossSize) * AlignmentFactor(cross);
            float mainSize = sizes[i];
            var s = c.localScale;
            // The size is divided by the child's scale so that it fills its slot once scaled: a
            // slot of 100 at scale 2 gives 50. A scale of 0 counts as 1 to avoid dividing by zero.
            float sx = s.X == 0 ? 1 : s.X, sy = s.Y == 0 ? 1 : s.Y;
            if (main == 1)
                Place(c, r, padding.left + crossPos, padding.top + pos, crossSize / sx, mainSize / sy);
            else
                Place(c, r, padding.left + pos, padding.top + crossPos, mainSize / sx, crossSize / sy);
            pos += mainSize + spacing;
        }
    }
}
