/*
 * Builds a demo interface in one pass: a screen canvas holding a HUD, a widget panel and a player
 * and item panel, plus name plates in the world. The status label made with the HUD is the shared
 * output, since the widget, list and grid listeners capture it and write their latest event there.
 * Build then hands the parts that outlive construction to a UiDemoDriver component on the canvas.
 * The private builders only create and place elements, so the order in Build matters where one
 * needs another's result.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;

namespace Skirmish.App.Demo;

/// <summary>
/// The demo's UI: a themed settings-style panel with every widget, a scrolling player list and an
/// item grid, HUD gauges, and a world-space name and health bar above the point (0, 1.9, 0).
/// It reacts to the mouse and keyboard (F1 hides/shows the panel; the status line reports events).
/// </summary>
public static class UiDemoPanel
{
    public static void Build()
    {
        // Registers the UI drawer with the window backend's overlays (idempotent).
        Skirmish.Engine.Raylib.UI.UiOverlay.Install();
        var theme = UiTheme.current;
        var canvas = UiFactory.ScreenCanvas("Demo UI");
        var root = canvas.rectTransform;
        // The HUD comes first because its status label is captured by the listeners that the next
        // two builders attach.
        var status = BuildHud(root, theme, out var cooldown, out var hp);
        // BuildWidgetPanel fills this list with the mode toggles, and the driver later receives
        // the same instance.
        var reported = new List<(string, RectTransform)>();
        var panel = BuildWidgetPanel(root, theme, status, reported);
        BuildListPanel(root, theme, status);
        // The target is null when the plates hang on characters, so the driver's target can be
        // null while worldHp is set either way.
        var target = BuildWorldBars(theme, out var worldHp);
        var driver = canvas.gameObject.AddComponent<UiDemoDriver>();
        driver.panel = panel;
        driver.cooldown = cooldown;
        driver.hp = hp;
        driver.worldHp = worldHp;
        driver.status = status;
        driver.target = target;
        driver.reported = reported;
    }

    /// <summary>
    /// Returns the status label and passes out the two images whose fill shows a value; Build gives
    /// all three to the driver.
    /// </summary>
    private static Text BuildHud(RectTransform root, UiTheme theme, out Image cooldown, out Image hp)
    {
        // Top bar: title and status line.
        var top = UiFactory.Panel(root, "Top Bar");
        // Kept clear of the top-right corner, where the window demo shows its minimap.
        UiFactory.Place(top.rectTransform, TextAnchor.UpperCenter, new Vector2(-40, -16), new Vector2(660, 56));
        var title = UiFactory.Label(top.rectTransform, "<color=#FF9F1C>SKIRMISH</color>  UI TOOLKIT", theme.headingSize, TextAnchor.MiddleLeft);
        title.fontStyle = FontStyle.Bold;
        // Only the left edge moves in by 20 here, and only the right edge for the status text
        // below, so both labels share the bar's full height.
        UiFactory.Stretch(title.rectTransform).offsetMin = new Vector2(20, 0);
        var status = UiFactory.Label(top.rectTransform, "Hover, click, drag, type \u2014 F1 toggles the panel", theme.captionSize, TextAnchor.MiddleRight, theme.textMuted);
        UiFactory.Stretch(status.rectTransform).offsetMax = new Vector2(-20, 0);

        // Bottom-centre HUD: ability cool-down (radial) and a health bar.
        var hud = UiFactory.Panel(root, "HUD");
        UiFactory.Place(hud.rectTransform, TextAnchor.LowerCenter, new Vector2(0, 18), new Vector2(420, 84));
        var ringBg = UiFactory.CreateElement("Ability", hud.rectTransform).AddComponent<Image>();
        ringBg.color = new Color(0, 0, 0, 0.45f);
        // Half of the 60 by 60 size set below, which rounds the square into a disc.
        ringBg.cornerRadius = 30;
        UiFactory.Place(ringBg.rectTransform, TextAnchor.MiddleLeft, new Vector2(14, 0), new Vector2(60, 60));
        cooldown = UiFactory.CreateElement("Cooldown", ringBg.rectTransform).AddComponent<Image>();
        cooldown.color = theme.accent.WithAlpha(0.85f);
        // A filled image draws only a fraction of itself, here a sweep that starts at the top and
        // runs clockwise. No fraction is set in this method.
        cooldown.type = ImageType.Filled;
        cooldown.fillMethod = FillMethod.Radial360;
        cooldown.fillOrigin = (int)FillOrigin.Top;
        cooldown.fillClockwise = true;
        cooldown.cornerRadius = 30;
        UiFactory.Stretch(cooldown.rectTransform, 6);
        var q = UiFactory.Label(ringBg.rectTransform, "Q", theme.headingSize, TextAnchor.MiddleCenter);
        q.shadowColor = new Color(0, 0, 0, 0.6f);
        UiFactory.Stretch(q.rectTransform);
        var hpLabel = UiFactory.Label(hud.rectTransform, "HP", theme.captionSize, TextAnchor.MiddleLeft, theme.textMuted);
        UiFactory.Place(hpLabel.rectTransform, TextAnchor.UpperLeft, new Vector2(90, -12), new Vector2(200, 22));
        hp = UiFactory.Bar(hud.rectTransform, theme.success, 0.7f, 5);
        // Bar returns the inner fill image, so the whole bar is positioned through the fill's
        // parent. It spans 90 to 400 in the 420 wide HUD, leaving 20 on the right.
        UiFactory.Place(hp.rectTransform.parentRect!, TextAnchor.LowerLeft, new Vector2(90, 16), new Vector2(310, 20));
        return status;
    }

    /// <summary>
    /// Stacks the widgets in a vertical layout, wires each listener to the status label or the
    /// volume label, and returns the panel's CanvasGroup so the driver can act on the panel as a
    /// whole.
    /// </summary>
    private static CanvasGroup BuildWidgetPanel(RectTransform root, UiTheme theme, Text status, List<(string, RectTransform)> reported)
    {
        var panel = UiFactory.Panel(root, "Widgets");
        UiFactory.Place(panel.rectTransform, TextAnchor.MiddleLeft, new Vector2(28, 10), new Vector2(380, 520));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        // The fitter takes the height from the laid-out children, so the 520 given to Place above
        // is only a starting value, while the width of 380 stays.
        panel.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var v = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(20, 20, 18, 22);
        v.spacing = theme.spacing;
        v.childForceExpandHeight = false;
        var rt = panel.rectTransform;

        Heading(rt, theme, "Loadout");
        var name = UiFactory.InputField(rt, "Player name (Ünïcødé ok)", InputField.ContentType.Standard);
        name.characterLimit = 20;
        // Reported when editing ends, unlike the level and password fields below, which report on
        // each change.
        name.onEndEdit.AddListener(s => status.text = $"Name: <color=#FF9F1C>{s}</color>");
        var row = Row(rt, theme);
        var level = UiFactory.InputField(row, "Level (digits)", InputField.ContentType.IntegerNumber);
        level.characterLimit = 3;
        level.onValueChanged.AddListener(s => status.text = $"Level: {s}");
        var pin = UiFactory.InputField(row, "Password", InputField.ContentType.Password);
        // Shows only the length, so the typed password does not appear in the status line: "abcd"
        // gives "Password: 4 characters".
        pin.onValueChanged.AddListener(s => status.text = $"Password: {s.Length} characters");

        var region = UiFactory.Dropdown(rt, new[] { "Europe", "North America", "South America", "Asia", "Japan", "Australia", "India", "Ελλάδα", "Россия" });
        // The event carries an index into the options, so 3 shows "Asia".
        region.onValueChanged.AddListener(i => status.text = $"Region: {region.options[i].text}");

        Heading(rt, theme, "Match");
        // Both mode toggles join this group, which makes them exclusive; just one of them may
        // therefore start switched on.
        var modes = UiFactory.CreateElement("Modes", rt).AddComponent<ToggleGroup>();
        var modeRow = Row(rt, theme);
        foreach (var (label, on) in new[] { ("Deathmatch", true), ("Teams", false) })
        {
            var t = UiFactory.Toggle(modeRow, label, on, modes);
            // Records the box around the check mark as the toggle's area, or the toggle's own
            // rectangle if it has no graphic or the graphic has no parent.
            reported.Add(($"{label} toggle", t.graphic?.rectTransform.parentRect ?? t.GetComponent<RectTransform>()!));
            // Choosing a mode also switches the other toggle off and raises its event with false.
            // Ignoring that keeps the mode just left from replacing the new one in the status
            // line.
            t.onValueChanged.AddListener(isOn => { if (isOn) status.text = $"Mode: {label}"; });
        }
        var bots = UiFactory.Toggle(rt, "Fill with bots", true);
        bots.onValueChanged.AddListener(b => status.text = b ? "Bots on" : "Bots off");

        var volumeRow = Row(rt, theme);
        // The listener is attached after the slider has its value, so this text must repeat the
        // slider's starting 70 by hand.
        var volLabel = UiFactory.Label(volumeRow, "Volume 70", theme.bodySize);
        // A fixed preferred width keeps the slider from shifting as the text changes between
        // "Volume 5" and "Volume 100".
        volLabel.gameObject.AddComponent<LayoutElement>().preferredWidth = 120;
        var slider = UiFactory.Slider(volumeRow, 0, 100, 70, wholeNumbers: true);
        slider.onValueChanged.AddListener(x => volLabel.text = $"Volume {x:0}");

        var buttons = Row(rt, theme);
        UiFactory.Button(buttons, "Play", () => status.text = "<color=#3DD68C>Play pressed</color>", primary: true);
        UiFactory.Button(buttons, "Shop", () => status.text = "Shop pressed");
        var locked = UiFactory.Button(buttons, "Locked");
        locked.interactable = false;
        return group;
    }

    /// <summary>
    /// Splits one panel at 42% of its height, with the player list above the line and the item grid
    /// below. Of 440 units the line lies at 184.8, and both areas hang their anchors on it, so a
    /// new split means changing each 0.42 here.
    /// </summary>
    private static void BuildListPanel(RectTransform root, UiTheme theme, Text status)
    {
        var panel = UiFactory.Panel(root, "Players");
        UiFactory.Place(panel.rectTransform, TextAnchor.LowerRight, new Vector2(-24, 24), new Vector2(340, 440));
        var rt = panel.rectTransform;
        var head = UiFactory.Label(rt, "Players online", theme.headingSize);
        head.fontStyle = FontStyle.Bold;
        UiFactory.Place(head.rectTransform, TextAnchor.UpperLeft, new Vector2(20, -14), new Vector2(320, 36));

        var list = UiFactory.ScrollView(rt);
        var lrt = list.rectTransform;
        lrt.anchorMin = new Vector2(0, 0.42f);
        lrt.anchorMax = new Vector2(1, 1);
        // Offsets are measured from the anchors: the list starts 6 above the split and ends 58
        // below the panel's top, which leaves room for the heading. That is 190.8 to 382 in a
        // panel 440 high.
        lrt.offsetMin = new Vector2(16, 6);
        lrt.offsetMax = new Vector2(-16, -58);
        string[] names = { "Ártemis", "Zoë", "Ψυχή", "Дмитрий", "Łukasz", "Søren", "Nguyễn", "Chloé", "Björn", "Ærin", "Иван", "Ἀθηνᾶ", "Jürgen", "Çağla", "Ólafur" };
        for (int i = 0; i < 24; i++)
        {
            // There are 15 names for 24 rows, so they repeat from the sixteenth row on; the rank
            // in the status line tells the repeats apart.
            string n = names[i % names.Length];
            string color = i % 3 == 0 ? "#FF9F1C" : i % 3 == 1 ? "#4DA8FF" : "#FF4D5E";
            // Points fall by 37 a row, from 1200 in the first to 349 in the last (1200 - 23 * 37),
            // so the list reads as sorted.
            var b = UiFactory.Button(list.content, $"<color={color}>\u25CF</color>  {n}   <color=#9AA3B5>{1200 - i * 37} pts</color>", null, 38);
            var label = b.gameObject.GetComponentInChildren<Text>()!;
            label.alignment = TextAnchor.MiddleLeft;
            label.rectTransform.offsetMin = new Vector2(12, 0);
            // A copy for each pass: the listener runs long after the loop, when the shared i would
            // be 24 for all rows.
            int rank = i + 1;
            b.onClick.AddListener(() => status.text = $"Selected #{rank} {n}");
        }

        var gridHead = UiFactory.Label(rt, "Items", theme.bodySize, TextAnchor.MiddleLeft, theme.textMuted);
        var grt = gridHead.rectTransform;
        // With both anchors at the same height, sizeDelta gives a real height of 30 and a width 40
        // less than the panel's. The top pivot hangs the heading 2 below the split, so it covers
        // 182.8 down to 152.8, just above the grid's top at 150.8.
        grt.anchorMin = new Vector2(0, 0.42f);
        grt.anchorMax = new Vector2(1, 0.42f);
        grt.pivot = new Vector2(0.5f, 1);
        grt.sizeDelta = new Vector2(-40, 30);
        grt.anchoredPosition = new Vector2(0, -2);
        var grid = UiFactory.ScrollView(rt, grid: true);
        // The grid layout sits on the scroll view's content, not on the view itself, and exists
        // because grid: true was passed.
        var gl = grid.content!.gameObject.GetComponent<GridLayoutGroup>()!;
        gl.cellSize = new Vector2(70, 70);
        gl.childAlignment = TextAnchor.UpperCenter;
        var gvr = grid.rectTransform;
        gvr.anchorMin = Vector2.Zero;
        gvr.anchorMax = new Vector2(1, 0.42f);
        gvr.offsetMin = new Vector2(16, 16);
        gvr.offsetMax = new Vector2(-16, -34);
        string[] items = { "AK", "SMG", "RPG", "SG", "SR", "PST", "KNF", "GRN", "MED", "ARM", "JET", "BOW" };
        for (int i = 0; i < items.Length; i++)
        {
            var cell = UiFactory.Button(grid.content, items[i], null, 70);
            var img = cell.gameObject.GetComponent<Image>()!;
            // Every fourth item is highlighted (AK, SR and MED); its text colour changes as well,
            // to stay readable on the accent background.
            img.color = i % 4 == 0 ? theme.accent.WithAlpha(0.9f) : theme.panelRaised;
            if (i % 4 == 0)
                cell.gameObject.GetComponentInChildren<Text>()!.color = theme.accentText;
            // Copied per pass for the listener, as i would be past the end of the array by the
            // time of a click.
            string item = items[i];
            cell.onClick.AddListener(() => status.text = $"Item {item}");
        }
    }

    /// <summary>Name plates above the window demo's characters when there are any, else above a point that sways.</summary>
    private static Transform? BuildWorldBars(UiTheme theme, out Image hp)
    {
        // The length of this array caps the number of plates at six. The four team colours wrap
        // around, so the fifth plate has the first colour again.
        string[] names =
        {
            "<color=#FF9F1C>[BOT]</color> Ψυχή", "Дмитрий", "<color=#FF9F1C>[BOT]</color> Zoë",
            "Ártemis", "Łukasz", "<color=#FF9F1C>[BOT]</color> Søren",
        };
        Color[] teams = { theme.danger, theme.info, Rgb(0xF0, 0xC4, 0x3C), theme.success };
        Image? first = null;
        for (int i = 0; i < names.Length; i++)
        {
            // Characters are looked up by name, so they must exist before Build runs. The search
            // ends at the first missing number: without "Character 2", numbers 3 and up get no
            // plate.
            var character = GameObject.Find("Character " + i);
            if (character == null)
                break;
            var bar = Nameplate(theme, character.transform, names[i], teams[i % teams.Length], 2.35f);
            // Spreads the bars over fixed, varied levels: i * 37 % 10 gives 0, 7, 4, 1, 8, 5, so
            // the second bar is 0.35 + 0.6 * 7 / 9, about 0.82. The result stays within 0.35 and
            // 0.95.
            bar.fillAmount = 0.35f + 0.6f * ((i * 37) % 10) / 9f;
            // Only the first bar is passed out; the others keep the level set above.
            first ??= bar;
        }
        if (first != null)
        {
            hp = first;
            return null;
        }
        // With no character found, a new empty object carries a single plate and is returned as
        // the target.
        var target = new GameObject("Demo Target").transform;
        hp = Nameplate(theme, target, names[0], theme.danger, 1.9f);
        return target;
    }

    private static Color Rgb(int r, int g, int b) => UiTheme.Rgb(r, g, b);

    /// <summary>A dark rounded plate with the name and a health bar, so both read over any background.</summary>
    private static Image Nameplate(UiTheme theme, Transform target, string label, Color team, float height)
    {
        var canvas = UiFactory.WorldCanvas("Nameplate", target, new Vector3(0, height, 0), new Vector2(128, 36));
        canvas.scaleWithDistance = true;
        canvas.referenceDistance = 13f;
        canvas.minDistanceScale = 0.9f;
        var rt = canvas.rectTransform;
        // The bottom-centre pivot puts the plate's lower edge at the given height, so the plate
        // extends upwards and not down over the target.
        rt.pivot = new Vector2(0.5f, 0);
        var plate = UiFactory.CreateElement("Plate", rt).AddComponent<Image>();
        plate.color = theme.background.WithAlpha(0.62f);
        plate.cornerRadius = 8;
        // The plate and stripe take no part in pointer hits, so they don't block what lies behind
        // them.
        plate.raycastTarget = false;
        UiFactory.Stretch(plate.rectTransform);
        var stripe = UiFactory.CreateElement("Team", plate.rectTransform).AddComponent<Image>();
        stripe.color = team;
        stripe.cornerRadius = 2;
        stripe.raycastTarget = false;
        UiFactory.Place(stripe.rectTransform, TextAnchor.MiddleLeft, new Vector2(6, 0), new Vector2(3, 22));
        var name = UiFactory.Label(plate.rectTransform, label, 15, TextAnchor.UpperCenter, theme.text);
        name.shadowColor = new Color(0, 0, 0, 0.7f);
        var nrt = name.rectTransform;
        nrt.anchorMin = new Vector2(0, 1);
        nrt.anchorMax = new Vector2(1, 1);
        nrt.pivot = new Vector2(0.5f, 1);
        // On the 128 wide plate the name is 114 wide and shifted 4 right, spanning 11 to 125,
        // which clears the team stripe ending at 9. It reaches down to 14, above the health bar's
        // top at 12.
        nrt.sizeDelta = new Vector2(-14, 20);
        nrt.anchoredPosition = new Vector2(4, -2);
        var hp = UiFactory.Bar(plate.rectTransform, team, 0.8f, 3);
        var brt = hp.rectTransform.parentRect!;
        UiFactory.Place(brt, TextAnchor.LowerCenter, new Vector2(4, 6), new Vector2(100, 6));
        return hp;
    }

    private static void Heading(RectTransform parent, UiTheme theme, string text)
    {
        var t = UiFactory.Label(parent, text.ToUpperInvariant(), theme.captionSize, TextAnchor.LowerLeft, theme.textMuted);
        // The label sits in the panel's vertical layout, which takes its height from this element.
        t.gameObject.AddComponent<LayoutElement>().preferredHeight = 24;
    }

    /// <summary>
    /// Makes a horizontal strip for the panel's vertical layout. Children keep their preferred
    /// widths because forced expansion is off, and the LayoutElement fixes the strip's height to
    /// that of a control.
    /// </summary>
    private static RectTransform Row(RectTransform parent, UiTheme theme)
    {
        var row = UiFactory.CreateElement("Row", parent).GetComponent<RectTransform>()!;
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = theme.spacing;
        h.childForceExpandHeight = false;
        h.childForceExpandWidth = false;
        h.childAlignment = TextAnchor.MiddleLeft;
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = theme.controlHeight;
        return row;
    }
}
