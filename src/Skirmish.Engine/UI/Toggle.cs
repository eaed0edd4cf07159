/*
 * Holds an on/off state and shows it by enabling a graphic. Clicks and code both change it through
 * Set, which checks the group's rule, stores the state, has the group switch the others off, and
 * then raises the event. The group does that through isOn, so one click can run Set on several
 * toggles.
 */
namespace Skirmish.Engine.UI;

/// <summary>An on/off switch; <see cref="graphic"/> (the check mark) is shown while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public Graphic? graphic;
    public readonly UiEvent<bool> onValueChanged = new();
    private bool isOnValue;
    private ToggleGroup? groupValue;

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            groupValue?.UnregisterToggle(this);
            groupValue = value;
            if (value != null)
            {
                value.RegisterToggle(this);
                if (isOnValue)
                    value.NotifyToggleOn(this);
            }
        }
    }

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (isOnValue == value)
            return;
        // Refuses to switch off the group's last lit toggle unless the group allows it.
        if (!value && groupValue != null && !groupValue.allowSwitchOff && !OtherOn())
            return;
        // Must be stored before the group is told: the others may go off only because OtherOn
        // already finds this one on.
        isOnValue = value;
        if (value)
            groupValue?.NotifyToggleOn(this);
        UpdateGraphic();
        if (notify)
            onValueChanged.Invoke(value);
    }

    private bool OtherOn()
    {
        if (groupValue == null)
            return false;
        foreach (var t in groupValue.ActiveToggles())
            if (t != this)
                return true;
        return false;
    }

    private void UpdateGraphic()
    {
        if (graphic != null)
            graphic.enabled = isOnValue;
    }

    public override void OnEnable()
    {
        groupValue?.RegisterToggle(this);
        UpdateGraphic();
    }

    public override void OnDestroy() => groupValue?.UnregisterToggle(this);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable())
            return;
        isOn = !isOn;
    }
}
