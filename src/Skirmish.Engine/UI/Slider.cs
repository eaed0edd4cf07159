/*
 * Keeps a number inside a range and shows it by moving the anchors of a fill and a handle. Changes
 * from properties, presses and drags all end in Set, which clamps, stores, redraws and then
 * notifies. Pointer input reaches it through MoveTo, which turns a screen position into a fraction
 * of the slide area and assigns normalizedValue. Reversed directions are mirrored only in MoveTo
 * and UpdateVisuals, so the value itself knows nothing of direction.
 */
using System.Numerics;

namespace Skirmish.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (whole numbers optional),
/// always clamped. Pressing or dragging moves it to the pointer; the fill and handle follow.
/// <see cref="onValueChanged"/> fires only when the value really changes.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public readonly UiEvent<float> onValueChanged = new();

    private float minValueField;
    private float maxValueField = 1;
    private bool wholeNumbersField;
    private float valueField;

    public float minValue
    {
        get => minValueField;
        // Passes the current value through the new range, which can change it and raise the event.
        // With value 0.5 and range 0 to 1, setting minValue to 2 gives 1, and setting maxValue to
        // 10 afterwards gives 2.
        set { minValueField = value; Set(valueField, notify: true); }
    }

    public float maxValue
    {
        get => maxValueField;
        set { maxValueField = value; Set(valueField, notify: true); }
    }

    public bool wholeNumbers
    {
        get => wholeNumbersField;
        set { wholeNumbersField = value; Set(valueField, notify: true); }
    }

    public float value
    {
        get => valueField;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero. A range with minValue above
        // maxValue still works: from 10 to 0, value 2 gives 0.8.
        get => maxValueField == minValueField ? 0 : Math.Clamp((valueField - minValueField) / (maxValueField - minValueField), 0, 1);
        set => Set(minValueField + (maxValueField - minValueField) * Math.Clamp(value, 0, 1), notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private float Clamp(float v)
    {
        // Sorted first, because Math.Clamp throws when the lower bound is above the upper one.
        float lo = Math.Min(minValueField, maxValueField), hi = Math.Max(minValueField, maxValueField);
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        return wholeNumbersField ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        // NaN never equals the stored value, so it would get past the equality test below and
        // reach the anchors.
        if (float.IsNaN(v))
            return;
        float next = Clamp(v);
        if (next == valueField)
        {
            // Redrawn even without a change, because the range may have moved: value 1 sits at the
            // end of 0 to 1 but halfway along 0 to 2.
            UpdateVisuals();
            return;
        }
        // Stored and drawn before the event, so listeners read the new value and may set another
        // from inside the callback.
        valueField = next;
        UpdateVisuals();
        if (notify)
            onValueChanged.Invoke(next);
    }

    private bool horizontal => direction is Direction.LeftToRight or Direction.RightToLeft;
    private bool reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    public void UpdateVisuals()
    {
        float n = normalizedValue;
        // Position measured from the left or bottom edge. For a reversed slider at 0.25 it is
        // 0.75, and the fill spans 0.75 to 1.
        float a = reversed ? 1 - n : n;
        if (fillRect != null)
        {
            if (horizontal)
            {
                fillRect.anchorMin = new Vector2(reversed ? a : 0, 0);
                fillRect.anchorMax = new Vector2(reversed ? 1 : a, 1);
            }
            else
            {
                fillRect.anchorMin = new Vector2(0, reversed ? a : 0);
                fillRect.anchorMax = new Vector2(1, reversed ? 1 : a);
            }
        }
        if (handleRect != null)
        {
            handleRect.anchorMin = horizontal ? new Vector2(a, 0) : new Vector2(0, a);
            handleRect.anchorMax = horizontal ? new Vector2(a, 1) : new Vector2(1, a);
        }
    }

    public override void OnEnable() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == PointerEventData.InputButton.Left && IsInteractable())
            MoveTo(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left && IsInteractable())
            MoveTo(eventData.position);
    }

    private void MoveTo(Vector2 screen)
    {
        // The handle travels inside its parent (the slide area), or the slider itself.
        var area = handleRect?.parentRect ?? fillRect?.parentRect ?? rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screen, null, out var local))
            return;
        Rect r = area.rect;
        // Example: in an area 200 wide with xMin -100, local.X 50 gives 0.75, or 0.25 after
        // mirroring for RightToLeft. An area without size gives 0.
        float t = horizontal
            ? (r.width > 0 ? (local.X - r.xMin) / r.width : 0)
            : (r.height > 0 ? (local.Y - r.yMin) / r.height : 0);
        t = Math.Clamp(t, 0, 1);
        normalizedValue = reversed ? 1 - t : t;
    }
}
