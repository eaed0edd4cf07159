/*
 * Turns a press and drag on a stick into two InputManager axes. OnPointerDown places the knob and
 * notes the start point, OnDrag measures from there, moves the knob and writes the axes, and
 * OnPointerUp restores the rest layout and writes zeros. Start has to find the knob and record
 * that rest layout first; until then presses are ignored. IsDragging lets one press at a time take
 * the stick. Idle and Held set the opacity of the whole control, and SetPartAlphas that of ring
 * and knob.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Inputs;

/// <summary>
/// An on-screen stick: press places the knob (under the finger, or at rest), dragging moves it up
/// to <see cref="movementRange"/> screen units and writes the two axes. In swipe mode it writes
/// the finger's movement of this frame instead, cleared at the end of the frame.
/// </summary>
public class MobileMovementJoystick : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        /// <summary>
        /// Holds pointer ids from press to release, shared by the joysticks of one world.
        /// </summary>
        public readonly HashSet<int> JoystickTouches = new();
    }

    private static WorldState State => Singletons.Of<WorldState>();

    public enum EMode { Default = 0, SwipeArea = 1 }

    /// <summary>Pointers holding any joystick; swipe and pinch areas leave them alone.</summary>
    public static HashSet<int> JoystickTouches => State.JoystickTouches;

    public int movementRange = 150;
    public bool fixControllerPosition;
    public bool useAxisX = true;
    public bool useAxisY = true;
    public string axisXName = "Horizontal";
    public string axisYName = "Vertical";
    public EMode mode = EMode.Default;
    public bool interactable = true;
    public bool setAsLastSiblingOnDrag;
    public bool hideWhileIdle;
    public float axisXScale = 1f;
    public float axisYScale = 1f;
    public float xSensitivity = 1f;
    public float ySensitivity = 1f;
    public bool useButtons;
    public string[] buttonKeyNames = [];
    public RectTransform? controllerBackground;
    public float backgroundAlphaWhileIdling = 1f;
    public float backgroundAlphaWhileMoving = 1f;
    public RectTransform? controllerHandler;
    public float handlerAlphaWhileIdling = 1f;
    public float handlerAlphaWhileMoving = 1f;
    public readonly List<Action> onPointerDown = new();
    public readonly List<Action> onPointerUp = new();

    /// <summary>
    /// Ring position minus knob position as measured in Start; FollowRing adds it to the knob's
    /// position to keep the two together.
    /// </summary>
    private Vector3 backgroundOffset;
    private Vector3 defaultControllerLocalPosition;
    private Vector2 startDragPosition;
    /// <summary>
    /// The same start point as startDragPosition, but in the knob's parent units. Drag distance is
    /// measured against the screen point and applied to this one.
    /// </summary>
    private Vector2 startDragLocalPosition;
    private int defaultSiblingIndex;
    private CanvasGroup? canvasGroup;
    private CanvasGroup? backgroundCanvasGroup;
    private CanvasGroup? handlerCanvasGroup;
    private float defaultCanvasGroupAlpha;
    private bool swipping;
    /// <summary>
    /// True only once Start has found a knob. The handlers rely on it before they use
    /// controllerHandler, which may be null.
    /// </summary>
    private bool started;

    public bool Interactable { get => interactable; set => interactable = value; }
    public bool SetAsLastSiblingOnDrag { get => setAsLastSiblingOnDrag; set => setAsLastSiblingOnDrag = value; }
    public bool HideWhileIdle { get => hideWhileIdle; set => hideWhileIdle = value; }
    public bool IsDragging { get; private set; }
    public Vector2 CurrentPosition { get; private set; }

    public override void Start()
    {
        if (controllerHandler == null)
        {
            Log.Error($"[MobileMovementJoystick] '{name}' has no knob element (controllerHandler); it stays off");
            enabled = false;
            return;
        }
        canvasGroup = OpacityGroups.FindOrCreate(gameObject, 1f);
        if (controllerBackground != null)
        {
            backgroundOffset = controllerBackground.position - controllerHandler.position;
            backgroundCanvasGroup = controllerBackground.gameObject.GetComponent<CanvasGroup>();
            if (backgroundCanvasGroup != null)
                backgroundCanvasGroup.alpha = backgroundAlphaWhileIdling;
        }
        handlerCanvasGroup = controllerHandler.gameObject.GetComponent<CanvasGroup>();
        if (handlerCanvasGroup != null)
            handlerCanvasGroup.alpha = handlerAlphaWhileIdling;
        // Read before Idle runs, since Idle may set the group to 0 and that would then be taken
        // for the normal opacity.
        defaultCanvasGroupAlpha = canvasGroup.alpha;
        defaultControllerLocalPosition = controllerHandler.localPosition;
        defaultSiblingIndex = transform.GetSiblingIndex();
        started = true;
        Idle();
    }

    /// <summary>The layout's opacity for this control (its opacity while held, and while idle unless hidden).</summary>
    public void OnLoadAlpha(float alpha)
    {
        // Before Start the value is only stored. Afterwards it shows at once, except that an idle
        // stick with hideWhileIdle stays at 0.
        defaultCanvasGroupAlpha = alpha;
        if (started)
        {
            if (IsDragging)
                Held();
            else
                Idle();
        }
    }

    /// <summary>
    /// Without a threshold, even the smallest finger movement reaches OnDrag.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        // A second finger on a stick already held is ignored, so it cannot move the start point.
        if (!started || !interactable || IsDragging)
            return;
        var knob = controllerHandler!;
        if (useButtons)
            foreach (var b in buttonKeyNames)
                InputManager.SetButtonDown(b);
        // Iterates over a copy, so a listener may add or remove listeners without breaking the
        // loop.
        foreach (var l in onPointerDown.ToArray())
            l();
        if (fixControllerPosition)
            knob.localPosition = defaultControllerLocalPosition;
        else
            knob.position = new Vector3(eventData.position, 0);
        if (setAsLastSiblingOnDrag)
            transform.SetAsLastSibling();
        // Has to follow the placing of the knob, because the ring's place is worked out from it.
        FollowRing();
        SetPartAlphas(backgroundAlphaWhileMoving, handlerAlphaWhileMoving);
        // The start point is the knob, not the finger. With a fixed knob, a finger 30 units to its
        // right gives 30 / 150 = 0.2 on the first drag event at the default range and scale.
        startDragPosition = CurrentPosition = Flat(knob.position);
        startDragLocalPosition = Flat(knob.localPosition);
        WriteAxes(Vector2.Zero);
        JoystickTouches.Add(eventData.pointerId);
        IsDragging = true;
        Held();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging)
            return;
        Vector2 p = eventData.position;
        Vector2 delta = p - CurrentPosition;
        CurrentPosition = p;
        Vector2 offset = p - startDragPosition;
        // The length is limited before unused axes are dropped. A finger at (300, 400) with range
        // 150 becomes (90, 120), giving axes 0.6 and 0.8; with useAxisY off, X still gives 0.6,
        // not 1.
        if (offset.Length() > movementRange)
            offset = offset.Length() > 0 ? Vector2.Normalize(offset) * movementRange : Vector2.Zero;
        if (!useAxisX)
            offset.X = 0;
        if (!useAxisY)
            offset.Y = 0;
        // Screen units to the knob's parent units, so the knob stays under the finger on a scaled canvas.
        controllerHandler!.localPosition = new Vector3(startDragLocalPosition + offset / ParentScale(), 0);
        if (mode == EMode.Default)
        {
            // A range of zero gives zero axes instead of a division by zero.
            WriteAxes(movementRange > 0 ? offset / movementRange : Vector2.Zero);
        }
        else
        {
            // Uses the step since the last drag event, not the distance from the start, so
            // movementRange does not limit it. A step of 10 units in a 0.02 s frame at sensitivity
            // 1 writes 20.
            WriteAxes(new Vector2(delta.X * xSensitivity, delta.Y * ySensitivity) * Time.deltaTime * 100f);
            swipping = true;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!started)
            return;
        if (setAsLastSiblingOnDrag)
            transform.SetSiblingIndex(defaultSiblingIndex);
        if (useButtons)
            foreach (var b in buttonKeyNames)
                InputManager.SetButtonUp(b);
        foreach (var l in onPointerUp.ToArray())
            l();
        // The knob returns to rest before FollowRing, which would otherwise leave the ring where
        // the drag ended.
        controllerHandler!.localPosition = defaultControllerLocalPosition;
        FollowRing();
        SetPartAlphas(backgroundAlphaWhileIdling, handlerAlphaWhileIdling);
        WriteAxes(Vector2.Zero);
        JoystickTouches.Remove(eventData.pointerId);
        IsDragging = false;
        Idle();
    }

    public override void LateUpdate()
    {
        // A swipe value lasts only for the frame in which the finger moved.
        if (!swipping)
            return;
        WriteAxes(Vector2.Zero);
        swipping = false;
    }

    public override void OnDisable()
    {
        if (!started)
            return;
        // Keeps a stick that is switched off during a drag from leaving its last direction on the
        // axes.
        WriteAxes(Vector2.Zero);
        Idle();
    }

    private void Idle()
    {
        if (canvasGroup != null)
            canvasGroup.alpha = hideWhileIdle ? 0 : defaultCanvasGroupAlpha;
    }

    private void Held()
    {
        if (canvasGroup != null)
            canvasGroup.alpha = defaultCanvasGroupAlpha;
    }

    private void FollowRing()
    {
        if (controllerBackground != null)
            controllerBackground.position = backgroundOffset + controllerHandler!.position;
    }

    private void SetPartAlphas(float ring, float knob)
    {
        // Start only looks these groups up and does not create them, so a ring or knob without one
        // keeps its own opacity.
        if (backgroundCanvasGroup != null)
            backgroundCanvasGroup.alpha = ring;
        if (handlerCanvasGroup != null)
            handlerCanvasGroup.alpha = knob;
    }

    private void WriteAxes(Vector2 v)
    {
        // The axis scales apply in Default mode only; swipe values already carry their
        // sensitivities. An unused axis is not written at all, not even with zero, so another
        // control can drive it.
        float sx = mode == EMode.Default ? axisXScale : 1f;
        float sy = mode == EMode.Default ? axisYScale : 1f;
        if (useAxisX)
            InputManager.SetAxis(axisXName, v.X * sx);
        if (useAxisY)
            InputManager.SetAxis(axisYName, v.Y * sy);
    }

    private float ParentScale()
    {
        var p = controllerHandler!.parentRect;
        if (p == null)
            return 1f;
        // The length of the matrix's first row is the X scale even under rotation: at scale 2
        // turned by 90 degrees the row is (0, 2), length 2. A drag of 100 screen units then moves
        // the knob 50 local units. This one factor serves both directions.
        var m = p.GetLocalToScreen();
        float s = new Vector2(m.M11, m.M12).Length();
        return s > 0 ? s : 1f;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
