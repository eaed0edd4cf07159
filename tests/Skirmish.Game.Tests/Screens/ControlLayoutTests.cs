/*
 * Checks how on-screen controls are moved, scaled, faded, saved and restored.
 * MobileInputConfigManager acts on the controls beneath it, and each control stores its values in
 * Prefs under its own saveKey plus a suffix such as _X or _SCALE. Edit mode decides whether saving
 * and resetting take effect. Layout resets the game and builds one manager with one control, so
 * each test begins with nothing stored.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Inputs;

namespace Skirmish.Game.Tests.Screens;

public class ControlLayoutTests
{
    /// <summary>A manager with one control "FIRE" under it, enabled after its settings were made.</summary>
    private static (MobileInputConfigManager Manager, MobileInputConfig Control) Layout(bool editMode)
    {
        TestGame.Reset();
        var root = UiFactory.CreateElement("Layout", null);
        // The root stays inactive while it is built, because turnOnEditModeOnEnable and the
        // control's key and default position must be set before enabling reads them.
        root.SetActive(false);
        var manager = root.AddComponent<MobileInputConfigManager>();
        manager.turnOnEditModeOnEnable = editMode;
        manager.uiRoot = new GameObject("sliders");
        manager.scaleSlider = new GameObject("scale").AddComponent<Slider>();
        manager.alphaSlider = new GameObject("alpha").AddComponent<Slider>();
        var element = UiFactory.CreateElement("Fire", root.GetComponent<RectTransform>());
        var control = element.AddComponent<MobileInputConfig>();
        control.saveKey = "FIRE";
        control.defaultPosition = new Vector2(-420, 120);
        root.SetActive(true);
        return (manager, control);
    }

    [Fact]
    public void NothingStoredGivesTheDefaultsAndSavingStoresUnderTheControlsKeys()
    {
        var (manager, control) = Layout(editMode: true);
        Assert.Equal((new Vector2(-420, 120), 1f, 1f), (control.CurrentPosition, control.CurrentScale, control.CurrentAlpha));
        Assert.False(manager.uiRoot!.activeSelf);

        control.CurrentPosition = new Vector2(-300, 200);
        control.SetScale(5);
        control.SetAlpha(0);
        // Scale and alpha are both held between 0.1 and 2 or 1: the requested 5 becomes 2, and the
        // requested 0 becomes 0.1, so a control cannot vanish entirely.
        Assert.Equal((2f, 0.1f), (control.CurrentScale, control.CurrentAlpha));
        manager.SaveConfig();
        Assert.Equal((-300f, 200f, 2f, 0.1f), (Prefs.GetFloat("FIRE_X"), Prefs.GetFloat("FIRE_Y"), Prefs.GetFloat("FIRE_SCALE"), Prefs.GetFloat("FIRE_ALPHA")));

        // Reset puts the defaults on screen without storing them; reload brings the saved ones back.
        manager.ResetConfig();
        Assert.Equal((new Vector2(-420, 120), 1f, 1f), (control.CurrentPosition, control.CurrentScale, control.CurrentAlpha));
        Assert.Equal(-300f, Prefs.GetFloat("FIRE_X"));
        manager.LoadConfig();
        Assert.Equal(new Vector2(-300, 200), control.CurrentPosition);
    }

    [Fact]
    public void OutsideEditModeNothingIsSavedOrReset()
    {
        var (manager, control) = Layout(editMode: false);
        control.CurrentPosition = new Vector2(5, 5);
        manager.SaveConfig();
        Assert.False(Prefs.HasKey("FIRE_X"));
        // Outside edit mode SaveConfig stores nothing and also drops the unsaved move: with no
        // stored value the control returns to its default position.
        Assert.Equal(new Vector2(-420, 120), control.CurrentPosition);
        control.CurrentPosition = new Vector2(5, 5);
        manager.ResetConfig();
        // ResetConfig, by contrast, leaves the control where it is when edit mode is off.
        Assert.Equal(new Vector2(5, 5), control.CurrentPosition);
    }

    [Fact]
    public void PickingAControlShowsItsValuesOnTheSlidersWithoutChangingIt()
    {
        var (manager, control) = Layout(editMode: true);
        control.SetScale(1.5f);
        manager.SelectMobileInput(control);
        Assert.True(manager.uiRoot!.activeSelf);
        // Picking a control changes the slider's range as well as its value, and either change
        // could write back to the control; the next check makes sure the scale is still 1.5.
        Assert.Equal((0.1f, 2f, 1.5f), (manager.scaleSlider!.minValue, manager.scaleSlider.maxValue, manager.scaleSlider.value));
        Assert.Equal(1.5f, control.CurrentScale);
        // Once a control is picked the sliders are live: setting the value changes its alpha
        // directly, without a save.
        manager.alphaSlider!.value = 0.4f;
        Assert.Equal(0.4f, control.CurrentAlpha, 3);
        // Passing null clears the choice and hides the sliders again.
        manager.SelectMobileInput(null);
        Assert.False(manager.uiRoot.activeSelf);
    }
}
