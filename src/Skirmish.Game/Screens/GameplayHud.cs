/*
 * Builds the match HUD in code and keeps its panels placed while the match runs. Build makes a
 * canvas with a UIGameplay on it, then passes the canvas to builder methods that create named
 * panels and store their live parts in that UIGameplay or in components beside it. The builders
 * share the helpers Area, Text and Bar, which set an element at an offset from an anchor.
 * TouchHudLayout and HudLayoutLog sit on the same canvas and look panels up again by name through
 * Find, so a renamed panel is passed over without an error.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters.Models;
using Skirmish.Engine.UI;
using Color = Skirmish.Engine.Color;
using Skirmish.Game.Inputs;

namespace Skirmish.Game.Screens;

/// <summary>
/// Builds the in-match screen. Everything is anchored to a corner or an edge of a canvas scaled
/// from 1280×720, so the panels keep clear of each other from 800×600 (a canvas of about
/// 1108×831) up to 2560×1440: the bottom corners hold 250 wide panels, the slots between them
/// stay under 560, the top corners 300 and 380 with the clock between.
/// </summary>
public static class GameplayHud
{
    /// <summary>
    /// Serves both as the key in Templates and as the name of the canvas object.
    /// </summary>
    public const string TemplateName = "UIGameplay";
    /// <summary>
    /// Width of the vitals and ammunition panels. On the narrowest canvas, 1108 wide, two of them
    /// with their margins leave 1108 - 2 * (250 + 16) = 576 for the weapon slots.
    /// </summary>
    public const float SideWidth = 250f;
    public const float Margin = 16f;
    /// <summary>
    /// The pickup and attribute rows are stacked above the slots with offsets that start from this
    /// size, here and in TouchHudLayout, so a larger slot pushes them up as well.
    /// </summary>
    public const float SlotSize = 52f;
    public const float SlotSpacing = 4f;

    /// <summary>
    /// Looked up at each use and not cached, so a HUD takes its colours from the theme that is
    /// current while Build runs.
    /// </summary>
    private static UiTheme Theme => UiTheme.current;

    /// <summary>
    /// Registers a factory and not a finished HUD; the template's object is the canvas that Build
    /// returns the UIGameplay of.
    /// </summary>
    public static Template Register() => Templates.Register(TemplateName, () => Build().gameObject);

    /// <summary>The named panels of a built HUD, for tests and for the pause panel.</summary>
    public static RectTransform? Find(UIGameplay hud, string name) =>
        hud.GetComponentsInChildren<RectTransform>(true).FirstOrDefault(r => r.gameObject.name == name);

    /// <summary>
    /// The UIGameplay has to exist before the builders run, because they fill its fields and hook
    /// buttons to its methods. The order of the calls is also the order of the children under the
    /// canvas, and so which panel lies over which.
    /// </summary>
    public static UIGameplay Build()
    {
        var canvas = UiFactory.ScreenCanvas(TemplateName, sortingOrder: 10);
        var root = canvas.rectTransform;
        var hud = canvas.gameObject.AddComponent<UIGameplay>();
        hud.leaveRoom = Matches.Leave;
        canvas.gameObject.AddComponent<BRHudStarter>();

        BuildLevel(root, hud);
        BuildClock(root, hud);
        BuildLink(root);
        BuildKillFeed(root, hud);
        BuildVitals(root, hud);
        BuildWeapons(root, hud);
        BuildAmmo(root, hud);
        BuildPickups(root, hud);
        BuildAttributes(root, hud);
        BuildRespawn(root, hud);
        BuildScoreTable(root, hud);
        root.gameObject.AddComponent<HitFeedback>().Build(root);
        BuildCrosshair(root);
        var controls = Inputs.MobileControls.Build(root);
        // The player's saved touch layout (the menu's layout editor) applies in the match.
        Inputs.MobileControlsLayout.Attach(controls);
        // The controls are built after the panels but moved to the front of the child list, so
        // they draw beneath the panels and do not cover them.
        controls.root.transform.SetAsFirstSibling();
        hud.mobileOnlyUis = [controls.root.gameObject];
        // This component and HudLayoutLog below fetch the UIGameplay with GetComponent, so they
        // must sit on the canvas object that carries it.
        canvas.gameObject.AddComponent<TouchHudLayout>();
        BuildFade(root, hud);
        MenuAds.InstallRespawnVideo(root.transform);
        canvas.gameObject.AddComponent<HudLayoutLog>();
        return hud;
    }

    // ---- pieces ----

    private static void BuildLevel(RectTransform root, UIGameplay hud)
    {
        // Offsets count from the anchor with y pointing up, so a panel at the top edge has a
        // negative y. TouchHudLayout repeats this height of 64 as a number when it stacks panels
        // under this one.
        var panel = Area(root, "Level", TextAnchor.UpperLeft, new Vector2(Margin, -Margin), new Vector2(300, 64));
        hud.textLevel = Text(panel, "LV1", 24, TextAnchor.MiddleLeft, new Vector2(12, -6), new Vector2(80, 30), Theme.accent, bold: true);
        hud.textExp = Text(panel, "0/0", 16, TextAnchor.MiddleRight, new Vector2(-12, -6), new Vector2(160, 30), Theme.textMuted);
        // The bar is 276 wide: the panel's 300 less 12 on either side.
        hud.fillExp = Bar(panel, "Exp", Theme.info, new Vector2(12, -44), new Vector2(276, 10));
        var points = Text(panel, "", 16, TextAnchor.MiddleLeft, new Vector2(96, -6), new Vector2(60, 30), Theme.success);
        hud.textStatPoint = points;
    }

    // Behind the shoulder the shots go to the middle of the screen: a ring marks it, in that view only.
    private static void BuildCrosshair(RectTransform root)
    {
        var ring = UiFactory.CreateElement("Crosshair", root).AddComponent<Image>();
        // The fill is fully transparent, so just the outline shows and the aim point stays visible
        // through it.
        ring.color = new Color(0, 0, 0, 0);
        ring.outlineColor = new Color(1f, 1f, 1f, 0.9f);
        ring.outlineWidth = 2f;
        ring.cornerRadius = 100f;
        // The ring lies mid-screen, so without this it could take presses meant for what is
        // beneath it.
        ring.raycastTarget = false;
        UiFactory.Place(ring.rectTransform, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(18, 18));
        ring.gameObject.SetActive(false);
        // The switch sits on the canvas and not on the ring: the ring starts inactive, and a
        // component on an inactive object gets no updates with which to turn it on.
        var byView = root.gameObject.AddComponent<Characters.ObjectActivationByViewMode>();
        byView.viewMode = Characters.ViewMode.ThirdPerson;
        byView.objects = [ring.gameObject];
    }

    // Between the level panel and the clock, where the narrowest canvas still has room.
    private static void BuildLink(RectTransform root)
    {
        // Also kept on the canvas, because both panels it drives start inactive.
        var readout = root.gameObject.AddComponent<LinkReadout>();
        // The left edge is 16 + 300 + 8 = 324 and the right edge 474. On a canvas 1108 wide the
        // clock starts at 554 - 70 = 484, which leaves 10 between them.
        var area = Area(root, "Link", TextAnchor.UpperLeft, new Vector2(Margin + 300 + 8, -Margin), new Vector2(150, 24));
        readout.text = Text(area, "", 13, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.Zero, Theme.textMuted, stretch: true);
        readout.panel = area.gameObject;
        area.gameObject.SetActive(false);
        // Stacked under the clock and the team panel: 16 margin, 52 for the clock with its gap, 34
        // for the team panel and 8 more put its top 110 below the screen edge. It stays there even
        // when the team panel is hidden.
        var warning = Area(root, "LinkWarning", TextAnchor.UpperCenter, new Vector2(0, -Margin - 52 - 34 - 8), new Vector2(TeamsWidth, 30));
        readout.warning = Text(warning, "", 15, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.Zero, Theme.danger, bold: true, stretch: true);
        warning.gameObject.SetActive(false);
        readout.warningPanel = warning.gameObject;
    }

    private static void BuildClock(RectTransform root, UIGameplay hud)
    {
        // The clock ends 16 + 48 = 64 below the edge and the team panel starts at 68. The 52 used
        // there and in BuildLink is this height plus a gap of 4, so the three change together.
        var panel = Area(root, "Clock", TextAnchor.UpperCenter, new Vector2(0, -Margin), new Vector2(140, 48));
        hud.textMatchCountDown = Text(panel, "", 30, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(140, 48), Theme.text, bold: true, stretch: true);
        hud.matchClockContainer = panel.gameObject;

        // Team kills under the clock, in team games only. The panel starts hidden, so the part
        // that shows it lives on the always-active canvas.
        var teams = Area(root, "Teams", TextAnchor.UpperCenter, new Vector2(0, -Margin - 52), new Vector2(TeamsWidth, 34));
        var match = root.gameObject.AddComponent<UIGameMatch>();
        match.teamUi = teams.gameObject;
        // The anchors are given outright in this row because Text would otherwise derive a top
        // corner from the alignment, and the labels would no longer be centred on the panel's
        // height.
        Text(teams, "TEAM A", 13, TextAnchor.MiddleLeft, new Vector2(10, 0), new Vector2(60, 34), TeamColors.A, bold: true, anchor: TextAnchor.MiddleLeft);
        // The two counts mirror each other around the middle: 50 wide boxes centred 40 to either
        // side cover 15 to 65, clear of the 28 wide text between them.
        match.textTeamKillA = Text(teams, "0", 22, TextAnchor.MiddleRight, new Vector2(-40, 0), new Vector2(50, 34), TeamColors.A, bold: true, anchor: TextAnchor.MiddleCenter);
        Text(teams, "vs", 14, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(28, 34), Theme.textMuted, anchor: TextAnchor.MiddleCenter);
        match.textTeamKillB = Text(teams, "0", 22, TextAnchor.MiddleLeft, new Vector2(40, 0), new Vector2(50, 34), TeamColors.B, bold: true, anchor: TextAnchor.MiddleCenter);
        Text(teams, "TEAM B", 13, TextAnchor.MiddleRight, new Vector2(-10, 0), new Vector2(60, 34), TeamColors.B, bold: true, anchor: TextAnchor.MiddleRight);
        teams.gameObject.SetActive(false);
    }

    /// <summary>
    /// Shared by the team panel and the link warning below it, so the two line up.
    /// </summary>
    private const float TeamsWidth = 250f;

    private static void BuildKillFeed(RectTransform root, UIGameplay hud)
    {
        var feed = UiFactory.CreateElement("KillFeed", root).GetComponent<RectTransform>()!;
        // Room for five rows: an entry is 26 high and the spacing 4, hence 5 * 30 = 150.
        // TouchHudLayout counts on that 150 when it puts the ammunition under the feed.
        UiFactory.Place(feed, TextAnchor.UpperRight, new Vector2(-Margin, -Margin), new Vector2(380, 5 * 30));
        var layout = feed.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 4;
        layout.childAlignment = TextAnchor.UpperRight;
        // Rows keep the height they set themselves, while their width follows the feed.
        layout.childControlHeight = false;
        layout.childForceExpandHeight = false;
        layout.childControlWidth = true;
        var notifies = feed.gameObject.AddComponent<UIKillNotifies>();
        notifies.container = feed.transform;
        notifies.entryVisibleDuration = 5f;
        // Entries come from a factory, so new rows can be made while the match runs; none exists
        // when the HUD is built.
        notifies.entryPrefab = new Template<UIKillNotifyEntry>("UIKillNotifyEntry", () => KillEntry());
        hud.uiKillNotifies = notifies;
    }

    private static UIKillNotifyEntry KillEntry()
    {
        // Made without a parent, as this row is the source for a template and not itself a line of
        // the feed.
        var row = UiFactory.Panel(null!, "KillNotice");
        row.color = new Color(0, 0, 0, 0.55f);
        row.shadowSize = 0;
        row.rectTransform.sizeDelta = new Vector2(380, 26);
        var entry = row.gameObject.AddComponent<UIKillNotifyEntry>();
        entry.fullKillText = Text(row.rectTransform, "", 15, TextAnchor.MiddleRight, Vector2.Zero, Vector2.Zero, Theme.text, stretch: true, inset: 8);
        // A line too long for the row runs on to the left of its right-aligned end. Wrapping would
        // need a second line, for which 26 units have no room.
        entry.fullKillText.horizontalOverflow = HorizontalWrapMode.Overflow;
        return entry;
    }

    private static void BuildVitals(RectTransform root, UIGameplay hud)
    {
        // The height of 80 is repeated in TouchHudLayout, which places the weapon slots under this
        // panel in touch mode.
        var panel = Area(root, "Vitals", TextAnchor.LowerLeft, new Vector2(Margin, Margin), new Vector2(SideWidth, 80));
        hud.fillHp = Bar(panel, "Health", Theme.success, new Vector2(12, -12), new Vector2(SideWidth - 24, 24));
        // The label hangs on the bar's track, the parent of the fill, so it stays centred over the
        // whole bar while the fill shrinks. The armour label and the reload percentage do the
        // same.
        hud.textHpCurrent = Text(hud.fillHp.rectTransform.parentRect!, "", 16, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.Zero, Color.white, stretch: true, bold: true);
        hud.fillArmor = Bar(panel, "Armour", Theme.info, new Vector2(12, -44), new Vector2(SideWidth - 24, 20));
        hud.textArmorCurrent = Text(hud.fillArmor.rectTransform.parentRect!, "", 14, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.Zero, Color.white, stretch: true);
    }

    private static void BuildWeapons(RectTransform root, UIGameplay hud)
    {
        // The slot count comes from the character's own limit, so index i in hud.equippedWeapons
        // stands for the same position as the i-th slot in the row.
        const int count = Characters.CharacterEntity.MAX_EQUIPPABLE_WEAPON_AMOUNT;
        var row = UiFactory.CreateElement("WeaponSlots", root).GetComponent<RectTransform>()!;
        // A slot and its spacing take 56, so the row grows by that much per weapon; ten would
        // reach the 560 the bottom band allows. The extra 18 in height holds the ammunition line:
        // 16 high, 2 above the lower edge.
        UiFactory.Place(row, TextAnchor.LowerCenter, new Vector2(0, Margin), new Vector2(count * (SlotSize + SlotSpacing), SlotSize + 18));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = SlotSpacing;
        layout.childAlignment = TextAnchor.LowerCenter;
        // The layout group just positions the slots. If it controlled or expanded them, the sizes
        // set in the loop would be overridden.
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        hud.equippedWeapons = new UIEquippedWeapon?[count];
        for (int i = 0; i < count; i++)
        {
            var slot = UiFactory.Panel(row, "Slot" + (i + 1));
            slot.rectTransform.sizeDelta = new Vector2(SlotSize, SlotSize + 18);
            slot.shadowSize = 0;
            var entry = slot.gameObject.AddComponent<UIEquippedWeapon>();
            var mark = UiFactory.CreateElement("Selected", slot.rectTransform).AddComponent<Image>();
            // A clear fill with an accent outline: the mark frames the slot without hiding the
            // icon.
            mark.color = new Color(0, 0, 0, 0);
            mark.outlineWidth = 2;
            mark.outlineColor = Theme.accent;
            mark.cornerRadius = Theme.cornerRadius;
            // The mark spans the whole slot, so it must let presses through to the button; the
            // icon does likewise.
            mark.raycastTarget = false;
            UiFactory.Stretch(mark.rectTransform);
            entry.selectedMark = mark.gameObject;
            var icon = UiFactory.CreateElement("Icon", slot.rectTransform).AddComponent<RawImage>();
            icon.raycastTarget = false;
            UiFactory.Place(icon.rectTransform, TextAnchor.UpperCenter, new Vector2(0, -4), new Vector2(SlotSize - 12, SlotSize - 12));
            entry.iconImage = icon;
            // The remainder follows the number row of a keyboard: slot 1 shows 1, slot 9 shows 9
            // and slot 10 shows 0. The invariant culture keeps plain digits whatever the system
            // language.
            entry.textSlotKey = Text(slot.rectTransform, ((i + 1) % 10).ToString(System.Globalization.CultureInfo.InvariantCulture), 12, TextAnchor.UpperLeft, new Vector2(4, -2), new Vector2(14, 14), Theme.textMuted);
            var ammo = UiFactory.CreateElement("SlotAmmo", slot.rectTransform).GetComponent<RectTransform>()!;
            UiFactory.Place(ammo, TextAnchor.LowerCenter, new Vector2(0, 2), new Vector2(SlotSize, 16));
            // The container is handed over besides the text, so the entry can hide the whole
            // ammunition line.
            entry.ammoAmountContainer = ammo.gameObject;
            entry.currentAmmo = Text(ammo, "", 12, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.Zero, Theme.text, stretch: true);
            var button = slot.gameObject.AddComponent<Button>();
            button.targetGraphic = slot;
            // The listener is bound to this slot's own entry, so no index has to be captured from
            // the loop.
            button.onClick.AddListener(entry.OnClickSelectWeapon);
            // Slots start hidden, and the layout group closes up around the ones that are shown.
            slot.gameObject.SetActive(false);
            hud.equippedWeapons[i] = entry;
        }
    }

    private static void BuildAmmo(RectTransform root, UIGameplay hud)
    {
        var panel = Area(root, "Ammo", TextAnchor.LowerRight, new Vector2(-Margin, Margin), new Vector2(SideWidth, 80));
        panel.gameObject.AddComponent<HeldWeaponAmmo>().Build(panel);
        var reload = UiFactory.CreateElement("Reload", panel).GetComponent<RectTransform>()!;
        UiFactory.Place(reload, TextAnchor.LowerCenter, new Vector2(0, 8), new Vector2(SideWidth - 24, 18));
        // Hiding this container takes the gauge and its percentage with it, which is why both are
        // built inside it.
        hud.reloadTimeContainer = reload.gameObject;
        // The gauge has the container's exact size and its centre, so it fills it.
        hud.fillReloadTime = Bar(reload, "Gauge", Theme.accent, Vector2.Zero, new Vector2(SideWidth - 24, 18), anchor: TextAnchor.MiddleCenter);
        hud.textReloadTimePercent = Text(hud.fillReloadTime.rectTransform.parentRect!, "", 13, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.Zero, Color.white, stretch: true, bold: true);
        reload.gameObject.SetActive(false);
    }

    private static void BuildPickups(RectTransform root, UIGameplay hud)
    {
        var box = UiFactory.CreateElement("Pickups", root).GetComponent<RectTransform>()!;
        // The bottom is at 16 + 52 + 30 = 98, and the slot row ends at 16 + 70 = 86, so 12 stay
        // free. The width is exactly three buttons and two gaps: 3 * 168 + 2 * 8 = 520.
        UiFactory.Place(box, TextAnchor.LowerCenter, new Vector2(0, Margin + SlotSize + 30), new Vector2(520, 44));
        var layout = box.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 8;
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        hud.pickupWeaponContainer = box.gameObject;
        hud.pickupWeapons = new UIPickupWeapon?[3];
        for (int i = 0; i < hud.pickupWeapons.Length; i++)
        {
            var b = UiFactory.Button(box, "", height: 40, primary: true);
            b.GetComponent<RectTransform>()!.sizeDelta = new Vector2(168, 40);
            // The button's own label doubles as the entry's title, so the button is created with
            // empty text.
            var label = b.GetComponentInChildren<Text>()!;
            label.fontSize = 15;
            var entry = b.gameObject.AddComponent<UIPickupWeapon>();
            entry.textTitle = label;
            b.onClick.AddListener(entry.OnClickSelectWeapon);
            // Buttons and box are hidden separately: the box shows the row as a whole, the buttons
            // the offers in it, and an offer appears just when both are active.
            b.gameObject.SetActive(false);
            hud.pickupWeapons[i] = entry;
        }
        box.gameObject.SetActive(false);
    }

    private static void BuildAttributes(RectTransform root, UIGameplay hud)
    {
        var box = UiFactory.CreateElement("Attributes", root).GetComponent<RectTransform>()!;
        // The bottom is at 16 + 52 + 84 = 152, which is 10 above the pickup row's top at 142. The
        // height of 112 holds a button of 84 and the title's 22 with 6 between.
        UiFactory.Place(box, TextAnchor.LowerCenter, new Vector2(0, Margin + SlotSize + 84), new Vector2(3 * 220 + 2 * 10, 112));
        var panel = box.gameObject.AddComponent<UIRandomAttributes>();
        var title = Text(box, "Level up! Pick one:", 16, TextAnchor.UpperCenter, Vector2.Zero, new Vector2(680, 22), Theme.accent, bold: true);
        title.rectTransform.anchorMin = new Vector2(0, 1);
        title.rectTransform.anchorMax = new Vector2(1, 1);
        panel.randomAttributes = new UIRandomAttribute?[3];
        for (int i = 0; i < 3; i++)
        {
            var b = UiFactory.Button(box, "", height: 84);
            var rt = b.GetComponent<RectTransform>()!;
            // Placed by hand without a layout group: a step of 230 is the 220 wide button plus 10,
            // so the third runs from 460 to 680, the box's full width.
            UiFactory.Place(rt, TextAnchor.LowerLeft, new Vector2(i * 230, 0), new Vector2(220, 84));
            var label = b.GetComponentInChildren<Text>()!;
            // The built-in label stays empty because a choice needs two texts, a title and a
            // description, which are added to the button next.
            label.text = "";
            var entry = b.gameObject.AddComponent<UIRandomAttribute>();
            entry.textTitle = Text(rt, "", 17, TextAnchor.UpperLeft, new Vector2(10, -8), new Vector2(200, 24), Theme.text, bold: true);
            entry.textDescription = Text(rt, "", 13, TextAnchor.UpperLeft, new Vector2(10, -34), new Vector2(200, 44), Theme.textMuted);
            b.onClick.AddListener(entry.OnClickAddAttribute);
            panel.randomAttributes[i] = entry;
        }
        hud.randomAttributes = panel;
        box.gameObject.SetActive(false);
    }

    private static void BuildRespawn(RectTransform root, UIGameplay hud)
    {
        // Below the fighter, clear of the top band and of the weapon slots even on a 21:9 screen.
        var panel = Area(root, "Respawn", TextAnchor.MiddleCenter, new Vector2(0, -120), new Vector2(420, 172));
        // From the top the lines take 8 to 36, 36 to 56 and 62 to 102, and the button row starts
        // at 172 - 8 - 48 = 116, so nothing overlaps when a line is empty or the buttons show.
        Text(panel, "You were knocked out", 22, TextAnchor.UpperCenter, new Vector2(0, -8), new Vector2(400, 28), Theme.danger, bold: true, anchor: TextAnchor.UpperCenter);
        hud.textKilledBy = Text(panel, "", 15, TextAnchor.UpperCenter, new Vector2(0, -36), new Vector2(400, 20), Theme.text, anchor: TextAnchor.UpperCenter);
        hud.textRespawnCountDown = Text(panel, "Respawn in 5", 30, TextAnchor.MiddleCenter, new Vector2(0, -62), new Vector2(300, 40), Theme.text, bold: true, anchor: TextAnchor.UpperCenter);
        var buttons = UiFactory.CreateElement("RespawnButtons", panel).GetComponent<RectTransform>()!;
        UiFactory.Place(buttons, TextAnchor.LowerCenter, new Vector2(0, 8), new Vector2(396, 48));
        // The key's label is put into the text once, while the HUD is built; Space is handed along
        // as the fallback label.
        var respawn = UiFactory.Button(buttons, $"Respawn ({InputSettingManager.KeyLabel(UIGameplay.RespawnKey, "Space")})", hud.Respawn, 48, primary: true);
        UiFactory.Place(respawn.GetComponent<RectTransform>()!, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(220, 48));
        hud.respawnButton = respawn.GetComponent<RectTransform>();
        hud.respawnButtonContainer = buttons.gameObject;
        // The levelling mode's second way back: a video, keeping level and score, while the allowance lasts.
        var video = UiFactory.Button(buttons, "\u25B6 Watch a video: keep your level", hud.WatchAdsRespawn, 48);
        video.gameObject.name = "WatchAdsRespawn";
        StyleVideoButton(video);
        UiFactory.Place(video.GetComponent<RectTransform>()!, TextAnchor.MiddleRight, Vector2.Zero, new Vector2(200, 48));
        hud.watchAdsRespawnButton = video.gameObject;
        // Hidden until the HUD turns it on through watchAdsRespawnButton, independently of the
        // ordinary respawn button beside it.
        video.gameObject.SetActive(false);
        var count = UiFactory.CreateElement("VideoRespawns", panel).GetComponent<RectTransform>()!;
        UiFactory.Place(count, TextAnchor.UpperRight, new Vector2(-10, -64), new Vector2(130, 34));
        Text(count, "Video respawns left", 11, TextAnchor.UpperRight, Vector2.Zero, new Vector2(130, 14), Theme.textMuted);
        // The alignment LowerRight makes Text anchor this at the bottom corner, so the 14 high
        // caption and the 20 high number fill the 34 high box exactly.
        hud.textWatchedAdsCount = Text(count, "", 16, TextAnchor.LowerRight, Vector2.Zero, new Vector2(130, 20), Theme.text, bold: true);
        hud.watchAdsCountContainer = count.gameObject;
        count.gameObject.SetActive(false);
        hud.respawnUiContainer = panel.gameObject;
        // The row has a switch of its own, so the panel can show who struck and the countdown
        // before any button is offered.
        buttons.gameObject.SetActive(false);
        panel.gameObject.SetActive(false);
        // Online, a player who stays down goes back to the lobby: above the fighter, clear of the
        // respawn panel and of the battle royale rank panel, it says why and when.
        var notice = Area(root, "LeaveNotice", TextAnchor.MiddleCenter, new Vector2(0, 140), new Vector2(460, 34));
        hud.textLeaveNotice = Text(notice, "", 16, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.Zero, Theme.accent, bold: true, stretch: true, inset: 6);
        hud.leaveNotice = notice.gameObject;
        notice.gameObject.SetActive(false);
    }

    /// <summary>
    /// A filled button with a raised shadow, as the Respawn button beside it, in a colour of its own
    /// so the two choices differ: the plain dark button read as a label on the dark panel.
    /// </summary>
    internal static void StyleVideoButton(Button video)
    {
        // A button whose target graphic is missing or not an Image keeps its look; its label is
        // styled all the same.
        if (video.targetGraphic is Image look)
        {
            look.color = Theme.info;
            look.shadowSize = 6;
            look.shadowOffset = 2;
            look.shadowColor = Theme.shadow;
        }
        var label = MenuStyle.LabelOf(video);
        label.fontSize = 14;
        label.fontStyle = FontStyle.Bold;
        label.color = Color.white;
    }

    /// <summary>
    /// Number of ranking rows. The table's height is derived from it, and the local player's row
    /// comes on top of this count.
    /// </summary>
    public const int ScoreRows = 10;

    public const float RowHeight = 22f;
    /// <summary>
    /// Heights of the line that breaks a score down and of the band kept free for the banner. The
    /// banner ends 8 + 52 = 60 below the table's top, within the 68.
    /// </summary>
    private const float MakeupHeight = 18f;
    private const float BannerZone = 68f;

    private static void BuildScoreTable(RectTransform root, UIGameplay hud)
    {
        // The match-end banner sits in the table's top band, so the two never cover each other.
        float height = BannerZone + 28 + ScoreRows * RowHeight + 8 + RowHeight + 6 + MakeupHeight + 8;
        // The height adds up the steps that y takes below: 68 + 28 + 220 + 8 + 22 + 6 + 18 + 8 =
        // 378. A changed step or a new line must go into that sum too, or the last line leaves the
        // panel.
        var panel = Area(root, "ScoreTable", TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(TableWidth, height), raised: true);
        Text(panel, "Scores", 22, TextAnchor.MiddleLeft, new Vector2(18, -8), new Vector2(300, 52), Theme.textMuted, bold: true);
        // What kind of match this is, beside the title.
        var rooms = panel.gameObject.AddComponent<Network.RoomOnlineObjectActivator>();
        // Both labels occupy the same box, so they rely on this component to show one and hide the
        // other.
        rooms.onlineObjects.Add(Text(panel, "Online room", 14, TextAnchor.MiddleRight, new Vector2(-18, -8), new Vector2(240, 52), Theme.textMuted).gameObject);
        rooms.offlineObjects.Add(Text(panel, "Offline, against bots", 14, TextAnchor.MiddleRight, new Vector2(-18, -8), new Vector2(240, 52), Theme.textMuted).gameObject);
        var table = panel.gameObject.AddComponent<UINetworkGameScores>();
        float y = -BannerZone;
        // A null name asks Row for the caption line: six captions in column order, then their
        // colour as the seventh value.
        Row(panel, y, null, "#", "Name", "Score", "Kills", "Assists", "Deaths", Theme.textMuted);
        y -= 28;
        table.userRankings = new UINetworkGameScoreEntry?[ScoreRows];
        for (int i = 0; i < ScoreRows; i++)
        {
            table.userRankings[i] = Row(panel, y, "Row" + (i + 1));
            y -= RowHeight;
        }
        y -= 8;
        // The local player gets a row apart from the ranking, so a place outside the top ten can
        // still be shown.
        table.localRanking = Row(panel, y, "LocalRow");
        y -= RowHeight + 6;
        // What a score is made of, so the numbers read as the sum they are.
        hud.textScoreMakeup = Text(panel, "", 13, TextAnchor.MiddleLeft, new Vector2(16, y), new Vector2(TableWidth - 32, MakeupHeight), Theme.textMuted);
        hud.uiGameScores = [table];
        hud.scoreTablePanel = panel.gameObject;
        // The banner is a child of the table, so it is visible just while the table is, whatever
        // its own state. Being built after the title, it also lies over it.
        BuildMatchEnd(panel, hud);
        panel.gameObject.SetActive(false);
    }

    // Narrow enough to pass between the side panels of a 4:3 screen in touch mode.
    private const float TableWidth = 560f;
    // The rank column ends before the name starts ("#10" never runs into it).
    private static readonly float[] Columns = [12, 60, 290, 360, 428, 494];

    /// <summary>
    /// Builds one line of the table. With a name it returns an entry to be filled later and ignores
    /// header. With null it writes the captions and returns null; header must then hold six strings
    /// and a Color, or the indexing or the casts fail.
    /// </summary>
    private static UINetworkGameScoreEntry? Row(RectTransform panel, float y, string? name, params object[] header)
    {
        var row = UiFactory.CreateElement(name ?? "Header", panel).GetComponent<RectTransform>()!;
        UiFactory.Place(row, TextAnchor.UpperLeft, new Vector2(0, y), new Vector2(TableWidth, RowHeight));
        var texts = new Text[6];
        for (int c = 0; c < 6; c++)
        {
            // Each width stops short of the next column: rank ends at 56 before 60, name at 286
            // before 290, score at 354 before 360, and the last at 558 within the table's 560.
            float w = c switch { 0 => 44, 1 => 226, _ => 64 };
            texts[c] = Text(row, name == null ? (string)header[c] : "", 15, c <= 1 ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter,
                new Vector2(Columns[c], 0), new Vector2(w, RowHeight), name == null ? (Color)header[6] : Theme.text);
        }
        if (name == null)
            return null;
        var entry = row.gameObject.AddComponent<UINetworkGameScoreEntry>();
        var stripe = UiFactory.CreateElement("TeamStripe", row).AddComponent<Image>();
        stripe.raycastTarget = false;
        // The stripe covers 3 to 8 from the left, inside the 12 left free before the rank.
        UiFactory.Place(stripe.rectTransform, TextAnchor.MiddleLeft, new Vector2(3, 0), new Vector2(5, RowHeight - 4));
        stripe.gameObject.SetActive(false);
        entry.teamStripe = stripe;
        // The indices must follow the order of the captions passed for the header line, or numbers
        // appear under the wrong heading.
        entry.textRank = texts[0];
        entry.textName = texts[1];
        entry.textScore = texts[2];
        entry.textKillCount = texts[3];
        entry.textAssistCount = texts[4];
        entry.textDieCount = texts[5];
        entry.localTextColor = Theme.accent;
        entry.normalTextColor = Theme.text;
        return entry;
    }

    private static void BuildMatchEnd(RectTransform root, UIGameplay hud)
    {
        var panel = Area(root, "MatchEnd", TextAnchor.UpperCenter, new Vector2(0, -8), new Vector2(TableWidth - 20, 52), raised: true);
        // The banner component is given its text here; the HUD itself holds just the panel, to
        // show or hide it.
        panel.gameObject.AddComponent<MatchEndBanner>().text =
            Text(panel, "Match over", 24, TextAnchor.MiddleLeft, new Vector2(16, 0), new Vector2(370, 52), Theme.accent, bold: true, anchor: TextAnchor.MiddleLeft);
        var leave = UiFactory.Button(panel, "Continue", hud.ExitGame, 44, primary: true);
        leave.gameObject.name = "Continue";
        UiFactory.Place(leave.GetComponent<RectTransform>()!, TextAnchor.MiddleRight, new Vector2(-6, 0), new Vector2(150, 42));
        hud.matchEndUi = panel.gameObject;
        panel.gameObject.SetActive(false);
    }

    private static void BuildFade(RectTransform root, UIGameplay hud)
    {
        var cover = UiFactory.CreateElement("BlackFade", root).AddComponent<Image>();
        // The cover is opaque black; how dark the screen gets is set by the group's alpha alone.
        cover.color = Color.black;
        UiFactory.Stretch(cover.rectTransform);
        var group = cover.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        // The image spans the whole screen, so even while invisible it would take the presses
        // meant for the HUD if it blocked raycasts.
        group.blocksRaycasts = false;
        var fade = cover.gameObject.AddComponent<UIBlackFade>();
        fade.blackFade = group;
        hud.blackFade = fade;
    }

    // ---- helpers ----

    internal static RectTransform Area(RectTransform parent, string name, TextAnchor anchor, Vector2 offset, Vector2 size, bool raised = false)
    {
        // The name is the key by which Find reaches the panel later. The rect is returned so that
        // callers can hang children on it; the panel object is its gameObject.
        var panel = UiFactory.Panel(parent, name, raised);
        UiFactory.Place(panel.rectTransform, anchor, offset, size);
        return panel.rectTransform;
    }

    /// <summary>
    /// Makes a label in one of two ways. With stretch it fills its parent less inset, and offset,
    /// box and anchor are ignored. Otherwise it takes box at offset from anchor, and inset is
    /// ignored. Without an anchor one is derived from the alignment: the right-hand and lower
    /// corners map to their corner, MiddleRight to the upper right, and the rest, centred text
    /// included, to the upper left. Centred text that should sit mid-parent therefore needs stretch
    /// or an explicit anchor.
    /// </summary>
    internal static Text Text(RectTransform parent, string text, float size, TextAnchor alignment, Vector2 offset, Vector2 box, Color color,
        bool bold = false, bool stretch = false, float inset = 0, TextAnchor? anchor = null)
    {
        var t = UiFactory.Label(parent, text, size, alignment, color);
        if (bold)
            t.fontStyle = FontStyle.Bold;
        if (stretch)
            UiFactory.Stretch(t.rectTransform, inset);
        else
            UiFactory.Place(t.rectTransform, anchor ?? alignment switch
            {
                TextAnchor.MiddleRight or TextAnchor.UpperRight => TextAnchor.UpperRight,
                TextAnchor.LowerLeft => TextAnchor.LowerLeft,
                TextAnchor.LowerRight => TextAnchor.LowerRight,
                _ => TextAnchor.UpperLeft,
            }, offset, box);
        return t;
    }

    /// <summary>
    /// Returns the fill, whose length shows the value, while the name, position and size go to the
    /// track around it. Callers reach the track through the fill's parentRect.
    /// </summary>
    internal static Image Bar(RectTransform parent, string name, Color color, Vector2 offset, Vector2 size, TextAnchor anchor = TextAnchor.UpperLeft)
    {
        var fill = UiFactory.Bar(parent, color, 1f, 5f);
        var track = fill.rectTransform.parentRect!;
        track.gameObject.name = name;
        UiFactory.Place(track, anchor, offset, size);
        return fill;
    }
}

/// <summary>Logs where the HUD's main panels landed on the screen, once per window size (scripted checks read it).</summary>
public class HudLayoutLog : Behaviour
{
    /// <summary>
    /// These must equal the names given by the builders; one that Find does not know is left out of
    /// the log line.
    /// </summary>
    public static readonly string[] Panels = ["Level", "Clock", "KillFeed", "Vitals", "WeaponSlots", "Ammo"];

    /// <summary>
    /// Starts at zero, which differs from any real window size, so the first size gets logged too.
    /// </summary>
    private Vector2 logged;
    private int frames;

    public override void LateUpdate()
    {
        var size = new Vector2(Screen.width, Screen.height);
        // The counter rises just while the size is new, because the left test ends the check
        // first. The first log thus comes on the third call, after layout has had frames to
        // settle. The counter is not reset, so a later size is logged on the first call that sees
        // it.
        if (size == logged || ++frames < 3)
            return;
        // Noted before the lookup, so a missing UIGameplay is not searched for again until the
        // size changes.
        logged = size;
        var hud = GetComponent<UIGameplay>();
        if (hud == null)
            return;
        var corners = new Vector3[4];
        var parts = new List<string>();
        foreach (string name in Panels)
        {
            var rt = GameplayHud.Find(hud, name);
            if (rt == null)
                continue;
            rt.GetWorldCorners(corners);
            // Taking the extremes avoids relying on the order of the four corners. At 1280x720,
            // where the canvas scale is 1, the level panel spans y 640 to 704 and is logged as
            // 16,16 300x64.
            float minX = corners.Min(c => c.X), maxX = corners.Max(c => c.X), minY = corners.Min(c => c.Y), maxY = corners.Max(c => c.Y);
            // From the top-left, as pictures count.
            parts.Add(FormattableString.Invariant($"{name} {minX:0},{Screen.height - maxY:0} {maxX - minX:0}x{maxY - minY:0}"));
        }
        Log.Info(FormattableString.Invariant($"[GameplayHud] layout in a {Screen.width}x{Screen.height} window: {string.Join("; ", parts)}"));
    }
}

/// <summary>
/// With the on-screen sticks and buttons in the bottom half the bottom panels move up: hit points
/// and the weapon slots under the level, ammunition under the kill feed, the choices mid-screen.
/// In battle royale the kill feed sits under the minimap.
/// </summary>
public class TouchHudLayout : Behaviour
{
    /// <summary>Top of the kill feed under the battle royale minimap (its frame reaches 240 down).</summary>
    public const float UnderMinimap = 252f;

    /// <summary>
    /// The modes last laid out; null until the first Update, which compares unequal to either mode
    /// and so places the panels once in any case.
    /// </summary>
    private (bool Touch, bool Royale)? applied;

    public override void Update()
    {
        bool touch = Inputs.InputManager.IsMobileMode;
        // The battle royale minimap takes the top right corner; the kill feed goes under it.
        bool royale = Rules.GameplayManager.Singleton is Rules.BRGameplayManager;
        // Both modes are polled each frame, but panels move just when one changes. In between,
        // positions set by other code are left alone.
        if (applied == (touch, royale))
            return;
        applied = (touch, royale);
        var hud = GetComponent<UIGameplay>();
        if (hud == null)
            return;
        const float m = GameplayHud.Margin;
        // The ammunition panel is stacked on this value as well, so in touch mode it follows the
        // feed down.
        float feedTop = royale ? UnderMinimap : m;
        Move(hud, "KillFeed", TextAnchor.UpperRight, new Vector2(-m, -feedTop));
        // In touch mode the top is 16 + 64 + 8 = 88 down, just under the level panel.
        Move(hud, "Vitals", touch ? TextAnchor.UpperLeft : TextAnchor.LowerLeft, touch ? new Vector2(m, -m - 64 - 8) : new Vector2(m, m));
        // Adds the vitals' height and another gap: 88 + 80 + 8 = 176 down.
        Move(hud, "WeaponSlots", touch ? TextAnchor.UpperLeft : TextAnchor.LowerCenter, touch ? new Vector2(m, -m - 64 - 8 - 80 - 8) : new Vector2(0, m));
        // Below the feed's 150 and a gap of 8: 174 down as a rule, 410 in battle royale.
        Move(hud, "Ammo", touch ? TextAnchor.UpperRight : TextAnchor.LowerRight, touch ? new Vector2(-m, -feedTop - 150 - 8) : new Vector2(-m, m));
        // In touch mode the 172 high panel spans -66 to 106 around the middle, still under the
        // leave notice, which starts at 123.
        Move(hud, "Respawn", TextAnchor.MiddleCenter, touch ? new Vector2(0, 20) : new Vector2(0, -120));
        // In touch mode this box spans -36 to 76 and the pickups below it -82 to -38, so they stay
        // apart. The offsets without touch repeat those in BuildAttributes and BuildPickups and
        // must match them, since the first Update replaces what the builders set.
        Move(hud, "Attributes", touch ? TextAnchor.MiddleCenter : TextAnchor.LowerCenter, touch ? new Vector2(0, 20) : new Vector2(0, m + GameplayHud.SlotSize + 84));
        Move(hud, "Pickups", touch ? TextAnchor.MiddleCenter : TextAnchor.LowerCenter, touch ? new Vector2(0, -60) : new Vector2(0, m + GameplayHud.SlotSize + 30));
    }

    private static void Move(UIGameplay hud, string name, TextAnchor anchor, Vector2 offset)
    {
        // The present size is passed back in, so just the anchor and the offset change. Find also
        // returns hidden panels, so they are already in place when shown.
        if (GameplayHud.Find(hud, name) is { } rt)
            UiFactory.Place(rt, anchor, offset, rt.sizeDelta);
    }
}
