using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Inputs;

/// <summary>An on-screen button that holds a virtual button while pressed.</summary>
public class MobileInputButton : UIBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public string keyName = "";
    public float alphaWhileIdling = 1f;
    public float alphaWhilePressing = 0.75f;
    public readonly List<Action> onPointerDown = new();
    public readonly List<Action> onPointerUp = new();
    public CanvasGroup? canvasGroup;
    /// <summary>Opacity chosen in the control layout; applied at the next state change.</summary>
    public float alphaMultiplier = 1f;
    public bool buttonAlreadyDown;

    public override void Start()
    {
        canvasGroup = OpacityGroups.FindOrCreate(gameObject, alphaMultiplier * alphaWhileIdling);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        foreach (var l in onPointerDown.ToArray())
            l();
        SetAlpha(alphaWhilePressing);
        InputManager.SetButtonDown(keyName);
        buttonAlreadyDown = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        foreach (var l in onPointerUp.ToArray())
            l();
        SetAlpha(alphaWhileIdling);
        InputManager.SetButtonUp(keyName);
        buttonAlreadyDown = false;
    }

    public override void OnDisable()
    {
        // A button hidden while held must not stay held.
        if (buttonAlreadyDown)
            InputManager.SetButtonUp(keyName);
        buttonAlreadyDown = false;
        SetAlpha(alphaWhileIdling);
    }

    /// <summary>The layout's opacity for this control.</summary>
    public void OnLoadAlpha(float alpha) => alphaMultiplier = alpha;

    private void SetAlpha(float a)
    {
        if (canvasGroup != null)
            canvasGroup.alpha = alphaMultiplier * a;
    }
}
