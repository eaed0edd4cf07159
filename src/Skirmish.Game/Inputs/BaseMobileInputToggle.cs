/*
 * Flips a state on pointer down and sets the control's opacity to match. The IsOn setter compares
 * against dirtyIsOn, so OnToggle and then the onToggle listeners run only on a change. Start
 * records the initial state without announcing it and obtains the canvas group that presses later
 * fade.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Inputs;

/// <summary>An on-screen on/off button: each press flips it, and a change is announced once.</summary>
public abstract class BaseMobileInputToggle : UIBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public float alphaWhileOff = 0.75f;
    public float alphaWhileOn = 1f;
    public bool isOn;
    public readonly List<Action<bool>> onToggle = new();
    /// <summary>The last state announced.</summary>
    public bool dirtyIsOn;
    public CanvasGroup? canvasGroup;
    public float alphaMultiplier = 1f;

    public bool IsOn
    {
        get => isOn;
        set
        {
            isOn = value;
            if (value == dirtyIsOn)
                return;
            // Recorded before the callbacks, so one that sets IsOn to the same value returns early
            // instead of recursing.
            dirtyIsOn = value;
            OnToggle(value);
            // Iterating a copy lets a listener add or remove listeners during the call.
            foreach (var l in onToggle.ToArray())
                l(value);
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        IsOn = !isOn;
        if (canvasGroup != null)
            canvasGroup.alpha = alphaMultiplier * StateAlpha;
    }

    public virtual void OnPointerUp(PointerEventData eventData) { }

    public override void Start()
    {
        dirtyIsOn = isOn;
        canvasGroup = OpacityGroups.FindOrCreate(gameObject, alphaMultiplier * StateAlpha);
    }

    /// <summary>The layout's opacity for this control.</summary>
    public void OnLoadAlpha(float alpha) => alphaMultiplier = alpha;

    protected abstract void OnToggle(bool isOn);

    private float StateAlpha => isOn ? alphaWhileOn : alphaWhileOff;
}
