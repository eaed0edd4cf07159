/*
 * Ties a UI slider to a volume channel: enabling it shows the stored level, and moving it writes
 * the new level through AudioManager.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Audio;

/// <summary>A 0 to 1 slider that edits its channel's level.</summary>
public class AudioSlider : AudioComponent
{
    public Slider? slider;
    private bool subscribed;

    public override void Awake()
    {
        slider = GetComponent<Slider>() ?? slider;
        if (slider == null)
        {
            Log.Warning<AudioSlider>($"{name} has no slider");
            return;
        }
        slider.minValue = 0f;
        slider.maxValue = 1f;
        // Keeps a repeated Awake from adding the listener twice.
        if (!subscribed)
        {
            subscribed = true;
            slider.onValueChanged.AddListener(OnSliderChanged);
        }
    }

    public override void OnEnable()
    {
        // Set without notifying, or merely showing the level would save it again.
        if (slider != null && Manager is { } manager)
            slider.SetValueWithoutNotify(manager.GetVolumeLevelSetting(SettingId));
    }

    private void OnSliderChanged(float value) => Manager?.SetVolumeLevelSetting(SettingId, value);
}
