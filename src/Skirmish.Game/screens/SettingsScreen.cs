/*
 * Builds the window as a stretched, half-transparent black image with the panel component on the
 * same object, and returns it inactive, so it stays hidden until shown.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.Game.Screens;

/// <summary>The settings window over the menu.</summary>
public class SettingsScreen : UIBase
{
    public static SettingsScreen Build(RectTransform root, MenuScreenDriver driver)
    {
        var shade = UiFactory.CreateElement("Settings", root).AddComponent<Image>();
        shade.color = new Color(0, 0, 0, 0.55f);
        UiFactory.Stretch(shade.rectTransform);
        var screen = shade.gameObject.AddComponent<SettingsScreen>();
        shade.gameObject.SetActive(false);
        return screen;
    }
}
