/*
 * Builds the start-up screens on one canvas and runs two of them frame by frame. Build makes the
 * update panel, the connecting overlay, the data notice and then the splash, so the splash lies on
 * top. The first three start hidden: CheckUpdate toggles the update panel, DataFolderNoticePanel
 * opens the notice when something is pending, and the connecting overlay is returned inactive for
 * the caller to show. SplashProgress moves the splash's bar. Components that must work while their
 * panel is hidden sit on an active holder, with the visible part as a child that is switched on
 * and off.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;

namespace Skirmish.Game.Screens;

/// <summary>Builds the start-up screens: the splash, the connecting overlay and the update panel.</summary>
public static class BootOverlays
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        /// <summary>
        /// Set by Build just before it makes the splash, and not cleared here; a new world gets a
        /// new WorldState and so can show the splash again.
        /// </summary>
        public bool splashShown;
    }

    /// <summary>
    /// Looked up at each access instead of kept in a static field, which would hold on to the state
    /// of an earlier world.
    /// </summary>
    private static WorldState State => Singletons.Of<WorldState>();

    private static UiTheme theme => UiTheme.current;

    /// <summary>
    /// Splash is null when Build skipped it, so callers must check it. Build fills the other three,
    /// DataNotice included, although that one is declared nullable.
    /// </summary>
    public sealed record Overlays(GameObject? Splash, GameObject Connecting, CheckUpdate Update, GameObject? DataNotice = null);

    /// <summary>The splash only on the process's first call; the menu built again after a match goes without.</summary>
    public static Overlays Build()
    {
        // Order 60 puts these screens above the control layout editor (30) and the battle royale
        // HUD (5).
        var canvas = UiFactory.ScreenCanvas("Boot Overlays", sortingOrder: 60);
        var root = canvas.rectTransform;
        var update = UpdatePanel(root);
        var connecting = Connecting(root);
        // Before the splash, which covers it until it fades.
        var notice = DataNotice(root);
        GameObject? splash = null;
        // The flag belongs to the world, so within one world the second and later calls return a
        // null Splash.
        if (!State.splashShown)
        {
            State.splashShown = true;
            splash = Splash(root);
        }
        return new Overlays(splash, connecting, update, notice);
    }

    /// <summary>
    /// The bar and the component that times the screen share one length: SplashProgress divides by
    /// LoadingInicio.Seconds, so a change to that constant changes the fill speed too.
    /// </summary>
    private static GameObject Splash(RectTransform root)
    {
        var bg = UiFactory.CreateElement("Splash", root).AddComponent<Image>();
        bg.color = UiTheme.Rgb(0x12, 0x2A, 0x4F);
        UiFactory.Stretch(bg.rectTransform);
        var band = UiFactory.CreateElement("Band", bg.rectTransform).AddComponent<Image>();
        band.color = UiTheme.Rgb(0x1E, 0x4F, 0xA8, 0.8f);
        // The band runs from 100 below the screen's middle to 160 above it: behind the title and
        // tagline, and clear of the loading bar at -110.
        MenuBand(band.rectTransform);
        band.raycastTarget = false;
        var stripe = UiFactory.CreateElement("Stripe", bg.rectTransform).AddComponent<Image>();
        stripe.color = theme.accent;
        stripe.cornerRadius = 3;
        UiFactory.Place(stripe.rectTransform, TextAnchor.MiddleCenter, new Vector2(0, 4), new Vector2(300, 6));
        stripe.raycastTarget = false;
        var title = UiFactory.Label(bg.rectTransform, "<color=#FF9F1C>SKIR</color>MISH", 96, TextAnchor.MiddleCenter, Color.white);
        title.fontStyle = FontStyle.Bold;
        title.shadowColor = new Color(0, 0, 0, 0.5f);
        UiFactory.Place(title.rectTransform, TextAnchor.MiddleCenter, new Vector2(0, 60), new Vector2(900, 130));
        var tagline = UiFactory.Label(bg.rectTransform, "ARENA SHOOTER", theme.headingSize, TextAnchor.MiddleCenter, UiTheme.Rgb(0xA8, 0xD8, 0xFF));
        UiFactory.Place(tagline.rectTransform, TextAnchor.MiddleCenter, new Vector2(0, -20), new Vector2(600, 40));
        var bar = UiFactory.Bar(bg.rectTransform, theme.accent, 0, 6);
        // Bar returns the moving fill, so the place and size go to its parent, the track.
        UiFactory.Place(bar.rectTransform.parentRect!, TextAnchor.MiddleCenter, new Vector2(0, -110), new Vector2(420, 14));
        var loading = UiFactory.Label(bg.rectTransform, "Loading\u2026", theme.captionSize, TextAnchor.MiddleCenter, theme.textMuted);
        UiFactory.Place(loading.rectTransform, TextAnchor.MiddleCenter, new Vector2(0, -140), new Vector2(420, 28));
        bg.gameObject.AddComponent<LoadingInicio>();
        bg.gameObject.AddComponent<SplashProgress>().bar = bar;
        return bg.gameObject;
    }

    /// <summary>
    /// Anchored to the left and right edges at mid height: a width delta of 0 means exactly as wide
    /// as the parent, while 260 is the real height.
    /// </summary>
    private static void MenuBand(RectTransform rt)
    {
        rt.anchorMin = new Vector2(0, 0.5f);
        rt.anchorMax = new Vector2(1, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(0, 260);
        rt.anchoredPosition = new Vector2(0, 30);
    }

    private static GameObject Connecting(RectTransform root)
    {
        var shade = UiFactory.CreateElement("Connecting", root).AddComponent<Image>();
        shade.color = new Color(0, 0, 0, 0.6f);
        UiFactory.Stretch(shade.rectTransform);
        var card = UiFactory.Panel(shade.rectTransform, "Card", raised: true);
        UiFactory.Place(card.rectTransform, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(380, 120));
        var text = UiFactory.Label(card.rectTransform, "Connecting\u2026", theme.headingSize, TextAnchor.MiddleCenter);
        UiFactory.Stretch(text.rectTransform, 10);
        var go = shade.gameObject;
        // Switched off before loadingConnect is added, so the component's start-up callbacks wait
        // until the overlay is first shown.
        go.SetActive(false);
        go.AddComponent<loadingConnect>();
        return go;
    }

    /// <summary>
    /// CheckUpdate sits on the holder, which stays active, so it can start and listen for
    /// RemoteConfig changes while the panel itself is hidden.
    /// </summary>
    private static CheckUpdate UpdatePanel(RectTransform root)
    {
        var holder = UiFactory.CreateElement("Update Check", root);
        UiFactory.Stretch(holder.GetComponent<RectTransform>()!);
        var panel = UiFactory.Panel(holder.GetComponent<RectTransform>()!, "Update Panel", raised: true);
        UiFactory.Place(panel.rectTransform, TextAnchor.UpperCenter, new Vector2(0, -100), new Vector2(520, 150));
        var title = UiFactory.Label(panel.rectTransform, "A new version of Skirmish is out!", theme.bodySize + 2, TextAnchor.MiddleCenter, theme.accent);
        title.fontStyle = FontStyle.Bold;
        UiFactory.Place(title.rectTransform, TextAnchor.UpperCenter, new Vector2(0, -16), new Vector2(480, 32));
        var line = UiFactory.Label(panel.rectTransform, "Update to keep playing with everyone.", theme.captionSize, TextAnchor.MiddleCenter, theme.textMuted);
        UiFactory.Place(line.rectTransform, TextAnchor.UpperCenter, new Vector2(0, -50), new Vector2(480, 24));
        // Added before the buttons, because the Update button binds to its openstore method.
        var check = holder.AddComponent<CheckUpdate>();
        check.PanelUpdate = panel.gameObject;
        var update = UiFactory.Button(panel.rectTransform, "Update", check.openstore, 44, primary: true);
        UiFactory.Place(update.GetComponent<RectTransform>()!, TextAnchor.LowerRight, new Vector2(-20, 16), new Vector2(180, 44));
        // Hides the panel without remembering the choice: the next RemoteConfig change runs Check,
        // which shows it again if the remote version is still newer.
        var later = UiFactory.Button(panel.rectTransform, "Later", () => panel.gameObject.SetActive(false), 44);
        UiFactory.Place(later.GetComponent<RectTransform>()!, TextAnchor.LowerLeft, new Vector2(20, 16), new Vector2(180, 44));
        // Hidden until Check finds a newer version; with no published value the remote version
        // counts as 0.
        panel.gameObject.SetActive(false);
        return check;
    }

    /// <summary>What happened to the data folder, until the player says OK; notices given later (the store key is read on first use) join it.</summary>
    private static GameObject DataNotice(RectTransform root)
    {
        // The holder stays active so that the panel's Update keeps polling; hiding the shade takes
        // the card with it.
        var holder = UiFactory.CreateElement("Data Folder Notices", root);
        UiFactory.Stretch(holder.GetComponent<RectTransform>()!);
        var shade = UiFactory.CreateElement("Data Folder Notice", holder.GetComponent<RectTransform>()!).AddComponent<Image>();
        shade.color = new Color(0, 0, 0, 0.55f);
        UiFactory.Stretch(shade.rectTransform);
        // Gets no place or size here, since both depend on the number of notices and are set in
        // DataFolderNoticePanel.Update.
        var card = UiFactory.Panel(shade.rectTransform, "Card", raised: true);
        var title = UiFactory.Label(card.rectTransform, "About your saved data", theme.bodySize + 2, TextAnchor.MiddleCenter, theme.accent);
        title.fontStyle = FontStyle.Bold;
        UiFactory.Place(title.rectTransform, TextAnchor.UpperCenter, new Vector2(0, -14), new Vector2(600, 32));
        var body = UiFactory.Label(card.rectTransform, "", theme.captionSize, TextAnchor.UpperLeft);
        var panel = holder.AddComponent<DataFolderNoticePanel>();
        panel.shade = shade.gameObject;
        panel.card = card.rectTransform;
        panel.body = body;
        var ok = UiFactory.Button(card.rectTransform, "OK", panel.Close, 44, primary: true);
        UiFactory.Place(ok.GetComponent<RectTransform>()!, TextAnchor.LowerCenter, new Vector2(0, 16), new Vector2(180, 44));
        shade.gameObject.SetActive(false);
        return holder;
    }
}

/// <summary>Shows the data folder's notices as they are given, each once.</summary>
public class DataFolderNoticePanel : Behaviour
{
    public GameObject? shade;
    public RectTransform? card;
    public Text? body;
    /// <summary>
    /// The lines on the card now. They outlive the frame so that a notice given while the card is
    /// open is added below the earlier ones.
    /// </summary>
    private readonly List<string> shown = [];

    public override void Update()
    {
        // Leaves before Take when a reference is missing, so pending notices are not taken without
        // a card to show them on.
        if (!DataFolderNotices.HasPending || shade == null || card == null || body == null)
            return;
        // A hidden shade means the earlier lines were closed with OK or there were none, so the
        // card starts empty; an open one keeps its lines.
        if (!shade.activeSelf)
            shown.Clear();
        foreach (string line in DataFolderNotices.Take())
        {
            shown.Add(line);
            Log.Info("[BootOverlays] Told the player: " + line);
        }
        // Sized by the count of notices, not by measured text: one gives 194, two give 258. The
        // body gets 120 less (74 and 138), which leaves 52 above it for the title and 68 below it
        // for the OK button, whose top is at 60.
        float height = 130 + 64 * shown.Count;
        UiFactory.Place(card, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(640, height));
        UiFactory.Place(body.rectTransform, TextAnchor.UpperCenter, new Vector2(0, -52), new Vector2(596, height - 120));
        body.text = string.Join("\n\n", shown);
        shade.SetActive(true);
    }

    /// <summary>
    /// Leaves the list alone; Update clears it when the next notice opens the card.
    /// </summary>
    public void Close() => shade?.SetActive(false);
}

/// <summary>Fills the splash's bar over its time on screen.</summary>
public class SplashProgress : Behaviour
{
    public Image? bar;
    /// <summary>
    /// Negative means not started. The clock starts at the first Update, so time spent building the
    /// screens is not counted.
    /// </summary>
    private float started = -1;

    public override void Update()
    {
        if (started < 0)
            started = Time.unscaledTime;
        // Unscaled time keeps the bar moving when the game's time scale is 0. Half of
        // LoadingInicio.Seconds gives 0.5, and the clamp holds the bar at 1 after the full time.
        if (bar != null)
            bar.fillAmount = Math.Clamp((Time.unscaledTime - started) / LoadingInicio.Seconds, 0f, 1f);
    }
}
