/*
 * Each frame, Update reads touches on mobile platforms, the mouse on other non-console platforms,
 * and nothing on consoles. Both paths feed the same steps: OnPointerDown stores the start
 * position, OnDrag writes the movement since the previous call to the named InputManager axes, and
 * OnPointerUp writes zeros. IsDragging ties the steps together, as OnDrag does nothing until a
 * press has set it.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Inputs;

/// <summary>
/// A screen area that turns one finger's movement (or the held left mouse button's) into two axes,
/// scaled by frame time. Fingers that began on a joystick, or over another element, don't count.
/// </summary>
public class MobileSwipeArea : UIBehaviour
{
    public bool useAxisX = true;
    public bool useAxisY = true;
    public string axisXName = "Horizontal";
    public string axisYName = "Vertical";
    public float xSensitivity = 1f;
    public float ySensitivity = 1f;

    private Graphic? graphic;
    private Vector2 previousTouchPosition;
    private readonly List<RaycastResult> hits = new();
    private readonly List<Touch> accepted = new();
    private int draggingFingerId;

    public bool IsDragging { get; private set; }

    public override void Awake()
    {
        // OnlyThisUnder needs this object among the raycast hits, so its graphic must be a raycast
        // target.
        graphic = GetComponent<Graphic>();
        if (graphic != null)
            graphic.raycastTarget = true;
    }

    public override void Update()
    {
        if (Application.isMobilePlatform)
            UpdateTouches();
        else if (!Application.isConsolePlatform)
            UpdateMouse();
    }

    private void UpdateTouches()
    {
        accepted.Clear();
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            // The last dragging finger keeps counting without the hit test.
            if (t.fingerId == draggingFingerId || (OnlyThisUnder(t.position) && !MobileMovementJoystick.JoystickTouches.Contains(t.fingerId)))
                accepted.Add(t);
        }
        // Exactly one accepted finger can drag; a second accepted one, or none, ends the drag.
        if (accepted.Count == 1)
        {
            var t = accepted[0];
            if (t.phase == TouchPhase.Began && !IsDragging)
            {
                draggingFingerId = t.fingerId;
                OnPointerDown(t.position);
            }
            // A stationary finger is passed on too: its zero difference replaces the last movement
            // on the axes.
            if (t.phase is TouchPhase.Moved or TouchPhase.Stationary)
                OnDrag(t.position);
        }
        else if (IsDragging)
        {
            OnPointerUp();
        }
    }

    private void UpdateMouse()
    {
        Vector2 m = Input.mousePosition;
        // The hit test guards only the press, so a held drag continues outside the area.
        if (IsDragging)
        {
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

    /// <summary>
    /// Any second hit at the point, even one beneath this object, makes this false.
    /// </summary>
    private bool OnlyThisUnder(Vector2 p)
    {
        UiSystem.RaycastAll(p, hits);
        return hits.Count == 1 && hits[0].gameObject == gameObject;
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
        // With sensitivity 1, a 10-unit move in a 0.02 s frame gives k = 2 and writes 20.
        float k = Time.deltaTime * 100f;
        Write(d.X * xSensitivity * k, d.Y * ySensitivity * k);
    }

    public void OnPointerUp()
    {
        IsDragging = false;
        Write(0, 0);
    }

    public override void OnDisable() => Write(0, 0);

    /// <summary>
    /// An axis switched off here is left untouched, zeros included, so another control can drive
    /// it.
    /// </summary>
    private void Write(float x, float y)
    {
        if (useAxisX)
            InputManager.SetAxis(axisXName, x);
        if (useAxisY)
            InputManager.SetAxis(axisYName, y);
    }
}
