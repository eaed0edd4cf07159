/*
 * Moves a content rectangle within a viewport in response to drags, wheel input, leftover velocity
 * and normalised positions. All of these go through SetContentPosition, which applies ClampOffset
 * and raises onValueChanged if the content ended up somewhere else. A drag runs from OnBeginDrag,
 * which records the starting points, through OnDrag to OnEndDrag. LateUpdate measures velocity
 * while the drag lasts and coasts on it afterwards. GetBounds supplies the shared geometry by
 * bringing both rectangles into the viewport's space.
 */
using System.Numerics;

namespace Skirmish.Engine.UI;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> by dragging and by the mouse wheel,
/// with inertia. With <see cref="MovementType.Clamped"/> (and Elastic, treated alike) the content
/// never leaves the viewport: content smaller than the viewport sticks to its top-left.
/// Normalised positions: 0 is the bottom (or left) end, 1 the top (or right).
/// Put a <see cref="RectMask2D"/> on the viewport to clip the content.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Clamped;
    public bool inertia = true;
    /// <summary>
    /// Fraction of the velocity left after one second of coasting: 1000 units per second drops to
    /// 135.
    /// </summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    /// <summary>
    /// Units per second of the content's anchored position.
    /// </summary>
    public Vector2 velocity;
    public readonly UiEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// Pointer position at the press, in the viewport's space; OnDrag measures from here.
    /// </summary>
    private Vector2 pointerStartLocal;
    private Vector2 contentStart;
    private bool dragging;
    private Vector2 prevPosition;

    public RectTransform viewRect => viewport ?? rectTransform;

    /// <summary>
    /// Halts any coasting before a drag begins.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null || !IsActive())
            return;
        // Uses the press position rather than the current one, so movement made before the drag
        // began is not lost.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.pressPosition, null, out pointerStartLocal))
            return;
        contentStart = content.anchoredPosition;
        prevPosition = contentStart;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content == null || !IsActive())
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, null, out var local))
            return;
        // Measured from the start of the drag, not from the last event, so clamping builds up no
        // drift. With a start at 100, the pointer at 130 and the content first at 20, the target
        // is 50.
        Vector2 delta = local - pointerStartLocal;
        Vector2 next = contentStart + delta;
        if (!horizontal)
            next.X = content.anchoredPosition.X;
        if (!vertical)
            next.Y = content.anchoredPosition.Y;
        SetContentPosition(next);
    }

    /// <summary>
    /// Velocity is kept, so LateUpdate carries the content on.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content == null || !IsActive())
            return;
        Vector2 d = eventData.scrollDelta;
        // With y up, a positive wheel value must lower the content to show what lies above: 1
        // notch moves it 40 units down by default.
        d.Y = -d.Y;
        if (vertical && !horizontal)
        {
            // When only one axis scrolls, the stronger wheel axis drives it, so a sideways wheel
            // can still scroll a vertical list.
            if (Math.Abs(d.X) > Math.Abs(d.Y))
                d.Y = d.X;
            d.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (Math.Abs(d.Y) > Math.Abs(d.X))
                d.X = d.Y;
            d.Y = 0;
        }
        velocity = Vector2.Zero;
        SetContentPosition(content.anchoredPosition + d * scrollSensitivity);
    }

    public override void LateUpdate()
    {
        if (content == null)
            return;
        float dt = Time.unscaledDeltaTime;
        if (dragging)
        {
            // Blends towards the latest speed: a 0.02 s frame takes 20% of it, and frames of 0.1 s
            // or more take it whole. Holding the pointer still drains the velocity, so a release
            // after a pause does not fling the content.
            if (inertia && dt > 0)
                velocity = Vector2.Lerp(velocity, (content.anchoredPosition - prevPosition) / dt, Math.Clamp(dt * 10, 0, 1));
            prevPosition = content.anchoredPosition;
            return;
        }
        if (velocity != Vector2.Zero && inertia && dt > 0)
        {
            Vector2 before = content.anchoredPosition;
            SetContentPosition(before + velocity * dt);
            // Falls short of the requested step when clamping cut it. If 12 units were wanted and
            // 5 happened, that axis has hit an end; the 0.01 tolerance absorbs rounding.
            Vector2 moved = content.anchoredPosition - before;
            // Stop an axis that hit an end.
            if (Math.Abs(moved.X - velocity.X * dt) > 0.01f)
                velocity.X = 0;
            if (Math.Abs(moved.Y - velocity.Y * dt) > 0.01f)
                velocity.Y = 0;
            // Raising the rate to dt makes the decay independent of frame rate: two 0.05 s frames
            // slow it as much as one of 0.1 s.
            velocity *= MathF.Pow(decelerationRate, dt);
            // Exponential decay would only creep towards zero, so speeds below 1 unit per second
            // are cut off.
            if (velocity.LengthSquared() < 1)
                velocity = Vector2.Zero;
        }
        else
        {
            // Even at rest the clamp is applied again, which pulls the content back after it or
            // the viewport changes size.
            SetContentPosition(content.anchoredPosition);
        }
    }

    /// <summary>Moves the content, keeping it inside the viewport when clamped.</summary>
    public void SetContentPosition(Vector2 anchored)
    {
        if (content == null)
            return;
        Vector2 old = content.anchoredPosition;
        // The new position must be written before ClampOffset runs, because that measures the
        // content where it now sits.
        content.anchoredPosition = anchored;
        if (movementType != MovementType.Unrestricted)
            content.anchoredPosition += ClampOffset();
        // Compared with the position before the move, so a push against an end that is fully
        // clamped back raises no event.
        if (content.anchoredPosition != old)
            onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>How far the content must move to sit inside the viewport (viewport space).</summary>
    private Vector2 ClampOffset()
    {
        GetBounds(out var view, out var c);
        Vector2 offset = Vector2.Zero;
        // For a view from 0 to 100 and content 250 wide, a left edge at 20 gives -20, and a right
        // edge at 80 gives +20.
        if (c.width <= view.width)
            offset.X = view.xMin - c.xMin;
        else if (c.xMin > view.xMin)
            offset.X = view.xMin - c.xMin;
        else if (c.xMax < view.xMax)
            offset.X = view.xMax - c.xMax;
        if (c.height <= view.height)
            offset.Y = view.yMax - c.yMax;
        else if (c.yMax < view.yMax)
            offset.Y = view.yMax - c.yMax;
        else if (c.yMin > view.yMin)
            offset.Y = view.yMin - c.yMin;
        // With horizontal scrolling off, wider content keeps its X, while narrower content is
        // still aligned left.
        if (!horizontal && c.width > view.width)
            offset.X = 0;
        return offset;
    }

    /// <summary>The viewport's rectangle and the content's, both in the viewport's space.</summary>
    private void GetBounds(out Rect view, out Rect contentRect)
    {
        view = viewRect.rect;
        var cr = content!.rect;
        // Computed from the current properties rather than the matrix cached by the layout pass,
        // which would not yet reflect a move made just now.
        var toScreen = content.GetLocalToScreen();
        // A viewport scaled to zero has no inverse; the content's own rectangle is then returned
        // unconverted.
        if (!Matrix3x2.Invert(viewRect.GetLocalToScreen(), out var inv))
        {
            contentRect = cr;
            return;
        }
        var m = toScreen * inv;
        var a = Vector2.Transform(cr.min, m);
        var b = Vector2.Transform(cr.max, m);
        // Sorting the corners keeps width and height positive when a negative scale flips the
        // content.
        contentRect = Rect.MinMaxRect(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            // Each axis moves separately, so one assignment can raise onValueChanged twice, the
            // first time with the old vertical value.
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    public float verticalNormalizedPosition
    {
        get
        {
            if (content == null)
                return 0;
            GetBounds(out var view, out var c);
            float range = c.height - view.height;
            // Nothing can scroll here: shorter content resting at the top reports 1, and content
            // of equal height reports 0.
            if (range <= 0)
                return c.yMin > view.yMin + 0.01f ? 1 : 0;
            // With the view's bottom at 0 and a range of 200, a content bottom at -200 gives 1
            // (top) and one at -50 gives 0.25.
            return Math.Clamp((view.yMin - c.yMin) / range, 0, 1);
        }
        set
        {
            if (content == null)
                return;
            GetBounds(out var view, out var c);
            float range = c.height - view.height;
            if (range <= 0)
                return;
            // Inverts the getter: 0.25 over a range of 200 puts the content's bottom 50 below the
            // view's, and the content moves by the difference.
            float wantMin = view.yMin - Math.Clamp(value, 0, 1) * range;
            SetContentPosition(content.anchoredPosition + new Vector2(0, wantMin - c.yMin));
        }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            if (content == null)
                return 0;
            GetBounds(out var view, out var c);
            float range = c.width - view.width;
            // Content that fits sticks to the left, which is position 0.
            if (range <= 0)
                return 0;
            return Math.Clamp((view.xMin - c.xMin) / range, 0, 1);
        }
        set
        {
            if (content == null)
                return;
            GetBounds(out var view, out var c);
            float range = c.width - view.width;
            if (range <= 0)
                return;
            // At 1 the content's left edge lies a full range left of the view's, so the right
            // edges meet.
            float wantMin = view.xMin - Math.Clamp(value, 0, 1) * range;
            SetContentPosition(content.anchoredPosition + new Vector2(wantMin - c.xMin, 0));
        }
    }
}
