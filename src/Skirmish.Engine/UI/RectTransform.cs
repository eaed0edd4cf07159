using System.Numerics;

namespace Skirmish.Engine.UI;

/// <summary>
/// The rectangle of a UI element, placed inside its parent's rectangle by anchors and a pivot.
/// It sits beside the object's <see cref="Transform"/>, whose hierarchy gives parent, children
/// and sibling (draw) order and whose local scale and z rotation it applies.
/// <para>Space: canvas units, y up. "World" (screen) positions are pixels, origin bottom-left.</para>
/// <para>Anchors are fractions of the parent's rectangle. The element's size is the distance
/// between its anchor points plus <see cref="sizeDelta"/>; <see cref="anchoredPosition"/> is the
/// pivot's offset from the anchor point picked by the pivot.</para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 sizeDeltaValue = new(100, 100);
    private Vector2 anchoredPositionValue;

    // Filled by the layout pass (see UiSystem) and used by hit tests and drawing.
    internal Matrix3x2 toScreen = Matrix3x2.Identity;
    internal Rect layoutRect;
    internal Vector2 screenMin, screenMax;
    internal bool axisAligned = true;
    internal float screenScale = 1;
    internal bool groupInteractable = true;
    internal int layoutFrame = -1;

    // Widgets on this object register here so the layout pass needs no component lookups.
    internal Graphic? graphic;
    internal LayoutGroup? layoutGroup;
    internal ContentSizeFitter? sizeFitter;
    internal CanvasGroup? canvasGroup;
    internal RectMask2D? mask;
    internal LayoutElement? layoutElement;
    internal Canvas? canvas;

    public Vector2 anchorMin { get => anchorMinValue; set => anchorMinValue = value; }
    public Vector2 anchorMax { get => anchorMaxValue; set => anchorMaxValue = value; }
    public Vector2 pivot { get => pivotValue; set => pivotValue = value; }
    public Vector2 sizeDelta { get => sizeDeltaValue; set => sizeDeltaValue = value; }
    public Vector2 anchoredPosition { get => anchoredPositionValue; set => anchoredPositionValue = value; }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - sizeDeltaValue * pivotValue;
        set
        {
            Vector2 max = offsetMax;
            sizeDeltaValue = max - value;
            anchoredPositionValue = value + sizeDeltaValue * pivotValue;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            Vector2 min = offsetMin;
            sizeDeltaValue = value - min;
            anchoredPositionValue = min + sizeDeltaValue * pivotValue;
        }
    }

    public Vector3 localScale { get => transform.localScale; set => transform.localScale = value; }

    /// <summary>Rotation about z in degrees (counter-clockwise on screen).</summary>
    public float localRotationZ
    {
        get => ZAngle(transform.localRotation);
        set => transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    public RectTransform? parentRect
    {
        get
        {
            var p = transform.parent;
            return p == null ? null : p.gameObject.GetComponent<RectTransform>();
        }
    }

    /// <summary>The element's rectangle in its own space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            Vector2 size = ComputeSize(ParentRectOrScreen());
            return new Rect(-pivotValue * size, size);
        }
    }

    /// <summary>The pivot's position in the parent's space (relative to the parent's pivot).</summary>
    public Vector3 localPosition
    {
        get => new(AnchorReference(ParentRectOrScreen()) + anchoredPositionValue, 0);
        set => anchoredPositionValue = new Vector2(value.X, value.Y) - AnchorReference(ParentRectOrScreen());
    }

    /// <summary>The pivot's position on the screen (pixels, origin bottom-left).</summary>
    public Vector3 position
    {
        get => new(Vector2.Transform(Vector2.Zero, GetLocalToScreen()), 0);
        set
        {
            var p = parentRect;
            Vector2 local = new(value.X, value.Y);
            if (p != null && Matrix3x2.Invert(p.GetLocalToScreen(), out var inv))
                local = Vector2.Transform(local, inv);
            else if (p == null && canvas != null && Matrix3x2.Invert(canvas.RootMatrix(), out var cinv))
                local = Vector2.Transform(local, cinv);
            localPosition = new Vector3(local, 0);
        }
    }

    /// <summary>Sets the size along one axis keeping the anchors (changes <see cref="sizeDelta"/>).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Vector2 parentSize = ParentRectOrScreen().size;
        int i = (int)axis;
        float span = (i == 0 ? anchorMaxValue.X - anchorMinValue.X : anchorMaxValue.Y - anchorMinValue.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        if (i == 0)
            sizeDeltaValue.X = size - span;
        else
            sizeDeltaValue.Y = size - span;
    }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    /// <summary>Screen corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("needs 4 corners", nameof(corners));
        var m = GetLocalToScreen();
        Rect r = rect;
        corners[0] = new Vector3(Vector2.Transform(new Vector2(r.xMin, r.yMin), m), 0);
        corners[1] = new Vector3(Vector2.Transform(new Vector2(r.xMin, r.yMax), m), 0);
        corners[2] = new Vector3(Vector2.Transform(new Vector2(r.xMax, r.yMax), m), 0);
        corners[3] = new Vector3(Vector2.Transform(new Vector2(r.xMax, r.yMin), m), 0);
    }

    /// <summary>Maps this element's local space to screen pixels, from the current properties.</summary>
    public Matrix3x2 GetLocalToScreen()
    {
        var p = parentRect;
        if (p == null)
            return canvas != null ? canvas.RootMatrix() : LocalMatrix(Vector2.Zero);
        Rect pr = p.rect;
        Vector2 pos = AnchorReference(pr) + anchoredPositionValue;
        return LocalMatrix(pos) * p.GetLocalToScreen();
    }

    internal Matrix3x2 LocalMatrix(Vector2 localPos)
    {
        var s = transform.localScale;
        var q = transform.localRotation;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (q != Quaternion.Identity)
            m *= Matrix3x2.CreateRotation(ZAngle(q) * MathF.PI / 180f);
        return m * Matrix3x2.CreateTranslation(localPos);
    }

    internal Vector2 ComputeSize(Rect parent)
    {
        return (anchorMaxValue - anchorMinValue) * parent.size + sizeDeltaValue;
    }

    /// <summary>The point in the parent's space the anchored position is measured from.</summary>
    internal Vector2 AnchorReference(Rect parent)
    {
        Vector2 a = anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue;
        return parent.min + parent.size * a;
    }

    private Rect ParentRectOrScreen()
    {
        var p = parentRect;
        if (p != null)
            return p.rect;
        return canvas != null ? canvas.RootParentRect() : default;
    }

    internal static float ZAngle(Quaternion q)
    {
        if (q == Quaternion.Identity)
            return 0;
        Vector3 x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X) * 180f / MathF.PI;
    }

    /// <summary>Maps a screen point into this element's local space; false if not invertible.</summary>
    internal bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (axisAligned)
        {
            float sx = toScreen.M11, sy = toScreen.M22;
            if (sx == 0 || sy == 0)
            {
                local = default;
                return false;
            }
            local = new Vector2((screen.X - toScreen.M31) / sx, (screen.Y - toScreen.M32) / sy);
            return true;
        }
        if (Matrix3x2.Invert(toScreen, out var inv))
        {
            local = Vector2.Transform(screen, inv);
            return true;
        }
        local = default;
        return false;
    }
}
