using System.Numerics;

namespace Skirmish.Engine.UI;

/// <summary>
/// One pointer's state: the mouse is pointer -1, each touch uses its finger id. Positions are
/// screen pixels, origin bottom-left.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public int pointerId;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public InputButton button;
    public int clickCount;
    public float clickTime;
    public bool eligibleForClick;
    public bool dragging;
    public bool useDragThreshold = true;
    public GameObject? pointerEnter;
    public GameObject? pointerPress;
    public GameObject? rawPointerPress;
    public GameObject? pointerDrag;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    /// <summary>Objects that received an enter and no exit yet (innermost first).</summary>
    public readonly List<GameObject> hovered = new();
    internal bool pressedNow;
    internal bool held;

    public PointerEventData(int pointerId) => this.pointerId = pointerId;

    public bool IsPointerMoving() => delta.LengthSquared() > 0;
}
