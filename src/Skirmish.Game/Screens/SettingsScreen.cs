/*
 * Builds the settings window in code, hidden, and runs it while it is open. Build lays out a
 * shade, a window and three tab pages, and the pages' controls write straight to GameSettings or
 * carry audio components, so there is no apply step. Rebinding a key is a small state held in
 * rebinding: StartRebind sets it, Update waits for a key press, and Rebind or ResetKeys clears it.
 * RefreshKeys redraws the key rows from that state and the input manager's settings, so it has to
 * follow each change to either.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Audio;
using Skirmish.Game.Characters;
using Skirmish.Game.Inputs;

namespace Skirmish.Game.Screens;

/// <summary>The settings window over the menu: sound, controls (view and keys) and graphics, each kept across runs.</summary>
public class SettingsScreen : UIBase
{
    /// <summary>
    /// Read again on each use, so a later refresh of the rows takes its colours from whatever theme
    /// is current then.
    /// </summary>
    private static UiTheme theme => UiTheme.current;

    /// <summary>
    /// Stays null until the end of Build, which is why Show tests it.
    /// </summary>
    public MenuTabs? tabs;
    /// <summary>
    /// One row for each key name, filled once by ControlsPage. RefreshKeys only rewrites the
    /// labels, so a name added to the input settings later gets no row.
    /// </summary>
    public readonly List<(string KeyName, Text Label, Button Button)> keyRows = [];
    /// <summary>The key name waiting for its new key, or null.</summary>
    public string? rebinding;
    /// <summary>
    /// Looked up when the touch layout button is clicked, not when the page is built, so it can be
    /// set after Build. While null, the click opens ControlLayoutEditor directly.
    /// </summary>
    public Action? openLayoutEditor;

    /// <summary>
    /// Creates the whole window once and leaves it switched off; the caller opens it with Show. The
    /// screen component sits on the shade, so hiding its root takes the window along and also stops
    /// Update from listening for keys.
    /// </summary>
    public static SettingsScreen Build(MenuScreenDriver driver)
    {
        // A canvas of its own, drawn over every panel of the menu.
        var canvas = UiFactory.ScreenCanvas("Settings Canvas", sortingOrder: 20);
        // The shade fills the canvas and dims the menu behind the window.
        var shade = UiFactory.CreateElement("Settings", canvas.rectTransform).AddComponent<Image>();
        shade.color = new Color(0, 0, 0, 0.68f);
        UiFactory.Stretch(shade.rectTransform);
        var screen = shade.gameObject.AddComponent<SettingsScreen>();
        screen.root = shade.gameObject;

        var window = UiFactory.Panel(shade.rectTransform, "Settings Window", raised: false);
        // Opaque: the menu's words must not show through the settings.
        window.color = new Color(theme.panel.r, theme.panel.g, theme.panel.b, 1f);
        UiFactory.Place(window.rectTransform, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(760, 560));
        var title = MenuStyle.Bold(window.rectTransform, "SETTINGS", theme.headingSize, TextAnchor.MiddleLeft);
        UiFactory.Place(title.rectTransform, TextAnchor.UpperLeft, new Vector2(24, -14), new Vector2(300, 44));
        MenuStyle.PlacedButton(window.rectTransform, "Close", screen.Hide, TextAnchor.UpperRight, new Vector2(-16, -14), new Vector2(110, 42), primary: true);

        // The tab bar hangs from the window's top edge, from 70 down to 116, which makes it 46
        // high. The pages start at 128, leaving a gap of 12 under it.
        var bar = MenuStyle.Element(window.rectTransform, "Tabs");
        MenuStyle.Anchor(bar, new Vector2(0, 1), Vector2.One, new Vector2(20, -116), new Vector2(-20, -70));
        bar.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 8;
        var pages = MenuStyle.Element(window.rectTransform, "Pages");
        // In the 760 by 560 window this leaves each page 712 wide (760 - 24 - 24) and 412 high
        // (560 - 20 - 128). Rows added to a page have to fit in that height, as only the key list
        // scrolls.
        MenuStyle.Anchor(pages, Vector2.Zero, Vector2.One, new Vector2(24, 20), new Vector2(-24, -128));
        var tabs = window.gameObject.AddComponent<MenuTabs>();
        tabs.Add("SOUND", bar, screen.SoundPage(pages));
        tabs.Add("CONTROLS", bar, screen.ControlsPage(pages));
        tabs.Add("GRAPHICS", bar, screen.GraphicsPage(pages));
        screen.tabs = tabs;
        // Switched off last, after the pages and tabs have been built under it.
        shade.gameObject.SetActive(false);
        return screen;
    }

    public override void Show()
    {
        base.Show();
        // Returns to the tab that was open last. A negative Current, meaning no tab yet, is raised
        // to 0, so the first opening lands on SOUND.
        tabs?.Select(Math.Max(0, tabs.Current));
        // The bindings may have changed while the window was closed, so the labels are read afresh
        // at each opening.
        RefreshKeys();
    }

    /// <summary>
    /// Makes one tab page that stacks its children from top to bottom. The returned UIBase is what
    /// the tabs switch, while list is the same object's rectangle, to which the rows are added.
    /// </summary>
    private static UIBase Page(RectTransform pages, string name, out RectTransform list)
    {
        var page = MenuStyle.Element(pages, name);
        UiFactory.Stretch(page);
        var v = page.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 12;
        // Without this the spare height would be shared out among the rows; now they keep their
        // preferred height and only flexible ones, such as the key list, grow.
        v.childForceExpandHeight = false;
        list = page;
        var ui = page.gameObject.AddComponent<UIBase>();
        ui.root = page.gameObject;
        return ui;
    }

    /// <summary>
    /// Adds one captioned line to a page. The caption takes the left 200 units, so callers start
    /// their control at 210 to leave a gap of 10.
    /// </summary>
    private static RectTransform Row(RectTransform list, string caption, float height = 44)
    {
        var row = MenuStyle.Element(list, caption);
        var le = row.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = height;
        le.flexibleWidth = 1;
        var label = UiFactory.Label(row, caption, theme.bodySize, TextAnchor.MiddleLeft);
        MenuStyle.Anchor(label.rectTransform, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(200, 0));
        return row;
    }

    private UIBase SoundPage(RectTransform pages)
    {
        var page = Page(pages, "Sound Page", out var list);
        Volume(list, "Master", AudioComponentSettingType.Master);
        Volume(list, "Music", AudioComponentSettingType.Bgm);
        Volume(list, "Effects", AudioComponentSettingType.Sfx);
        Volume(list, "Ambience", AudioComponentSettingType.Ambient);
        return page;
    }

    /// <summary>
    /// Adds a slider and an on/off toggle for one sound channel. No listener is added here: the
    /// AudioSlider and AudioToggle components do the work and need only the channel's type.
    /// </summary>
    private static void Volume(RectTransform list, string caption, AudioComponentSettingType type)
    {
        var row = Row(list, caption);
        var slider = UiFactory.Slider(row);
        // The slider stops 150 short of the right edge and the toggle takes the last 132, so 18
        // units stay free between them.
        MenuStyle.Anchor(slider.rectTransform, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(210, -14), new Vector2(-150, 14));
        var sliderGo = slider.gameObject;
        // The object is off while the component is added, so its type is set before the component
        // becomes active. Otherwise it could start up with the default channel. The toggle below
        // needs the same order.
        sliderGo.SetActive(false);
        sliderGo.AddComponent<AudioSlider>().type = type;
        sliderGo.SetActive(true);
        var toggle = UiFactory.Toggle(row, "Sound on");
        MenuStyle.Anchor(toggle.GetComponent<RectTransform>()!, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-132, -16), new Vector2(0, 16));
        var toggleGo = toggle.gameObject;
        toggleGo.SetActive(false);
        toggleGo.AddComponent<AudioToggle>().type = type;
        toggleGo.SetActive(true);
    }

    /// <summary>
    /// Builds the camera choice, the scrolling key list and the two buttons below it. The key
    /// labels start empty and are filled by RefreshKeys when the window is shown.
    /// </summary>
    private UIBase ControlsPage(RectTransform pages)
    {
        var page = Page(pages, "Controls Page", out var list);
        var view = Row(list, "Camera");
        var choices = new[] { GameSettings.ViewModeTitle(ViewMode.ThirdPerson), GameSettings.ViewModeTitle(ViewMode.TopDown) };
        // The index stands for the mode, 0 for third person and 1 for top down. This line, the
        // order of choices and the listener below must agree.
        var dropdown = UiFactory.Dropdown(view, choices, GameSettings.ViewMode == ViewMode.TopDown ? 1 : 0);
        MenuStyle.Anchor(dropdown.GetComponent<RectTransform>()!, Vector2.Zero, Vector2.One, new Vector2(210, 0), Vector2.Zero);
        dropdown.onValueChanged.AddListener(i => GameSettings.ViewMode = i == 1 ? ViewMode.TopDown : ViewMode.ThirdPerson);

        var heading = UiFactory.Label(list, "Keys: click a key, then press the new one (Esc keeps the old one).", theme.captionSize, TextAnchor.MiddleLeft, theme.textMuted);
        heading.gameObject.AddComponent<LayoutElement>().preferredHeight = 24;
        var manager = InputSettingManager.Singleton;
        // With no input manager the names come from the default settings, where a name can occur
        // once per binding, hence Distinct. Rows built that way show a dash, as there are no live
        // settings to read.
        var names = manager?.Settings.Keys.ToList() ?? [.. InputSettingManager.DefaultSettings().Select(s => s.keyName).Distinct()];
        var scroll = UiFactory.ScrollView(list);
        var scrollElement = scroll.gameObject.AddComponent<LayoutElement>();
        scrollElement.preferredHeight = 230;
        // Takes up the height the other rows leave, and scrolls when there are more keys than fit.
        scrollElement.flexibleHeight = 1;
        scrollElement.flexibleWidth = 1;
        var keys = scroll.content!;
        foreach (string keyName in names)
        {
            var row = Row(keys, ActionName(keyName), 40);
            string name = keyName;
            var button = UiFactory.Button(row, "", () => StartRebind(name), 38);
            MenuStyle.Anchor(button.GetComponent<RectTransform>()!, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(210, -19), new Vector2(0, 19));
            keyRows.Add((keyName, MenuStyle.LabelOf(button), button));
        }
        var buttons = MenuStyle.Row(list, "Control Buttons", 44);
        UiFactory.Button(buttons, "Reset keys", ResetKeys, 44);
        UiFactory.Button(buttons, "Touch layout", () => (openLayoutEditor ?? (() => ControlLayoutEditor.Open()))(), 44);
        return page;
    }

    /// <summary>
    /// Turns an input name into words for the player. The exact names are tried first, then the
    /// prefix: "Weapon2" becomes "Weapon 2". Other names are shown unchanged.
    /// </summary>
    public static string ActionName(string keyName) => keyName switch
    {
        "Fire1" => "Fire",
        "ScoreTable" => "Score table",
        ViewModeSwitch.KeyName => "Camera view",
        _ when keyName.StartsWith("Weapon", StringComparison.Ordinal) => "Weapon " + keyName["Weapon".Length..],
        _ => keyName,
    };

    /// <summary>
    /// Each control gets its starting value before its listener is attached, so building the page
    /// stores nothing; only a change by the player does.
    /// </summary>
    private UIBase GraphicsPage(RectTransform pages)
    {
        var page = Page(pages, "Graphics Page", out var list);
        // Vsync and Msaa can be null when nothing has been chosen. They are then shown as on and
        // off respectively, without that being saved.
        var vsync = UiFactory.Toggle(Row(list, "Vertical sync"), "In step with the display", GameSettings.Vsync ?? true);
        Fill(vsync.GetComponent<RectTransform>()!);
        vsync.onValueChanged.AddListener(on => GameSettings.Vsync = on);
        var msaa = UiFactory.Toggle(Row(list, "Anti-aliasing"), "Smooth edges (4x)", GameSettings.Msaa ?? false);
        Fill(msaa.GetComponent<RectTransform>()!);
        msaa.onValueChanged.AddListener(on => GameSettings.Msaa = on);
        var link = UiFactory.Toggle(Row(list, "Connection"), "Show ping and loss in online matches", GameSettings.ShowLinkStats);
        Fill(link.GetComponent<RectTransform>()!);
        link.onValueChanged.AddListener(on => GameSettings.ShowLinkStats = on);
        var shape = UiFactory.Toggle(Row(list, "Screen shape"), "Keep 16:9 in matches (bands on other windows)", GameSettings.FixedAspect);
        Fill(shape.GetComponent<RectTransform>()!);
        shape.onValueChanged.AddListener(on => GameSettings.FixedAspect = on);
        var window = Row(list, "Window");
        // Only the wording changes here, for example "1280x720" to "1280 × 720". The order must
        // stay that of WindowChoices, because the listener uses the chosen index on that array.
        var choices = GameSettings.WindowChoices.Select(c => c == GameSettings.FullScreen ? "Full screen" : c.Replace("x", " \u00D7 ")).ToList();
        // No stored window falls back to the first choice, and so does a stored one that is no
        // longer in the list, where IndexOf gives -1.
        int current = Math.Max(0, Array.IndexOf(GameSettings.WindowChoices, GameSettings.Window ?? GameSettings.WindowChoices[0]));
        var dropdown = UiFactory.Dropdown(window, choices, current);
        Fill(dropdown.GetComponent<RectTransform>()!);
        dropdown.onValueChanged.AddListener(i => GameSettings.Window = GameSettings.WindowChoices[i]);
        var note = UiFactory.Label(list, "Graphics changes take effect the next time the game starts.", theme.captionSize, TextAnchor.MiddleLeft, theme.textMuted);
        note.gameObject.AddComponent<LayoutElement>().preferredHeight = 28;
        return page;
    }

    private static void Fill(RectTransform rt) => MenuStyle.Anchor(rt, Vector2.Zero, Vector2.One, new Vector2(210, 0), Vector2.Zero);

    /// <summary>
    /// Puts one row into waiting. Clicking another row while one waits moves the wait there, since
    /// only one name is held, and the refresh restores the first row's text.
    /// </summary>
    public void StartRebind(string keyName)
    {
        rebinding = keyName;
        RefreshKeys();
    }

    /// <summary>
    /// Also drops a pending rebind, so the next key press isn't taken as a new binding after the
    /// reset.
    /// </summary>
    public void ResetKeys()
    {
        InputSettingManager.Singleton?.ResetSettings();
        rebinding = null;
        RefreshKeys();
    }

    /// <summary>Stores <paramref name="key"/> as the first binding of the name being rebound; Escape cancels.</summary>
    public void Rebind(KeyCode key)
    {
        var manager = InputSettingManager.Singleton;
        if (rebinding == null)
            return;
        if (key != KeyCode.Escape && manager != null)
        {
            // The key is stored as its enum number, so the numbers of KeyCode must stay stable for
            // saved bindings to keep their meaning.
            Prefs.SetInt(manager.GetSaveKey(rebinding, -1), (int)key);
            Prefs.Save();
            // Run after the save, so the manager's settings can take in the new key before
            // RefreshKeys reads them.
            manager.Setup();
        }
        // Cleared on Escape and without a manager too, so the row never stays stuck in waiting.
        rebinding = null;
        RefreshKeys();
    }

    /// <summary>
    /// Polls for the new key only while a row waits. The first key found down wins, in ascending
    /// order of enum value if two go down in the same frame, and the return keeps the second from
    /// being handled.
    /// </summary>
    public override void Update()
    {
        if (rebinding == null)
            return;
        foreach (var key in Enum.GetValues<KeyCode>())
        {
            if (key != KeyCode.None && Engine.Input.GetKeyDown(key))
            {
                Rebind(key);
                return;
            }
        }
    }

    /// <summary>
    /// Rewrites each row's label: the waiting one asks for a key, the others list their bindings
    /// joined by commas. A name with no settings or no keys gets a dash.
    /// </summary>
    private void RefreshKeys()
    {
        var settings = InputSettingManager.Singleton?.Settings;
        foreach (var (keyName, label, _) in keyRows)
        {
            if (keyName == rebinding)
            {
                label.text = "Press a key\u2026";
                label.color = theme.accent;
                // Skips the normal colour and text below, which would overwrite the prompt.
                continue;
            }
            label.color = theme.text;
            label.text = settings != null && settings.TryGetValue(keyName, out var keys) && keys.Count > 0
                ? string.Join(", ", keys.Select(KeyName))
                : "\u2014";
        }
    }

    public static string KeyName(KeyCode key) => InputSettingManager.KeyName(key);
}
