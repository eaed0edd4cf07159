/*
 * Ties a UI toggle to a channel's on/off switch: enabling it shows the stored state, and a click
 * writes it through AudioManager.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Audio;

/// <summary>A toggle that switches its channel on and off.</summary>
public class AudioToggle : AudioComponent
{
    public Toggle? toggle;
    private bool subscribed;

    public override void Awake()
    {
        // A Toggle on this object wins over the assigned one.
        toggle = GetComponent<Toggle>() ?? toggle;
        if (toggle == null)
        {
            Log.Warning<AudioToggle>($"{name} has no toggle");
            return;
        }
        if (!subscribed)
        {
            subscribed = true;
            toggle.onValueChanged.AddListener(OnToggleChanged);
        }
    }

    public override void OnEnable()
    {
        // Set without notifying, so showing the state doesn't save it again.
        if (toggle != null && Manager is { } manager)
            toggle.SetIsOnWithoutNotify(manager.GetVolumeIsOn(SettingId));
    }

    private void OnToggleChanged(bool value) => Manager?.SetVolumeIsOn(SettingId, value);
}
