/*
 * Puts the main menu together in code. Build readies models, sound, input and icons, lets
 * BuildStage make the 3D scene, then opens a canvas and fills it from one helper per region: top
 * bar, selectors, left tabs, right column, toast. The helpers share no fields here; they hand over
 * what they make by setting it on the UIMainMenu and the MenuScreenDriver, which carry the menu
 * once Build has returned. The order of calls matters, since later steps read what earlier ones
 * stored, such as the rewards panel and the turntable. Positions are fixed offsets chosen to fit
 * each other across helpers.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Audio;
using Skirmish.Game.Inputs;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Data;
using Skirmish.Game.Economy;

namespace Skirmish.Game.Screens;

/// <summary>
/// Builds the main menu the game opens to: the chosen character on a turntable in the middle,
/// the loadout, gear and shop tabs on the left, the currencies and the name on top, Quick Play
/// and the rewards on the right.
/// </summary>
public static class MenuScreen
{
    /// <summary>
    /// Looked up at each use rather than stored, so a build takes its sizes and colours from
    /// whatever theme is current at that moment.
    /// </summary>
    private static UiTheme theme => UiTheme.current;

    /// <summary>
    /// The panels take these widths, and the drag area and the selectors keep clear of them by the
    /// same constants, so a change here moves the middle of the screen as well.
    /// </summary>
    public const float LeftPanelWidth = 430;
    public const float RightColumnWidth = 250;

    /// <summary>Builds the menu in the current scene; <paramref name="packages"/> join the shop's bundles tab.</summary>
    public static MenuScreenDriver Build(IReadOnlyList<InGamePackageData>? packages = null)
    {
        // The catalog may be missing; models are then not registered, but the menu is still built
        // and MenuIcons.Render is handed the null.
        var catalog = GameInstance.Singleton;
        if (catalog != null)
        {
            // Register gives back the names it found no model for; each is only a warning, so a
            // missing model doesn't stop the menu.
            foreach (var name in ModelLibrary.Register(catalog))
                Log.Warning($"[MenuScreen] No model for {name}");
        }
        // Made only when there is none yet, so building the menu again doesn't add a second
        // manager beside a living one.
        if (AudioManager.Singleton == null)
            new GameObject("AudioManager").AddComponent<AudioManager>();
        Soundtrack.Add(null, "Menu Music", Assets.MusicLibrary.Get(Assets.MusicLibrary.MenuTheme), AudioComponentSettingType.Bgm);
        InputSettingManager.Create();
        MatchLoadoutLog.Hook();
        var turntable = BuildStage();
        // Icons come before the canvas because CurrencyPill asks ItemIcons for its texture once,
        // while it is being built, and doesn't ask again later.
        CurrencyIcons.Register();
        MenuIcons.Render(catalog, packages);

        var canvas = UiFactory.ScreenCanvas("Main Menu");
        var root = canvas.rectTransform;
        var menu = canvas.gameObject.AddComponent<UIMainMenu>();
        menu.characterModelTransform = turntable.transform;
        var driver = canvas.gameObject.AddComponent<MenuScreenDriver>();
        driver.menu = menu;
        driver.turntable = turntable;

        var drag = MenuStyle.Element(root, "Preview Drag Area");
        // The area fills what the other parts leave free: 30 in from each side panel's width, from
        // 150 up, just over the selectors that end at 136, to 90 below the top edge.
        MenuStyle.Anchor(drag, Vector2.Zero, Vector2.One, new Vector2(LeftPanelWidth + 30, 150), new Vector2(-RightColumnWidth - 30, -90));
        // Fully transparent: the image is there to catch the pointer for the drag, not to be seen.
        drag.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        drag.gameObject.AddComponent<TurntableDragArea>().turntable = turntable;
        // Finds the camera by the name BuildStage gave it. If the two names stop matching, the
        // framing is skipped without any error.
        if (GameObject.Find("Menu Camera") is { } camera)
        {
            var framing = camera.AddComponent<PreviewFraming>();
            framing.area = drag;
            framing.target = turntable.transform;
        }
        driver.previewArea = drag;

        BuildTopBar(root, menu, driver);
        BuildSelectors(root, menu, driver);
        var tabs = BuildLeftPanel(root, menu, driver, packages ?? []);
        driver.tabs = tabs;
        BuildRightColumn(root, driver);
        driver.toast = BuildToast(root);
        driver.settings = SettingsScreen.Build(driver);
        // The adverts are built around the rewards panel, which BuildRightColumn has stored on the
        // driver by now; without that panel the driver's ads stay null.
        if (driver.rewardsPanel != null)
            driver.ads = MenuAds.Build(driver, driver.rewardsPanel);
        driver.boot = BootOverlays.Build();
        // Page 2 is the third tab added in BuildLeftPanel. The banner is tied to that page being
        // shown and hidden, and is hooked up last because it needs both the tabs and the ads.
        if (tabs.Page(2) is ShopPage shop && driver.ads != null)
        {
            shop.onShow.Add(driver.ShowShopBanner);
            shop.onHide.Add(driver.ads.HideBannerAd);
        }
        return driver;
    }

    /// <summary>
    /// Makes the camera, light, ground and podium as plain scene objects and returns the turntable,
    /// which Build passes to the menu as the place for the character model.
    /// </summary>
    private static Turntable BuildStage()
    {
        // The reset goes first, as it would otherwise undo the settings that follow.
        RenderSettings.Reset();
        RenderSettings.fog = false;
        RenderSettings.ambientLight = new Color(0.52f, 0.55f, 0.62f);
        RenderSettings.skyTop = UiTheme.Rgb(0x2A, 0x6F, 0xD6);
        RenderSettings.skyHorizon = UiTheme.Rgb(0xA8, 0xD8, 0xFF);

        var camGo = new GameObject("Menu Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 30f;
        cam.farClipPlane = 100f;
        camGo.transform.position = new Vector3(0, 2.1f, -8.8f);
        camGo.transform.LookAt(new Vector3(0, 0.85f, 0));
        camGo.AddComponent<AudioListener>();

        var sun = new GameObject("Menu Sun").AddComponent<Light>();
        sun.transform.rotation = Quat.Euler(40, -35, 0);
        sun.intensity = 1.15f;

        var ground = new GameObject("Menu Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = Mesh.CreatePlane(60, 60, 6);
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material("Menu Ground") { color = UiTheme.Rgb(0x9F, 0xD3, 0x7A) };
        // The heights here depend on each other: the podium is 0.12 tall and lifted by half of
        // that, 0.06, so it stands on the ground and its top is at 0.12, where the turntable is
        // put. The wider ring is 0.06 tall and lifted 0.03 in the same way. A taller podium needs
        // all its numbers changed, and the turntable's too.
        var podium = new GameObject("Menu Podium");
        podium.transform.position = new Vector3(0, 0.06f, 0);
        podium.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateCylinder(1.05f, 0.12f, 48);
        podium.AddComponent<MeshRenderer>().sharedMaterial = new Material("Menu Podium") { color = UiTheme.Rgb(0xF4, 0xF1, 0xE8) };
        var ring = new GameObject("Menu Podium Ring");
        ring.transform.position = new Vector3(0, 0.03f, 0);
        ring.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateCylinder(1.25f, 0.06f, 48);
        ring.AddComponent<MeshRenderer>().sharedMaterial = new Material("Menu Podium Ring") { color = theme.accent };

        var spin = new GameObject("Menu Turntable");
        spin.transform.position = new Vector3(0, 0.12f, 0);
        return spin.AddComponent<Turntable>();
    }

    private static void BuildTopBar(RectTransform root, UIMainMenu menu, MenuScreenDriver driver)
    {
        var bar = UiFactory.Panel(root, "Top Bar");
        // Hangs from the top edge, from 14 to 80 below it. The side panels start at 92, which
        // leaves a gap of 12.
        MenuStyle.Anchor(bar.rectTransform, new Vector2(0, 1), Vector2.One, new Vector2(16, -80), new Vector2(-16, -14));
        var title = MenuStyle.Bold(bar.rectTransform, "<color=#FF9F1C>SKIR</color>MISH", theme.titleSize - 4, TextAnchor.MiddleLeft);
        UiFactory.Place(title.rectTransform, TextAnchor.MiddleLeft, new Vector2(22, 0), new Vector2(220, 60));
        // The build in the corner, so a screenshot sent in says which one it shows.
        var version = UiFactory.Label(bar.rectTransform, "v" + Application.version, 11, TextAnchor.LowerLeft, theme.textMuted);
        version.gameObject.name = "Version";
        version.raycastTarget = false;
        UiFactory.Place(version.rectTransform, TextAnchor.LowerLeft, new Vector2(24, 3), new Vector2(200, 14));

        var nameLabel = UiFactory.Label(bar.rectTransform, "Name", theme.captionSize, TextAnchor.MiddleRight, theme.textMuted);
        UiFactory.Place(nameLabel.rectTransform, TextAnchor.MiddleLeft, new Vector2(230, 0), new Vector2(56, 40));
        var input = UiFactory.InputField(bar.rectTransform, "Your name");
        input.characterLimit = 20;
        UiFactory.Place(input.rectTransform, TextAnchor.MiddleLeft, new Vector2(294, 0), new Vector2(240, 42));
        // The first listener passes the new name to the menu and the second saves, so they have to
        // stay in this order for the save to include the name just typed.
        input.onEndEdit.AddListener(menu.OnInputNameChanged);
        input.onEndEdit.AddListener(_ => menu.OnClickSaveData());
        menu.inputName = input;

        // Offsets run leftwards from the bar's right edge. Settings is 110 wide and ends at 14, so
        // it reaches 124; the gems start at 136, and the coins 168 further on, which is a pill's
        // 158 plus a gap of 10.
        var gems = CurrencyPill(bar.rectTransform, "GEM", new Vector2(-136, 0));
        var coins = CurrencyPill(bar.rectTransform, "GOLD", new Vector2(-136 - 168, 0));
        driver.coinText = coins;
        driver.gemText = gems;
        var settings = MenuStyle.PlacedButton(bar.rectTransform, "Settings", driver.OpenSettings, TextAnchor.MiddleRight, new Vector2(-14, 0), new Vector2(110, 44));
        driver.settingsButton = settings;
    }

    /// <summary>An icon and a balance kept up to date from the purchase store.</summary>
    private static Text CurrencyPill(RectTransform parent, string currencyId, Vector2 offset)
    {
        var pill = UiFactory.CreateElement("Currency " + currencyId, parent).AddComponent<Image>();
        pill.color = new Color(0, 0, 0, 0.35f);
        // Half the pill's height of 42, which makes its ends full half circles.
        pill.cornerRadius = 21;
        UiFactory.Place(pill.rectTransform, TextAnchor.MiddleRight, offset, new Vector2(158, 42));
        var icon = UiFactory.CreateElement("Icon", pill.rectTransform).AddComponent<RawImage>();
        icon.texture = ItemIcons.Find(currencyId);
        icon.raycastTarget = false;
        UiFactory.Place(icon.rectTransform, TextAnchor.MiddleLeft, new Vector2(6, 0), new Vector2(32, 32));
        var amount = MenuStyle.Bold(pill.rectTransform, "0", theme.bodySize + 2, TextAnchor.MiddleRight);
        MenuStyle.Anchor(amount.rectTransform, Vector2.Zero, Vector2.One, new Vector2(44, 0), new Vector2(-16, 0));
        var display = pill.gameObject.AddComponent<UIInGameCurrency>();
        display.textCurrencyAmount = amount;
        display.currency = new InGameCurrency(currencyId, 0);
        pill.gameObject.AddComponent<UISavedInGameCurrency>().currencyId = currencyId;
        return amount;
    }

    private static void BuildSelectors(RectTransform root, UIMainMenu menu, MenuScreenDriver driver)
    {
        var panel = UiFactory.Panel(root, "Selectors");
        // The strip is 120 high, from 16 to 136. Less 20 of padding and 8 of spacing, that leaves
        // 92, just two rows of 46; a third selector needs a taller strip and a higher drag area.
        MenuStyle.Anchor(panel.rectTransform, Vector2.Zero, new Vector2(1, 0), new Vector2(LeftPanelWidth + 30, 16), new Vector2(-RightColumnWidth - 30, 136));
        var v = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(12, 12, 10, 10);
        v.spacing = 8;
        v.childForceExpandHeight = true;
        // The two labels of a row go to different owners: the name is returned to the driver,
        // which rewrites it in Update, and the counter goes straight into the menu's field through
        // the out parameter.
        driver.bodyName = Selector(panel.rectTransform, "Body", menu.OnClickBackCharacter, menu.OnClickNextCharacter, out menu.textSelectCharacter);
        driver.headName = Selector(panel.rectTransform, "Head", menu.OnClickBackHead, menu.OnClickNextHead, out menu.textSelectHead);
    }

    /// <summary>
    /// Builds one row with an arrow at either end, and hands back two empty labels for others to
    /// fill: the name as the result, the position count through counter.
    /// </summary>
    private static Text Selector(RectTransform parent, string caption, Action back, Action next, out Text? counter)
    {
        var row = MenuStyle.Element(parent, caption + " Selector");
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 46;
        MenuStyle.PlacedButton(row, "\u25C0", back, TextAnchor.MiddleLeft, Vector2.Zero, new Vector2(52, 46));
        MenuStyle.PlacedButton(row, "\u25B6", next, TextAnchor.MiddleRight, Vector2.Zero, new Vector2(52, 46));
        var name = MenuStyle.Bold(row, "", theme.bodySize, TextAnchor.MiddleCenter);
        // The name takes the upper 55% of the row; the caption and the count share the lower 45%,
        // left and right of the middle. The inset of 60 keeps the text off the arrows, which are
        // 52 wide.
        MenuStyle.Anchor(name.rectTransform, new Vector2(0, 0.45f), Vector2.One, new Vector2(60, 0), new Vector2(-60, 0));
        var label = UiFactory.Label(row, caption.ToUpperInvariant(), 13, TextAnchor.MiddleRight, theme.accent);
        MenuStyle.Anchor(label.rectTransform, Vector2.Zero, new Vector2(0.5f, 0.45f), new Vector2(60, 0), new Vector2(-4, 0));
        var count = UiFactory.Label(row, "", 13, TextAnchor.MiddleLeft, theme.textMuted);
        MenuStyle.Anchor(count.rectTransform, new Vector2(0.5f, 0), new Vector2(1, 0.45f), new Vector2(4, 0), new Vector2(-60, 0));
        counter = count;
        return name;
    }

    private static MenuTabs BuildLeftPanel(RectTransform root, UIMainMenu menu, MenuScreenDriver driver, IReadOnlyList<InGamePackageData> packages)
    {
        var panel = UiFactory.Panel(root, "Loadout Panel");
        // Both anchors are on the left edge, so the width is fixed, from 16 to 446, while the
        // height follows the window.
        MenuStyle.Anchor(panel.rectTransform, Vector2.Zero, new Vector2(0, 1), new Vector2(16, 16), new Vector2(16 + LeftPanelWidth, -92));
        var tabs = panel.gameObject.AddComponent<MenuTabs>();
        var bar = MenuStyle.Element(panel.rectTransform, "Tabs");
        // The bar is 46 high, from 12 to 58 below the panel's top, the same height MenuTabs gives
        // its buttons. The pages begin at 68, leaving 10 between.
        MenuStyle.Anchor(bar, new Vector2(0, 1), Vector2.One, new Vector2(12, -58), new Vector2(-12, -12));
        var h = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 8;
        var pages = MenuStyle.Element(panel.rectTransform, "Pages");
        MenuStyle.Anchor(pages, Vector2.Zero, Vector2.One, new Vector2(12, 12), new Vector2(-12, -68));

        // The order of these calls sets each page's index, and Build and
        // MenuScreenDriver.OnPurchased ask for pages 0, 1 and 2 by number. Put new tabs at the
        // end, or change those numbers as well.
        tabs.Add("WEAPONS", bar, LoadoutPages.Weapons(pages, menu));
        tabs.Add("GEAR", bar, LoadoutPages.Equipment(pages, driver));
        tabs.Add("SHOP", bar, ShopPage.Build(pages, driver, packages));
        tabs.Add("BEST", bar, LeaderboardPage.Build(pages));
        // Comes after the adds because Add hides the page it is given; this shows the first one.
        tabs.Select(0);
        return tabs;
    }

    private static void BuildRightColumn(RectTransform root, MenuScreenDriver driver)
    {
        var column = MenuStyle.Element(root, "Right Column");
        MenuStyle.Anchor(column, new Vector2(1, 0), Vector2.One, new Vector2(-16 - RightColumnWidth, 16), new Vector2(-16, -92));

        var play = UiFactory.Button(column, "QUICK PLAY", driver.QuickPlay, 96, primary: true);
        var prt = play.GetComponent<RectTransform>()!;
        // The buttons are stacked from the column's bottom by hand: Quick Play 0 to 96, the mode
        // button 100 to 128, Play Online 136 to 196. Changing one height means moving those above
        // it.
        MenuStyle.Anchor(prt, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 96));
        var playLabel = MenuStyle.LabelOf(play);
        playLabel.fontSize = (int)theme.headingSize + 4;
        playLabel.fontStyle = FontStyle.Bold;
        driver.quickPlayButton = play;
        ModeButton(column);
        var online = UiFactory.Button(column, "PLAY ONLINE", () => MenuActions.TryPlayOnline(), 60);
        MenuStyle.Anchor(online.GetComponent<RectTransform>()!, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 136), new Vector2(0, 196));
        MenuStyle.LabelOf(online).fontStyle = FontStyle.Bold;

        var rewards = UiFactory.Panel(column, "Rewards");
        // The panel takes the top 230 of the column. The last match box is given 242, which is 12
        // more, so change the two together.
        MenuStyle.Anchor(rewards.rectTransform, new Vector2(0, 1), Vector2.One, new Vector2(0, -230), Vector2.Zero);
        var heading = MenuStyle.Bold(rewards.rectTransform, "FREE REWARDS", theme.captionSize + 2, TextAnchor.MiddleLeft, theme.accent);
        MenuStyle.Anchor(heading.rectTransform, new Vector2(0, 1), Vector2.One, new Vector2(16, -40), new Vector2(-16, -8));
        driver.rewardsPanel = rewards.rectTransform;

        // The reward of the last match is paid when the menu starts, and shown here.
        // Between the free rewards and PLAY ONLINE (whose top is 196 up the column), never over either.
        var last = MenuLastMatch.Build(column, 242, 204);
        var handler = new GameObject("MatchRewardHandler").AddComponent<MatchRewardHandler>();
        handler.uiLastMatchResult = last;
    }

    /// <summary>
    /// Under Quick Play: the offline mode it plays (map and rule set); a click steps to the next
    /// one every map offers, battle royale included.
    /// </summary>
    private static void ModeButton(RectTransform column)
    {
        // One flat list with an entry for each pair of map and rule set, so a single index can
        // step through them all. A map with an empty name is shown by its id.
        var modes = Matches.Maps
            .SelectMany(m => Matches.RulesOf(m).Select(r => (Map: m.GetId(), MapTitle: m.mapName.Length > 0 ? m.mapName : m.GetId(), r.Id, r.Title)))
            .ToList();
        // FindIndex gives -1 when the current choice isn't in the list, and Max turns that into 0,
        // the first mode.
        int at = Math.Max(0, modes.FindIndex(x => x.Map == MenuActions.QuickPlayChoice.Map && x.Id == MenuActions.QuickPlayChoice.Rule));
        // Declared before it is made because Show and the click handler both refer to it; Show
        // does nothing while it is still null.
        Button? button = null;
        void Show()
        {
            if (button == null || modes.Count == 0)
                return;
            var mode = modes[at];
            // Show stores the choice as well as drawing it, so the label and the mode agree. Its
            // first call also replaces a choice that was not in the list with the first mode.
            MenuActions.QuickPlayChoice = (mode.Map, mode.Id);
            MenuStyle.LabelOf(button).text = $"{mode.Title} · {mode.MapTitle}  »";
        }
        button = UiFactory.Button(column, "Offline match against bots", () =>
        {
            if (modes.Count == 0)
                return;
            // Wraps round to the start: with five modes, 4 is followed by 0. The check above keeps
            // an empty list from dividing by zero.
            at = (at + 1) % modes.Count;
            Show();
        }, 28);
        MenuStyle.Anchor(button.GetComponent<RectTransform>()!, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 100), new Vector2(0, 128));
        MenuStyle.LabelOf(button).fontSize = (int)theme.captionSize;
        Show();
    }

    /// <summary>
    /// Returns the label, not the panel. The driver reaches the panel through the label's parent,
    /// so the label has to stay a direct child of the object with the CanvasGroup.
    /// </summary>
    private static Text BuildToast(RectTransform root)
    {
        var toast = UiFactory.Panel(root, "Toast", raised: true);
        // Under the shop's banner (which sits just below the top bar), so a purchase's word is never hidden by it.
        float top = SimulatedAdView.TopInset + Platform.AdSize.Banner.Height + 8;
        UiFactory.Place(toast.rectTransform, TextAnchor.UpperCenter, new Vector2(0, -top), new Vector2(560, 52));
        toast.raycastTarget = false;
        var text = UiFactory.Label(toast.rectTransform, "", theme.bodySize, TextAnchor.MiddleCenter);
        UiFactory.Stretch(text.rectTransform, 8);
        // Starts invisible; MenuScreenDriver.Update sets the alpha from then on.
        toast.gameObject.AddComponent<CanvasGroup>().alpha = 0;
        return text;
    }
}
