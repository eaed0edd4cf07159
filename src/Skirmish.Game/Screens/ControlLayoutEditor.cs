/*
 * Opens the touch layout editor on a canvas of its own. Open builds the same controls
 * MobileControls makes, under a holder kept inactive, and disables their input behaviours. It then
 * adds a MobileInputConfigManager, hands it the sliders, and binds the Save, Reload and Reset
 * buttons to it. Activating the holder is the last step, so the manager first wakes with
 * everything in place.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Inputs;

namespace Skirmish.Game.Screens;

/// <summary>
/// The touch layout editor: the on-screen controls over a stand-in of the match, each dragged to
/// its place, picked to size and fade it with the sliders, then saved, reloaded or reset.
/// </summary>
public static class ControlLayoutEditor
{
    private static UiTheme theme => UiTheme.current;

    /// <summary>
    /// Each call builds a new canvas. The returned manager lives under it and is destroyed with it
    /// when Done is pressed.
    /// </summary>
    public static MobileInputConfigManager Open()
    {
        var canvas = UiFactory.ScreenCanvas("Control Layout Editor", sortingOrder: 30);
        var root = canvas.rectTransform;
        // Created first, so it lies behind the controls and panels added after it.
        var backdrop = UiFactory.CreateElement("Backdrop", root).AddComponent<Image>();
        backdrop.color = UiTheme.Rgb(0x4E, 0x7A, 0x3A);
        UiFactory.Stretch(backdrop.rectTransform);

        var holder = UiFactory.CreateElement("Controls", root);
        UiFactory.Stretch(holder.GetComponent<RectTransform>()!);
        // Must be inactive before the manager is added: on an active object the manager would be
        // enabled at once, before its edit flag and sliders are set.
        holder.SetActive(false);
        var layout = MobileControls.Build(holder.GetComponent<RectTransform>()!);
        layout.visible = true;
        // While editing, a touch moves the control instead of working it.
        foreach (var behaviour in layout.root.GetComponentsInChildren<Behaviour>(true))
        {
            // The search above passes true to include inactive objects, since the holder is still
            // off. Types not listed here keep running, so a new kind of touch input has to be
            // added or it would react while being dragged.
            if (behaviour is MobileMovementJoystick or MobileInputButton or BaseMobileInputToggle or MobileTouchArea or MobileControls.CameraTurnArea)
                behaviour.enabled = false;
        }
        // Invisible in a match; here it shows where it lies.
        if (layout.cameraSwipe.GetComponent<Image>() is { } area)
        {
            area.color = new Color(1, 1, 1, 0.12f);
            var name = UiFactory.Label(area.rectTransform, "Camera turn (behind the shoulder) and pinch zoom", theme.captionSize, TextAnchor.MiddleCenter, Color.white);
            UiFactory.Stretch(name.rectTransform, 12);
        }
        MobileControlsLayout.Attach(layout);
        var manager = holder.AddComponent<MobileInputConfigManager>();
        // Has to be set before the holder is activated below, because it is meant for the moment
        // of enabling.
        manager.turnOnEditModeOnEnable = true;

        var top = UiFactory.Panel(root, "Help");
        UiFactory.Place(top.rectTransform, TextAnchor.UpperCenter, new Vector2(0, -14), new Vector2(720, 52));
        var help = UiFactory.Label(top.rectTransform, "Drag a control to move it \u2022 tap one to size and fade it", theme.bodySize, TextAnchor.MiddleCenter);
        UiFactory.Stretch(help.rectTransform, 6);

        var sliders = UiFactory.Panel(root, "Selected Control", raised: true);
        UiFactory.Place(sliders.rectTransform, TextAnchor.UpperCenter, new Vector2(0, -78), new Vector2(460, 110));
        var sizeLabel = UiFactory.Label(sliders.rectTransform, "Size", theme.bodySize, TextAnchor.MiddleLeft);
        // Labels and sliders split the panel into an upper half for size and a lower half for
        // opacity. Labels span 16 to 110 from the left; sliders start at 120 and end 16 short of
        // the right edge, 324 wide in this 460 panel.
        MenuStyle.Anchor(sizeLabel.rectTransform, new Vector2(0, 0.5f), new Vector2(0, 1), new Vector2(16, 0), new Vector2(110, 0));
        var scale = UiFactory.Slider(sliders.rectTransform, 0.1f, 2, 1);
        MenuStyle.Anchor(scale.rectTransform, new Vector2(0, 0.5f), Vector2.One, new Vector2(120, 6), new Vector2(-16, -6));
        var fadeLabel = UiFactory.Label(sliders.rectTransform, "Opacity", theme.bodySize, TextAnchor.MiddleLeft);
        MenuStyle.Anchor(fadeLabel.rectTransform, Vector2.Zero, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(110, 0));
        // Opacity stops at 0.1, as size does, so a control can't be faded or shrunk away to
        // nothing and lost to the player.
        var alpha = UiFactory.Slider(sliders.rectTransform, 0.1f, 1, 1);
        MenuStyle.Anchor(alpha.rectTransform, Vector2.Zero, new Vector2(1, 0.5f), new Vector2(120, 6), new Vector2(-16, -6));
        manager.uiRoot = sliders.gameObject;
        manager.scaleSlider = scale;
        manager.alphaSlider = alpha;

        var bar = UiFactory.Panel(root, "Actions");
        UiFactory.Place(bar.rectTransform, TextAnchor.LowerCenter, new Vector2(0, 14), new Vector2(620, 64));
        var row = MenuStyle.Element(bar.rectTransform, "Row");
        UiFactory.Stretch(row, 10);
        row.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 10;
        UiFactory.Button(row, "Save", manager.SaveConfig, 44, primary: true);
        UiFactory.Button(row, "Reload", manager.LoadConfig, 44);
        UiFactory.Button(row, "Reset", manager.ResetConfig, 44);
        // Destroys the whole canvas, controls and manager included, and does not call SaveConfig
        // itself.
        UiFactory.Button(row, "Done", () => EngineObject.Destroy(canvas.gameObject), 44);

        // Enables the manager now that its flag, panel and sliders are assigned; keep new wiring
        // above this line.
        holder.SetActive(true);
        return manager;
    }
}
