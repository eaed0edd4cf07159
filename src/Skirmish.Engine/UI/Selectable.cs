/*
 * Turns pointer and selection events into flags and derives the visible state from them on demand
 * instead of storing it. Update calls ApplyTint, which reads currentSelectionState, picks the
 * matching colour and fades the target graphic towards it. IsInteractable gates both the state and
 * new presses, so a canvas group switched off higher up shows here at the next Update without an
 * event. A subclass that overrides Awake, Update or OnDisable has to call the base method to keep
 * the tint working.
 */
namespace Skirmish.Engine.UI;

/// <summary>
/// Base of the interactive widgets: tracks hover, press and selection and tints the target
/// graphic accordingly. Not interactable when <see cref="interactable"/> is off, the component is
/// disabled, or a canvas group above says so.
/// </summary>
public class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    public Graphic? targetGraphic;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.FromTheme(UiTheme.current);
    private bool interactableValue = true;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool isSelected { get; private set; }
    /// <summary>
    /// Last colour written to the graphic, multiplier included; the next fade step starts from it.
    /// </summary>
    private Color shownTint = Color.white;
    private bool tintStarted;

    public bool interactable
    {
        get => interactableValue;
        set
        {
            interactableValue = value;
            // Drops a press in progress, so turning the widget on again while the button is held
            // does not bring back Pressed.
            if (!value)
                isPointerDown = false;
        }
    }

    public virtual bool IsInteractable()
    {
        if (!interactableValue || !isActiveAndEnabled)
            return false;
        // Walks from this object to the root, nearest group first. A group's own interactable is
        // tested before ignoreParentGroups, so a group that is off blocks the widget even when it
        // ignores its parents.
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.isActiveAndEnabled)
                continue;
            if (!g.interactable)
                return false;
            if (g.ignoreParentGroups)
                break;
        }
        return true;
    }

    public SelectionState currentSelectionState
    {
        get
        {
            // The order of the tests is the priority: a selected widget under the pointer shows
            // Highlighted, not Selected.
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (isPointerDown)
                return SelectionState.Pressed;
            if (isPointerInside)
                return SelectionState.Highlighted;
            if (isSelected)
                return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    public override void Awake()
    {
        if (targetGraphic == null)
            targetGraphic = gameObject.GetComponent<Graphic>();
    }

    public override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        ApplyTint(instant: true);
    }

    public override void Update() => ApplyTint(instant: false);

    /// <summary>Moves the target graphic's tint towards the current state's colour.</summary>
    protected void ApplyTint(bool instant)
    {
        if (transition != Transition.ColorTint || targetGraphic == null)
            return;
        Color want = currentSelectionState switch
        {
            SelectionState.Disabled => colors.disabledColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Selected => colors.selectedColor,
            _ => colors.normalColor,
        } * colors.colorMultiplier;
        // The first call snaps, so the widget does not fade in from white; a zero duration snaps
        // too, which avoids dividing by zero.
        if (instant || !tintStarted || colors.fadeDuration <= 0)
        {
            shownTint = want;
            tintStarted = true;
        }
        else
        {
            // Each frame covers a share of the remaining distance, so the fade slows towards its
            // end: with a duration of 0.1 and frames of 0.02, 80% is left after one frame and 64%
            // after two. The clamp stops a long frame from overshooting.
            shownTint = Color.Lerp(shownTint, want, Math.Clamp(Time.unscaledDeltaTime / colors.fadeDuration, 0, 1));
        }
        targetGraphic.tint = shownTint;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable())
            return;
        isPointerDown = true;
        // Shown at once, because a short click could end before a fade became visible.
        ApplyTint(instant: true);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
    }

    public virtual void OnSelect(BaseEventData eventData) => isSelected = true;

    public virtual void OnDeselect(BaseEventData eventData) => isSelected = false;

    /// <summary>Makes this the event system's selected object.</summary>
    public virtual void Select() => EventSystem.current?.SetSelectedGameObject(gameObject);
}
