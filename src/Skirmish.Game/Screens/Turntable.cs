using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Screens;

/// <summary>Turns the preview slowly; dragging across the preview area turns it by hand.</summary>
public class Turntable : Behaviour
{
    public float degreesPerSecond = 22f;
    public float dragDegreesPerPixel = 0.45f;
    public float yaw = 200f;
    private float resumeAt;

    public override void Update()
    {
        if (Time.unscaledTime >= resumeAt)
            yaw += degreesPerSecond * Time.unscaledDeltaTime;
        transform.localRotation = Quat.Euler(0, yaw, 0);
    }

    public void Drag(float pixels)
    {
        yaw -= pixels * dragDegreesPerPixel;
        resumeAt = Time.unscaledTime + 2.5f;
    }
}

/// <summary>The transparent area over the preview that hands drags to the turntable.</summary>
public class TurntableDragArea : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Turntable? turntable;

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData) => turntable?.Drag(eventData.delta.X);

    public void OnEndDrag(PointerEventData eventData) { }
}
