/*
 * Writes the shrinking or growing distance between two points to one axis, scaled by sensitivity
 * and frame time. UpdateTouches feeds it from fingers and UpdateMouse from the right button; both
 * start with OnPointerDown, continue with their own zoom method and end with OnPointerUp, which
 * zeroes the axis. IsZooming marks the time between. Touches bring their own last step, while the
 * mouse path remembers its previous points in two fields.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Inputs;

/// <summary>
/// A screen area where two fingers zoom: the change of their distance writes one axis (fingers
/// moving together give a positive value). With a mouse, holding the right button over the area
/// pinches between the pointer and its mirror image.
/// </summary>
public class MobilePinchArea : MobileTouchArea
{
    public string axisName = "Mouse ScrollWheel";
    public float sensitivity = 1f;

    private Vector2 previousTouchPosition1;
    private Vector2 previousTouchPosition2;

    public bool IsZooming { get; private set; }

    protected override void UpdateTouches(IReadOnlyList<Touch> accepted)
    {
        if (accepted.Count >= 2)
        {
            Touch a = accepted[0], b = accepted[1];
            // The pinch starts when the second accepted finger lands; until then OnZoom_Mobile
            // returns without writing.
            if (b.phase == TouchPhase.Began && !IsZooming)
                OnPointerDown(a.position, b.position);
            if (a.phase is TouchPhase.Moved or TouchPhase.Stationary || b.phase is TouchPhase.Moved or TouchPhase.Stationary)
                OnZoom_Mobile(a, b);
        }
        else if (IsZooming)
        {
            OnPointerUp();
        }
    }

    protected override void UpdateMouse(Vector2 m)
    {
        if (ThisOnTopUnder(m) && Input.GetMouseButton(1))
        {
            if (!IsZooming)
                OnPointerDown(m, -m);
            else
                OnZoom_Standalone(m, -m);
        }
        else if (IsZooming)
        {
            OnPointerUp();
        }
    }

    public void OnPointerDown(Vector2 pointerPosition1, Vector2 pointerPosition2)
    {
        previousTouchPosition1 = pointerPosition1;
        previousTouchPosition2 = pointerPosition2;
        IsZooming = true;
        InputManager.SetAxis(axisName, 0);
    }

    public void OnZoom_Mobile(Touch a, Touch b)
    {
        if (!IsZooming)
            return;
        // Subtracting each finger's last step gives its previous place. Fingers that hold still
        // give a difference of 0, which clears the axis.
        float previous = Vector2.Distance(a.position - a.deltaPosition, b.position - b.deltaPosition);
        float current = Vector2.Distance(a.position, b.position);
        InputManager.SetAxis(axisName, (previous - current) * sensitivity * Time.deltaTime * 100f);
    }

    public void OnZoom_Standalone(Vector2 pointerPosition1, Vector2 pointerPosition2)
    {
        // The mirror point lies across the coordinate origin, so the distance is twice the
        // pointer's distance from there. Moving from (100, 0) to (90, 0) takes it from 200 to 180,
        // which writes 20 * 0.02 * 100 = 40 at sensitivity 1 in a 0.02 s frame.
        float previous = Vector2.Distance(previousTouchPosition1, previousTouchPosition2);
        float current = Vector2.Distance(pointerPosition1, pointerPosition2);
        InputManager.SetAxis(axisName, (previous - current) * sensitivity * Time.deltaTime * 100f);
        previousTouchPosition1 = pointerPosition1;
        previousTouchPosition2 = pointerPosition2;
    }

    public void OnPointerUp()
    {
        IsZooming = false;
        InputManager.SetAxis(axisName, 0);
    }

    public override void OnDisable() => InputManager.SetAxis(axisName, 0);
}
