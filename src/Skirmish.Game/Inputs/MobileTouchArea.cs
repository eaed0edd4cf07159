using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Inputs;

/// <summary>
/// Base of the screen areas that read fingers (or the mouse on a desktop) themselves rather than
/// through pointer events: a finger counts only while this area is the one element under it and
/// no joystick holds it.
/// </summary>
public abstract class MobileTouchArea : UIBehaviour
{
    private Graphic? graphic;
    private readonly List<Touch> accepted = new();
    private readonly List<RaycastResult> hits = new();

    public override void Awake()
    {
        graphic = GetComponent<Graphic>();
        if (graphic != null)
            graphic.raycastTarget = true;
    }

    public override void Update()
    {
        if (Application.isMobilePlatform)
            UpdateTouches(AcceptedTouches());
        else if (!Application.isConsolePlatform)
            UpdateMouse(Input.mousePosition);
    }

    /// <summary>Reacts to this frame's accepted fingers, in touch order.</summary>
    protected abstract void UpdateTouches(IReadOnlyList<Touch> touches);

    protected abstract void UpdateMouse(Vector2 mousePosition);

    protected virtual bool Accepts(Touch touch) =>
        OnlyThisUnder(touch.position) && !MobileMovementJoystick.JoystickTouches.Contains(touch.fingerId);

    protected bool OnlyThisUnder(Vector2 position)
    {
        UiSystem.RaycastAll(position, hits);
        return hits.Count == 1 && hits[0].gameObject == gameObject;
    }

    protected bool ThisOnTopUnder(Vector2 position)
    {
        UiSystem.RaycastAll(position, hits);
        return hits.Count > 0 && hits[0].gameObject == gameObject;
    }

    private List<Touch> AcceptedTouches()
    {
        accepted.Clear();
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (Accepts(t))
                accepted.Add(t);
        }
        return accepted;
    }
}
