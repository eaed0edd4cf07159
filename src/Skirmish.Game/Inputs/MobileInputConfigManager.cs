/*
 * Runs the editing of the control layout: it marks the records below its own object as editable,
 * ties two sliders to the picked one, and saves, reloads or resets them. A press on an editable
 * record arrives through Instance at SelectMobileInput, after which the sliders call that record's
 * SetScale and SetAlpha directly. Those changes stay unsaved until SaveConfig. Saving and
 * resetting reach only the records below this object, while loading searches the whole scene.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Inputs;

/// <summary>The control layout screen's manager: edit mode on and off, the sliders of the picked control, save, reload and reset.</summary>
public class MobileInputConfigManager : Behaviour
{
    public static MobileInputConfigManager? Instance { get => Singletons.Current<MobileInputConfigManager>(); private set => Singletons.Set<MobileInputConfigManager>(value); }

    public GameObject? uiRoot;
    public Slider? scaleSlider;
    public Slider? alphaSlider;
    public bool turnOnEditModeOnEnable;

    public MobileInputConfig? Selected { get; private set; }

    public override void OnEnable()
    {
        uiRoot?.SetActive(false);
        if (turnOnEditModeOnEnable)
            TurnOnEditMode();
        else
            TurnOffEditMode();
        Instance = this;
    }

    public override void OnDisable()
    {
        // Clears the slot only while it still holds this manager, so one that has since taken over
        // stays registered.
        if (Instance == this)
            Instance = null;
    }

    private MobileInputConfig[] Records() => GetComponentsInChildren<MobileInputConfig>(true);

    public void TurnOnEditMode() => SetEditMode(true);

    public void TurnOffEditMode() => SetEditMode(false);

    private void SetEditMode(bool on)
    {
        foreach (var record in Records())
            record.isEditMode = on;
    }

    public void SelectMobileInput(MobileInputConfig? input)
    {
        if (input == null)
        {
            DeselectMobileInput();
            return;
        }
        Selected = input;
        uiRoot?.SetActive(true);
        if (scaleSlider != null)
        {
            // The old listener goes first, so the new range and value cannot reach the previously
            // picked control. The range is set before the value, so that the value is not held to
            // the old limits, and the new listener comes last.
            scaleSlider.onValueChanged.RemoveAllListeners();
            scaleSlider.minValue = input.minScale;
            scaleSlider.maxValue = input.maxScale;
            scaleSlider.SetValueWithoutNotify(input.CurrentScale);
            scaleSlider.onValueChanged.AddListener(input.SetScale);
        }
        if (alphaSlider != null)
        {
            alphaSlider.onValueChanged.RemoveAllListeners();
            alphaSlider.minValue = input.minAlpha;
            alphaSlider.maxValue = input.maxAlpha;
            alphaSlider.SetValueWithoutNotify(input.CurrentAlpha);
            alphaSlider.onValueChanged.AddListener(input.SetAlpha);
        }
    }

    public void DeselectMobileInput()
    {
        Selected = null;
        // Hides the panel only; the slider listeners stay until the next selection replaces them.
        uiRoot?.SetActive(false);
    }

    public void SaveConfig()
    {
        foreach (var record in Records())
        {
            record.SavePosition();
            record.SaveScale();
            record.SaveAlpha();
        }
        // Reloading also brings records outside this object up to date when they use the same
        // keys.
        LoadConfig();
    }

    /// <summary>Every layout record in the scene reloads (and re-announces its opacity to its control).</summary>
    public void LoadConfig()
    {
        foreach (var record in FindObjectsOfType<MobileInputConfig>(true))
        {
            record.LoadPosition();
            record.LoadScale();
            record.LoadAlpha();
        }
    }

    public void ResetConfig()
    {
        foreach (var record in Records())
        {
            // Only the live controls change here; SaveConfig makes the defaults permanent.
            if (!record.isEditMode)
                continue;
            record.ResetPosition();
            record.ResetScale();
            record.ResetAlpha();
        }
    }
}
