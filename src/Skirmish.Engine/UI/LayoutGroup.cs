using System.Numerics;

namespace Skirmish.Engine.UI;

/// <summary>
/// Places the element's active children (those without <see cref="LayoutElement.ignoreLayout"/>)
/// each layout pass. Children are anchored to the group's top-left corner.
/// </summary>
public abstract class LayoutGroup : UIBehaviour
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    protected readonly List<RectTransform> children = new();

    public override void OnEnable() => rectTransform.layoutGroup = this;

    public override void OnDisable()
    {
        if (rectTransform.layoutGroup == this)
            rectTransform.layoutGroup = null;
    }

    public abstract float GetMinSize(int axis);
    public abstract float GetPreferredSize(int axis);

    /// <summary>Positions the children inside <paramref name="r"/> (this element's rectangle).</summary>
    internal abstract void Arrange(Rect r);

    protected void CollectChildren()
    {
        children.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.gameObject.activeSelf)
                continue;
            var rt = c.gameObject.GetComponent<RectTransform>();
            if (rt == null || (rt.layoutElement != null && rt.layoutElement.ignoreLayout))
                continue;
            children.Add(rt);
        }
    }

    /// <summary>Puts a child's rectangle at (x, y) from the group's top-left corner (y down) with a size.</summary>
    protected static void Place(RectTransform child, Rect groupRect, float x, float y, float w, float h)
    {
        child.anchorMin = new Vector2(0, 1);
        child.anchorMax = new Vector2(0, 1);
        child.sizeDelta = new Vector2(w, h);
        Vector2 p = child.pivot;
        // Anchored at the top-left corner, so the reference point is the parent's top-left.
        child.anchoredPosition = new Vector2(x + w * p.X, -(y + h * (1 - p.Y)));
    }

    /// <summary>0, 0.5 or 1 for the alignment along an axis (0 horizontal, 1 vertical; vertical 0 is top).</summary>
    protected float AlignmentFactor(int axis)
    {
        int a = (int)childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    protected static Vector2 CurrentSize(RectTransform rt)
    {
        var s = rt.rect.size;
        var scale = rt.localScale;
        return new Vector2(s.X * scale.X, s.Y * scale.Y);
    }
}
