using System.Globalization;
using Skirmish.Engine;
using Skirmish.Game.Characters;

namespace Skirmish.Game.Screens;

/// <summary>
/// The settings the menu edits besides audio and key bindings, kept in the preference store: the
/// camera's view mode and the window's drawing settings (read when the window opens).
/// </summary>
public static class GameSettings
{
    public const string KeyViewMode = "SETTING_VIEW_MODE";
    public const string KeyVsync = "SETTING_VSYNC";
    public const string KeyMsaa = "SETTING_MSAA";
    public const string KeyWindow = "SETTING_WINDOW";
    public const string FullScreen = "fullscreen";
    public const string KeyShowLinkStats = "SETTING_SHOW_LINK_STATS";
    public const string KeyFixedAspect = "SETTING_FIXED_ASPECT";

    /// <summary>Window sizes offered, then full screen.</summary>
    public static readonly string[] WindowChoices = ["1280x720", "1600x900", "1920x1080", "1024x768", "800x600", FullScreen];

    /// <summary>The local player's camera in a match: "From above" (top-down, the default) or "Behind the shoulder" (third person).</summary>
    public static ViewMode ViewMode
    {
        get => Prefs.GetInt(KeyViewMode, (int)ViewMode.TopDown) == (int)ViewMode.ThirdPerson ? ViewMode.ThirdPerson : ViewMode.TopDown;
        set
        {
            SetInt(KeyViewMode, (int)value);
            ViewModeChanged?.Invoke(value);
        }
    }

    /// <summary>The camera setting changed (in the menu, the pause panel or with its key).</summary>
    public static event Action<ViewMode>? ViewModeChanged;

    public static string ViewModeTitle(ViewMode mode) => mode == ViewMode.ThirdPerson ? "Behind the shoulder" : "From above";

    /// <summary>Whether matches keep a 16:9 picture on any window shape, with bands (off: the picture fills the window).</summary>
    public static bool FixedAspect
    {
        get => Prefs.GetInt(KeyFixedAspect, 0) != 0;
        set => SetInt(KeyFixedAspect, value ? 1 : 0);
    }

    /// <summary>Whether online matches show the round trip and loss in a corner of the screen (on unless turned off).</summary>
    public static bool ShowLinkStats
    {
        get => Prefs.GetInt(KeyShowLinkStats, 1) != 0;
        set => SetInt(KeyShowLinkStats, value ? 1 : 0);
    }

    /// <summary>Null when never set (the window's own default holds).</summary>
    public static bool? Vsync
    {
        get => Prefs.HasKey(KeyVsync) ? Prefs.GetInt(KeyVsync) != 0 : null;
        set => SetInt(KeyVsync, value == true ? 1 : 0);
    }

    public static bool? Msaa
    {
        get => Prefs.HasKey(KeyMsaa) ? Prefs.GetInt(KeyMsaa) != 0 : null;
        set => SetInt(KeyMsaa, value == true ? 1 : 0);
    }

    /// <summary>"WxH" or "fullscreen"; null when never set or not one of the choices.</summary>
    public static string? Window
    {
        get
        {
            string value = Prefs.GetString(KeyWindow, "");
            return Array.IndexOf(WindowChoices, value) >= 0 ? value : null;
        }
        set
        {
            Prefs.SetString(KeyWindow, value ?? "");
            Prefs.Save();
        }
    }

    /// <summary>The size of a "WxH" choice; false for full screen or anything else.</summary>
    public static bool TryParseSize(string? choice, out int width, out int height)
    {
        width = height = 0;
        if (choice == null)
            return false;
        int x = choice.IndexOf('x');
        return x > 0 &&
            int.TryParse(choice.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width) &&
            int.TryParse(choice.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height) &&
            width >= 320 && height >= 240;
    }

    private static void SetInt(string key, int value)
    {
        Prefs.SetInt(key, value);
        Prefs.Save();
    }
}
