/*
 * Turns the step between two pointer positions into axis values, from a finger in UpdateTouches or
 * the left button in UpdateMouse. Both paths go through OnPointerDown, OnDrag and OnPointerUp,
 * with IsDragging marking the time between and previousTouchPosition holding the last point.
 * Starting, ending and disabling write zeros, so no movement lingers on the axes.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Inputs;

/// <summary>
/// A screen area that turns one finger's movement (or the held left mouse button's) into two axes,
/// scaled by frame time. Fingers that began on a joystick, or over another element, don't count.
/// </summary>
public class MobileSwipeArea : MobileTouchArea
{
    public bool useAxisX = true;
    public bool useAxisY = true;
    public string axisXName = "Horizontal";
    public string axisYName = "Vertical";
    public float xSensitivity = 1f;
    public float ySensitivity = 1f;

    private Vector2 previousTouchPosition;
    /// <summary>
    /// Set when a touch drag starts; Accepts compares against it, so the finger may leave the area
    /// without ending the drag.
    /// </summary>
    public int draggingFingerId;

    public bool IsDragging { get; private set; }

    // The last dragging finger keeps counting without the hit test.
    protected override bool Accepts(Touch touch) => touch.fingerId == draggingFingerId || base.Accepts(touch);

    protected override void UpdateTouches(IReadOnlyList<Touch> accepted)
    {
        // A second accepted finger ends the drag. Lifting it does not resume the drag, since only
        // a newly begun touch starts one.
        if (accepted.Count == 1)
        {
            var t = accepted[0];
            if (t.phase == TouchPhase.Began && !IsDragging)
            {
                draggingFingerId = t.fingerId;
                OnPointerDown(t.position);
            }
            // Stationary counts too: the step is then 0, which clears the value of the previous
            // movement.
            if (t.phase is TouchPhase.Moved or TouchPhase.Stationary)
                OnDrag(t.position);
        }
        else if (IsDragging)
        {
            OnPointerUp();
        }
    }

    protected override void UpdateMouse(Vector2 m)
    {
        if (IsDragging)
        {
            // The area is tested only at the press, so a drag goes on outside it until the button
            // is released.
            if (Input.GetMouseButton(0))
                OnDrag(m);
            else
                OnPointerUp();
        }
        else if (Input.GetMouseButton(0) && OnlyThisUnder(m))
        {
            OnPointerDown(m);
        }
    }

    public void OnPointerDown(Vector2 pointerPosition)
    {
        previousTouchPosition = pointerPosition;
        IsDragging = true;
        Write(0, 0);
    }

    public void OnDrag(Vector2 pointerPosition)
    {
        if (!IsDragging)
            return;
        Vector2 d = pointerPosition - previousTouchPosition;
        previousTouchPosition = pointerPosition;
        // A step of 5 units in a 0.02 s frame gives k = 2 and writes 10 at sensitivity 1.
        float k = Time.deltaTime * 100f;
        Write(d.X * xSensitivity * k, d.Y * ySensitivity * k);
    }

    public void OnPointerUp()
    {
        IsDragging = false;
        Write(0, 0);
    }

    public override void OnDisable() => Write(0, 0);

    private void Write(float x, float y)
    {
        // An axis switched off is left untouched, so something else can write it.
        if (useAxisX)
            InputManager.SetAxis(axisXName, x);
        if (useAxisY)
            InputManager.SetAxis(axisYName, y);
    }
}
