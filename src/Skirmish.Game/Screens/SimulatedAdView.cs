using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;
using Skirmish.Game.Platform;
using Skirmish.Game.Economy;

namespace Skirmish.Game.Screens;

/// <summary>
/// Draws a simulated advert over the game: a house advert for one of the shop's items, a
/// countdown and a close button that appears after the skip time. Closing a rewarded advert
/// before its end skips it (no reward).
/// </summary>
public class SimulatedAdView : Behaviour, ISimulatedAdView
{
    private static UiTheme theme => UiTheme.current;

    /// <summary>Reference pixels kept clear at the top for the screen's own bar (a top banner sits below it).</summary>
    public static float TopInset { get; set; } = 88;

    /// <summary>
    /// Set by Create and cleared by Close. Null means the view is finished, which stops Update and
    /// makes a second OnClose report nothing.
    /// </summary>
    public SimulatedAdUnit? unit;
    public Text? countdown;
    public Button? closeButton;
    public Text? closeLabel;
    /// <summary>
    /// In unscaled time, so the countdown goes on even if the game's time scale is zero.
    /// </summary>
    private float shownAt;
    /// <summary>
    /// Seconds until the advert counts as watched. It stays 0 for a banner, which has no countdown.
    /// </summary>
    private float length;
    /// <summary>
    /// Keeps the finished state from being reported to MenuPlaces in every later frame.
    /// </summary>
    private bool reportedDone;

    public static SimulatedAdView Create(SimulatedAdUnit unit)
    {
        // A banner at 15 lies under the settings window's canvas at 20, while a full-screen advert
        // at 40 covers it.
        var canvas = UiFactory.ScreenCanvas("Advert " + unit.Format, sortingOrder: unit.Format == AdFormat.Banner ? 15 : 40);
        var view = canvas.gameObject.AddComponent<SimulatedAdView>();
        view.unit = unit;
        view.shownAt = Time.unscaledTime;
        var item = HouseItem();
        if (unit.Format == AdFormat.Banner)
            view.BuildBanner(canvas.rectTransform, unit, item);
        else
        {
            // Has to be set before the first Update, which would take a length of 0 as an advert
            // already finished.
            view.length = unit.Format == AdFormat.Rewarded ? unit.Settings.rewardedSeconds : unit.Settings.interstitialSeconds;
            view.BuildFullScreen(canvas.rectTransform, unit, item);
        }
        return view;
    }

    /// <summary>A locked item of the catalog to advertise (any item when all are owned).</summary>
    private static ItemData? HouseItem()
    {
        var catalog = GameInstance.Singleton;
        if (catalog == null)
            return null;
        var items = catalog.GetAllItems();
        var locked = items.Where(i => !i.IsUnlock()).ToList();
        // Locked items come first. With none locked the whole catalog is used, and an empty
        // catalog gives null, for which the builders have general shop wording.
        var pool = locked.Count > 0 ? locked : items;
        return pool.Count == 0 ? null : pool[Engine.Random.Range(0, pool.Count)];
    }

    /// <summary>
    /// Lays out a strip with an icon, one line of text and an AD tag. It leaves countdown and
    /// closeButton null, and that is how Update knows to do nothing for a banner.
    /// </summary>
    private void BuildBanner(RectTransform root, SimulatedAdUnit unit, ItemData? item)
    {
        var size = unit.Size ?? AdSize.Banner;
        // A size without a positive width gets 600.
        float width = size.Width > 0 ? size.Width : 600;
        var banner = UiFactory.Panel(root, "Banner", raised: true);
        banner.color = UiTheme.Rgb(0x2A, 0x6F, 0xD6);
        // Maps the unit's position number to a corner or edge; 1 and unlisted numbers go to the
        // bottom centre. A null position ends up there too, but the lines below then ignore the
        // anchor.
        var anchor = unit.Position switch
        {
            0 => TextAnchor.UpperCenter,
            2 => TextAnchor.UpperLeft,
            3 => TextAnchor.UpperRight,
            4 => TextAnchor.LowerLeft,
            5 => TextAnchor.LowerRight,
            6 => TextAnchor.MiddleCenter,
            _ => TextAnchor.LowerCenter,
        };
        // Without a position, X and Y count from the upper left corner, and Y is negated because
        // UI coordinates grow upwards. With one, only the three upper anchors, which come first in
        // TextAnchor, are moved down by TopInset, 88 by default, to clear the bar.
        var offset = unit.Position is null ? new Vector2(unit.X, -unit.Y) : new Vector2(0, anchor <= TextAnchor.UpperRight ? -TopInset : 0);
        // The height is at least 40, so a size of 32 still gives a strip of 40.
        UiFactory.Place(banner.rectTransform, unit.Position is null ? TextAnchor.UpperLeft : anchor, offset, new Vector2(width, Math.Max(40, size.Height)));
        // Lets clicks pass through the strip to whatever lies beneath it.
        banner.raycastTarget = false;
        var icon = UiFactory.CreateElement("Icon", banner.rectTransform).AddComponent<RawImage>();
        icon.texture = ItemIcons.IconOf(item);
        icon.raycastTarget = false;
        UiFactory.Place(icon.rectTransform, TextAnchor.MiddleLeft, new Vector2(6, 0), new Vector2(44, 44));
        var text = MenuStyle.Bold(banner.rectTransform, item != null ? $"NEW IN THE SHOP: {item.GetTitle().ToUpperInvariant()}" : "SKIRMISH SHOP", 16, TextAnchor.MiddleLeft);
        MenuStyle.Anchor(text.rectTransform, Vector2.Zero, Vector2.One, new Vector2(58, 0), new Vector2(-30, 0));
        var tag = UiFactory.Label(banner.rectTransform, "AD", 11, TextAnchor.UpperRight, new Color(1, 1, 1, 0.7f));
        MenuStyle.Anchor(tag.rectTransform, Vector2.Zero, Vector2.One, new Vector2(0, 0), new Vector2(-6, -3));
    }

    /// <summary>
    /// Lays out the shade and the card, and fills the fields Update needs. The countdown text is
    /// left empty here, as Update writes it each frame.
    /// </summary>
    private void BuildFullScreen(RectTransform root, SimulatedAdUnit unit, ItemData? item)
    {
        var shade = UiFactory.CreateElement("Shade", root).AddComponent<Image>();
        shade.color = new Color(0.02f, 0.03f, 0.06f, 0.92f);
        UiFactory.Stretch(shade.rectTransform);
        var card = UiFactory.Panel(shade.rectTransform, "Advert", raised: true);
        card.color = UiTheme.Rgb(0x1E, 0x4F, 0xA8);
        UiFactory.Place(card.rectTransform, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(720, 430));

        var tag = MenuStyle.Badge(card.rectTransform, "AD", theme.accent);
        UiFactory.Place(tag.rectTransform, TextAnchor.UpperLeft, new Vector2(16, -16), new Vector2(40, 22));
        var brand = MenuStyle.Bold(card.rectTransform, "<color=#FF9F1C>SKIR</color>MISH SHOP", theme.headingSize, TextAnchor.MiddleCenter);
        UiFactory.Place(brand.rectTransform, TextAnchor.UpperCenter, new Vector2(0, -14), new Vector2(500, 44));

        var icon = MenuStyle.Picture(card.rectTransform, "Item");
        icon.texture = ItemIcons.IconOf(item);
        // Places the picture's parent, not the picture, since MenuStyle.Picture wraps the image in
        // a frame.
        UiFactory.Place(icon.rectTransform.parentRect!, TextAnchor.MiddleLeft, new Vector2(40, 0), new Vector2(220, 220));
        var title = MenuStyle.Bold(card.rectTransform, item?.GetTitle() ?? "Gear up!", theme.titleSize, TextAnchor.UpperLeft);
        MenuStyle.Anchor(title.rectTransform, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(290, 30), new Vector2(-30, 100));
        title.horizontalOverflow = HorizontalWrapMode.Overflow;
        var line = UiFactory.Label(card.rectTransform, item != null ? item.GetDescription() : "Bodies, heads, weapons and gear: all in the shop.", theme.bodySize, TextAnchor.UpperLeft, theme.text);
        MenuStyle.Anchor(line.rectTransform, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(290, -60), new Vector2(-30, 24));
        var price = MenuStyle.Bold(card.rectTransform, item != null ? "Now in the shop \u2014 " + PriceWords(item) : "Open the shop from the menu", theme.bodySize, TextAnchor.MiddleLeft, UiTheme.Rgb(0xFF, 0xD2, 0x5C));
        MenuStyle.Anchor(price.rectTransform, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(290, -110), new Vector2(-30, -70));

        countdown = UiFactory.Label(card.rectTransform, "", theme.captionSize, TextAnchor.MiddleLeft, theme.text);
        UiFactory.Place(countdown.rectTransform, TextAnchor.LowerLeft, new Vector2(24, 20), new Vector2(420, 40));
        closeButton = MenuStyle.PlacedButton(card.rectTransform, "Skip", OnClose, TextAnchor.LowerRight, new Vector2(-20, 18), new Vector2(200, 44), primary: true);
        closeLabel = MenuStyle.LabelOf(closeButton);
        // Hidden until Update finds that the skip time has passed.
        closeButton.gameObject.SetActive(false);
    }

    /// <summary>
    /// Words the first price only, as the loop returns in its first pass: 1500 of a currency named
    /// Gold reads "1,500 gold" with English number format. An unknown currency shows its id, and an
    /// item without prices is "free".
    /// </summary>
    private static string PriceWords(ItemData item)
    {
        foreach (var (id, amount) in item.Prices)
        {
            string name = MonetizationManager.Currencies.TryGetValue(id, out var c) ? c.name.ToLowerInvariant() : id;
            return amount.ToString("N0", System.Globalization.CultureInfo.CurrentCulture) + " " + name;
        }
        return "free";
    }

    /// <summary>
    /// Works out the advert's state from the clock each frame instead of counting down, so a slow
    /// frame can't make it drift.
    /// </summary>
    public override void Update()
    {
        if (unit == null || countdown == null || closeButton == null || closeLabel == null)
            return;
        float elapsed = Time.unscaledTime - shownAt;
        // Held at 0, so the time left never goes negative once the advert is over.
        float left = Math.Max(0, length - elapsed);
        bool rewarded = unit.Format == AdFormat.Rewarded;
        bool done = left <= 0;
        // Rounded up, so 4.2 seconds left reads "5 s" and the text doesn't show 0 while time
        // remains.
        countdown.text = done
            ? (rewarded ? "Reward earned!" : "Thanks for watching")
            : (rewarded ? $"Reward in {Math.Ceiling(left):0} s" : $"Advert ends in {Math.Ceiling(left):0} s");
        // The end also opens the button, so a skip time longer than the advert can't keep the
        // player in it.
        bool canClose = done || elapsed >= unit.Settings.skipAfterSeconds;
        if (closeButton.gameObject.activeSelf != canClose)
            closeButton.gameObject.SetActive(canClose);
        if (done && !reportedDone)
        {
            reportedDone = true;
            MenuPlaces.Report("Advert", "finished; close", closeButton);
        }
        closeLabel.text = done ? (rewarded ? "Collect reward" : "Close") : (rewarded ? "Skip (no reward)" : "Skip");
    }

    /// <summary>
    /// Handles both an early skip and a normal close; the elapsed time decides which one the unit
    /// hears about.
    /// </summary>
    private void OnClose()
    {
        float elapsed = Time.unscaledTime - shownAt;
        // Kept aside because Close clears unit. The view is taken down first, so whatever Finish
        // sets off runs with this advert already closed.
        var shown = unit;
        Close();
        // True only when the full length has passed, the same limit at which Update offers the
        // reward.
        shown?.Finish(elapsed >= length);
    }

    public void Close()
    {
        unit = null;
        // The object may already have been destroyed, for instance along with its scene.
        if (IsAlive(gameObject))
            Destroy(gameObject);
    }
}
