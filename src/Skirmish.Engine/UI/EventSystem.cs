/*
 * Routes pointer input to UI handlers, one frame per Process call, through either the mouse path
 * or the touch path. Both run Move first, which raycasts and updates hover, so that Press, Drag
 * and Release act on this frame's hit. A PointerEventData per pointer id carries the press between
 * frames: Press stores the targets that Drag and Release later use. Claim records along the way
 * whether the UI has a pointer, which IsPointerOverUI reports. The hits, stale and chain lists are
 * scratch space, refilled on use.
 */
using System.Numerics;

namespace Skirmish.Engine.UI;

/// <summary>
/// Turns the mouse (pointer -1) or the touches (one pointer per finger id) into UI events on the
/// front-most hit element and its parents: enter/exit, down/up/click, begin-drag/drag/end-drag,
/// scroll. It also keeps the keyboard focus (<see cref="currentSelectedGameObject"/>): pressing
/// selects the nearest selectable under the pointer, or clears the selection.
/// </summary>
public sealed class EventSystem : UIBehaviour
{
    public const int MousePointerId = -1;

    public static EventSystem? current
    {
        // A destroyed holder reads as null, which lets the next event system to be enabled take
        // its place.
        get => UiSystem.S.eventSystem is { IsDestroyed: false } es ? es : null;
        set => UiSystem.S.eventSystem = value;
    }

    /// <summary>Pixels a pointer must travel before a press becomes a drag.</summary>
    public int pixelDragThreshold = 8;
    /// <summary>Read touches instead of the mouse (defaults to <see cref="Input.touchSupported"/>).</summary>
    public bool? useTouches;

    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly List<RaycastResult> hits = new();
    private readonly List<int> stale = new();
    private readonly List<GameObject> chain = new();
    [NonSerialized] private GameObject? selected;
    private bool selecting;
    private bool pointerTaken;

    public GameObject? currentSelectedGameObject => selected != null && !selected.IsDestroyed ? selected : null;

    public override void OnEnable()
    {
        if (current == null)
            current = this;
    }

    public override void OnDisable()
    {
        // Tests the stored field, not current: current hides a destroyed instance, so the
        // comparison would fail and the reference would stay behind.
        var ui = UiSystem.S;
        if (ui.eventSystem == this)
            ui.eventSystem = null;
    }

    public void SetSelectedGameObject(GameObject? go)
    {
        // Calls made from inside OnDeselect or OnSelect are dropped, so a handler cannot redirect
        // the selection while it is changing.
        if (selecting)
            return;
        if (go != null && go.IsDestroyed)
            go = null;
        if (go == currentSelectedGameObject)
            return;
        selecting = true;
        try
        {
            var data = new BaseEventData { currentInputModule = this, selectedObject = go };
            var old = currentSelectedGameObject;
            // Stored before the handlers run, so both of them already see the new object in
            // currentSelectedGameObject. The old object is told first.
            selected = go;
            ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect(data));
            ExecuteEvents.Execute<ISelectHandler>(go, h => h.OnSelect(data));
        }
        finally
        {
            // Must run even when a handler throws; otherwise the guard above would ignore every
            // later selection.
            selecting = false;
        }
    }

    /// <summary>All hit elements under the point, front to back.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results) => UiSystem.RaycastAll(screenPoint, results);

    public void RaycastAll(PointerEventData data, List<RaycastResult> results) => UiSystem.RaycastAll(data.position, results);

    /// <summary>
    /// The one question for world controls (camera zoom, clicks into the scene, drags) before they
    /// read the pointer: true while the mouse, or with touches any finger, is over a UI element that
    /// blocks raycasts, or holds a press that began on one (and on the frame that press is let go).
    /// The answer comes from this frame's UI pass, which runs before Update.
    /// </summary>
    public static bool IsPointerOverUI => current is { isActiveAndEnabled: true } es && es.pointerTaken;

    /// <summary>Whether the mouse (or, with touches, any finger) is over a UI element.</summary>
    public bool IsPointerOverGameObject()
    {
        if (!UsingTouches())
            return IsPointerOverGameObject(MousePointerId);
        foreach (var p in pointers.Values)
            if (p.pointerCurrentRaycast.isValid)
                return true;
        return false;
    }

    public bool IsPointerOverGameObject(int pointerId)
        => pointers.TryGetValue(pointerId, out var p) && p.pointerCurrentRaycast.gameObject is { IsDestroyed: false };

    public PointerEventData? GetPointer(int pointerId) => pointers.TryGetValue(pointerId, out var p) ? p : null;

    private bool UsingTouches() => useTouches ?? Input.touchSupported;

    /// <summary>Reads this frame's input and sends the events. Needs a layout pass first.</summary>
    public void Process()
    {
        pointerTaken = false;
        if (UsingTouches())
            ProcessTouches();
        else
            ProcessMouse();
    }

    /// <summary>Notes whether the UI has <paramref name="p"/> this frame (over it, or pressed on it).</summary>
    private void Claim(PointerEventData p, bool pressedOnUi)
    {
        // Only ever sets the flag, so with several fingers one on the UI is enough. Process clears
        // it at the start of the frame.
        if (pressedOnUi || p.pointerCurrentRaycast.gameObject is { IsDestroyed: false })
            pointerTaken = true;
    }

    private static bool PressedOnUi(PointerEventData p) => p.held && p.pointerPressRaycast.isValid;

    private PointerEventData Pointer(int id)
    {
        if (!pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData(id) { currentInputModule = this };
            pointers[id] = p;
        }
        return p;
    }

    private void ProcessMouse()
    {
        var p = Pointer(MousePointerId);
        Move(p, Input.mousePosition);
        // Only mouse button 0 is read for presses, so these events are marked Left.
        p.button = PointerEventData.InputButton.Left;
        if (Input.GetMouseButtonDown(0))
            Press(p);
        if (p.held)
            Drag(p);
        // Taken before Release, which clears held. Read afterwards it would be false, and the
        // frame that lets go of a UI press off the element would not count as the UI's.
        bool pressedOnUi = PressedOnUi(p);
        // The second test ends a press whose button is no longer down although no release was
        // reported this frame.
        if (Input.GetMouseButtonUp(0) || (p.held && !Input.GetMouseButton(0)))
            Release(p);
        Claim(p, pressedOnUi);
        var wheel = Input.mouseScrollDelta;
        if (wheel != Vector2.Zero && p.pointerCurrentRaycast.gameObject != null)
        {
            p.scrollDelta = wheel;
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(p.pointerCurrentRaycast.gameObject, h => h.OnScroll(p));
        }
        else
        {
            p.scrollDelta = Vector2.Zero;
        }
    }

    private void ProcessTouches()
    {
        stale.Clear();
        // Assumes every known pointer has gone; the loop below strikes off those still reported. A
        // mouse entry left from before a switch to touches is cleared this way too.
        foreach (var id in pointers.Keys)
            stale.Add(id);
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            stale.Remove(t.fingerId);
            var p = Pointer(t.fingerId);
            Move(p, t.position);
            // Claimed before the switch because an ending touch loses its held flag and its hit
            // there. The later claims cover a press made in this same pass.
            Claim(p, PressedOnUi(p));
            switch (t.phase)
            {
                case TouchPhase.Began:
                    // A new touch on an id still held closes the old press first, so its handler
                    // gets the pointer-up before the state is overwritten.
                    if (p.held)
                        Release(p);
                    Press(p);
                    Claim(p, PressedOnUi(p));
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    // A finger first seen after its Began phase is pressed here, giving Drag a
                    // start position and a target.
                    if (!p.held)
                        Press(p);
                    Drag(p);
                    Claim(p, PressedOnUi(p));
                    break;
                default:
                    if (p.held)
                        Release(p);
                    // Hover ends and the entry goes, so a later touch with this finger id starts
                    // from new data.
                    ExitAll(p);
                    pointers.Remove(t.fingerId);
                    break;
            }
        }
        // A finger that vanished without an end phase is released.
        foreach (var id in stale)
        {
            var p = pointers[id];
            if (p.held)
                Release(p);
            ExitAll(p);
            pointers.Remove(id);
        }
    }

    private void Move(PointerEventData p, Vector2 position)
    {
        p.Reset();
        // Needs the previous hit, held flag and position, so it comes before they are overwritten.
        // Held from (100,100) to (104,103) gives (4,3); a pointer that was neither held nor over
        // an element gets zero, so arriving on the UI is no jump.
        p.delta = p.pointerCurrentRaycast.isValid || p.held ? position - p.position : Vector2.Zero;
        p.position = position;
        UiSystem.RaycastAll(position, hits);
        p.pointerCurrentRaycast = hits.Count > 0 ? hits[0] : default;
        HoverTo(p, p.pointerCurrentRaycast.gameObject);
    }

    private void HoverTo(PointerEventData p, GameObject? target)
    {
        // Lists the target and its parents, then sends only the differences. Moving from one child
        // of a panel to another exits the first child and enters the second, while the panel stays
        // hovered. A null target empties the list, so everything exits.
        chain.Clear();
        for (var t = target?.transform; t != null; t = t.parent)
            chain.Add(t.gameObject);
        for (int i = 0; i < p.hovered.Count; i++)
        {
            var old = p.hovered[i];
            if (chain.Contains(old) && !old.IsDestroyed)
                continue;
            // Removed before the handler is called; stepping the index back keeps the next entry
            // from being skipped.
            p.hovered.RemoveAt(i--);
            ExecuteEvents.Execute<IPointerExitHandler>(old, h => h.OnPointerExit(p));
        }
        // Runs from the root down, so parents are entered before their children.
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var go = chain[i];
            if (p.hovered.Contains(go))
                continue;
            p.hovered.Add(go);
            ExecuteEvents.Execute<IPointerEnterHandler>(go, h => h.OnPointerEnter(p));
        }
        p.pointerEnter = target;
    }

    private void ExitAll(PointerEventData p)
    {
        // Works on a copy, so handlers find the hover list already empty and cannot disturb the
        // loop by changing it.
        var list = p.hovered.ToArray();
        p.hovered.Clear();
        foreach (var go in list)
            ExecuteEvents.Execute<IPointerExitHandler>(go, h => h.OnPointerExit(p));
        p.pointerEnter = null;
        p.pointerCurrentRaycast = default;
    }

    private void Press(PointerEventData p)
    {
        var go = p.pointerCurrentRaycast.gameObject;
        p.held = true;
        p.eligibleForClick = true;
        p.delta = Vector2.Zero;
        p.dragging = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        // Keeps the element hit at press time, so PressedOnUi stays true when the pointer slides
        // off it.
        p.pointerPressRaycast = p.pointerCurrentRaycast;

        // Focus moves before OnPointerDown is sent. With no select handler under the pointer this
        // passes null and clears the selection.
        SetSelectedGameObject(ExecuteEvents.GetEventHandler<ISelectHandler>(go));

        // Falls back to the click handler when nothing handles pointer-down, so an element with
        // only OnPointerClick can still match in Release.
        var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(go, h => h.OnPointerDown(p))
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        float now = Time.unscaledTime;
        p.clickCount = press != null && press == p.pointerPress && now - p.clickTime < 0.3f ? p.clickCount + 1 : 1;
        p.clickTime = now;
        p.pointerPress = press;
        p.rawPointerPress = go;
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(go);
        if (p.pointerDrag != null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(p.pointerDrag, h => h.OnInitializePotentialDrag(p));
    }

    private void Drag(PointerEventData p)
    {
        if (p.pointerDrag == null || p.pointerDrag.IsDestroyed)
            return;
        if (!p.dragging)
        {
            // Compares squares to avoid a root. With the default 8 the limit is 64: an offset of
            // (5,6) gives 61 and waits, (6,6) gives 72 and starts the drag. With useDragThreshold
            // off, any movement starts it.
            bool moved = p.useDragThreshold
                ? (p.position - p.pressPosition).LengthSquared() >= pixelDragThreshold * pixelDragThreshold
                : p.IsPointerMoving();
            if (!moved)
                return;
            ExecuteEvents.Execute<IBeginDragHandler>(p.pointerDrag, h => h.OnBeginDrag(p));
            p.dragging = true;
            // A drag that starts on something else (a list of buttons) cancels the press.
            if (p.pointerPress != null && p.pointerPress != p.pointerDrag)
            {
                // The pressed element gets its pointer-up now, and clearing the press keeps
                // Release from sending a second one or a click.
                ExecuteEvents.Execute<IPointerUpHandler>(p.pointerPress, h => h.OnPointerUp(p));
                p.eligibleForClick = false;
                p.pointerPress = null;
                p.rawPointerPress = null;
            }
        }
        // Also reached on the frame the drag begins, so OnDrag can directly follow OnBeginDrag. A
        // pointer at rest sends nothing.
        if (p.IsPointerMoving())
            ExecuteEvents.Execute<IDragHandler>(p.pointerDrag, h => h.OnDrag(p));
    }

    private void Release(PointerEventData p)
    {
        p.held = false;
        var go = p.pointerCurrentRaycast.gameObject;
        if (p.pointerPress != null)
            ExecuteEvents.Execute<IPointerUpHandler>(p.pointerPress, h => h.OnPointerUp(p));
        // A click needs the release to resolve to the same handler as the press: pressing one
        // button and letting go over another sends only the pointer-up.
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        if (p.pointerPress != null && p.eligibleForClick && p.pointerPress == clickHandler)
            ExecuteEvents.Execute<IPointerClickHandler>(p.pointerPress, h => h.OnPointerClick(p));
        // A press that never passed the threshold had no OnBeginDrag, so it gets no OnEndDrag.
        if (p.pointerDrag != null && p.dragging)
            ExecuteEvents.Execute<IEndDragHandler>(p.pointerDrag, h => h.OnEndDrag(p));
        // Cleared last, so the up, click and end-drag handlers can still read the press and drag
        // targets.
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
    }
}
