/*
 * Runs the main menu after MenuScreen.Build has made it and filled in the public fields. Start
 * waits a few frames for the catalog, then refreshes the open tab, dresses the preview and logs
 * where the controls are. Update copies state to the screen each frame: the selector names, the
 * daily bonus and the fading toast. The rest answers events, such as Quick Play, the shop banner
 * and finished purchases. The fields may be null, and a part that isn't there is skipped.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Data;
using Skirmish.Game.Economy;
using Skirmish.Game.Economy.Ads;

namespace Skirmish.Game.Screens;

/// <summary>The menu's glue: names under the selectors, the worn gear on the preview, purchase messages and Quick Play.</summary>
public class MenuScreenDriver : Behaviour
{
    public const string NoMatchMessage = "Matches aren't ready in this build yet.";

    public UIMainMenu? menu;
    public Turntable? turntable;
    public MenuTabs? tabs;
    public Text? toast;
    public Text? coinText;
    public Text? gemText;
    public Text? bodyName;
    public Text? headName;
    public Button? settingsButton;
    public Button? quickPlayButton;
    public RectTransform? rewardsPanel;
    public SettingsScreen? settings;
    public MobileAdsMonetizationManager? ads;
    public BootOverlays.Overlays? boot;
    public RectTransform? previewArea;
    public GameObject? dailyButton;
    public GameObject? dailyTaken;
    /// <summary>
    /// Goes up only when there is an interstitial to show, as the null check in QuickPlay comes
    /// first and cuts the count short.
    /// </summary>
    private int quickPlays;

    /// <summary>
    /// The moment the toast is fully gone, in unscaled time, so a changed time scale doesn't hold
    /// it on screen.
    /// </summary>
    private float toastUntil;

    public override void Awake()
    {
        if (menu != null)
            menu.PreviewChanged += DressPreview;
    }

    public override void Start() => StartCoroutine(AfterCatalog());

    // The catalog fills its available lists when it first starts; the lists are built again after that.
    private System.Collections.IEnumerator AfterCatalog()
    {
        yield return null;
        // Selecting the open tab again makes its page show itself anew. Current is -1 if nothing
        // was selected, which Max turns into the first tab.
        if (tabs != null)
            tabs.Select(Math.Max(0, tabs.Current));
        yield return null;
        DressPreview();
        yield return null;
        ReportPlaces();
        Log.Info($"[MenuScreen] Showing the profile of {PlayerSave.GetPlayerName()}: {Economy.MonetizationManager.Save?.GetCurrency("GOLD") ?? 0} coins");
    }

    /// <summary>
    /// Logs the position of each control scripted runs may click. MenuPlaces.Report passes over
    /// those that are null or inactive, so a tab or button missing from the log was not on screen.
    /// </summary>
    public void ReportPlaces()
    {
        if (tabs != null)
            for (int i = 0; i < tabs.Count; i++)
                MenuPlaces.Report("MenuScreen", tabs.Label(i) + " tab", tabs.Tab(i));
        MenuPlaces.Report("MenuScreen", "Quick Play", quickPlayButton);
        MenuPlaces.Report("MenuScreen", "Daily bonus", dailyButton?.GetComponent<RectTransform>());
        MenuPlaces.Report("MenuScreen", "Settings", settingsButton);
    }

    public override void Update()
    {
        if (menu != null)
        {
            if (bodyName != null)
                bodyName.text = menu.characterData?.GetTitle() ?? "";
            if (headName != null)
                headName.text = menu.headData?.GetTitle() ?? "";
        }
        // Keeps the two opposite, one shown while the other is hidden. SetActive is called only
        // when they are found in the same state, not each frame.
        if (dailyButton != null && dailyTaken != null && dailyTaken.activeSelf == dailyButton.activeSelf)
            dailyTaken.SetActive(!dailyButton.activeSelf);
        if (toast != null && toast.transform.parent?.gameObject.GetComponent<CanvasGroup>() is { } group)
        {
            // Fully opaque until the last 0.4 seconds, then fading: with 0.2 left the alpha is
            // 0.5. Before the first toast the time left is negative, which clamps to 0.
            float left = toastUntil - Time.unscaledTime;
            group.alpha = Math.Clamp(left / 0.4f, 0f, 1f);
        }
    }

    /// <summary>
    /// A new message replaces the one on screen and starts its 3 seconds over; nothing is queued.
    /// </summary>
    public void ShowToast(string message, Color? color = null)
    {
        if (toast == null)
            return;
        toast.text = message;
        toast.color = color ?? UiTheme.current.text;
        toastUntil = Time.unscaledTime + 3f;
        Log.Info("[MenuScreen] " + message);
    }

    /// <summary>Puts the saved gear on the preview model.</summary>
    public void DressPreview()
    {
        var model = menu?.characterModel;
        if (model == null)
            return;
        // Cleared first, so gear that is no longer in the save comes off the model before the
        // saved pieces go on.
        model.ClearCustomModels();
        foreach (var (container, index) in PlayerSave.GetCustomEquipments())
        {
            var item = GameInstance.GetAvailableCustomEquipment(index);
            if (item != null)
                model.SetCustomModel(container, ModelLibrary.Find(item.modelObject));
        }
    }

    public void OpenSettings() => settings?.Show();

    /// <summary>The shop's banner, at the top of the space between the panels (the top bar and the tabs stay clear).</summary>
    public void ShowShopBanner()
    {
        var banner = ads?.bannerAd;
        if (banner == null)
            return;
        if (previewArea != null && previewArea.GetComponentInParent<Canvas>() is { } canvas)
        {
            // The corners are in screen pixels and the banner's position in canvas units, hence
            // the division; a scale of 0 counts as 1. With corners at 600 and 1400 and a scale of
            // 2 the centre is 500, so a banner 320 wide starts at 340.
            float scale = canvas.scaleFactor > 0 ? canvas.scaleFactor : 1f;
            var corners = new System.Numerics.Vector3[4];
            previewArea.GetWorldCorners(corners);
            float centre = (corners[0].X + corners[2].X) / 2 / scale;
            var size = MobileAdsBannerAdSetting.SizeOf(banner.adSize, banner.customWidth, banner.customHeight) ?? Platform.AdSize.Banner;
            banner.adPosition = EAdPosition.CUSTOM;
            banner.customPositionX = (int)(centre - size.Width / 2f);
            banner.customPositionY = (int)SimulatedAdView.TopInset;
        }
        // Also reached without a preview area or canvas; the banner then keeps the position it
        // already had.
        banner.ShowAd();
    }

    public void QuickPlay()
    {
        menu?.OnClickSaveData();
        // Every third match starts after an interstitial advert.
        if (ads?.interstitialAd != null && ++quickPlays % MenuAds.InterstitialEvery == 0)
        {
            var interstitial = ads.interstitialAd;
            void Go()
            {
                // Both listeners come off whichever event arrives, so one advert starts one match
                // and nothing is left over for the next.
                interstitial.onAdClosed.RemoveListener(Go);
                interstitial.onAdFailedToLoad.RemoveListener(Go);
                StartMatch();
            }
            // Added before ShowAd, so a failure reported during that call still leads to the
            // match.
            interstitial.onAdClosed.AddListener(Go);
            interstitial.onAdFailedToLoad.AddListener(Go);
            interstitial.ShowAd();
            return;
        }
        StartMatch();
    }

    private void StartMatch()
    {
        if (!MenuActions.TryQuickPlay())
            ShowToast(NoMatchMessage, UiTheme.current.accent);
    }

    /// <summary>
    /// The available items are refreshed first, because the menu's reload and the lists below are
    /// built from them. Only a loadout list that is on screen is set up again here.
    /// </summary>
    public void OnPurchased()
    {
        LoadoutKeeper.RefreshAvailableItems();
        if (menu != null)
        {
            menu.OnClickLoadData();
            DressPreview();
        }
        if (tabs != null)
        {
            foreach (var page in new[] { tabs.Page(0), tabs.Page(1) })
            {
                if (page is UIWeaponSelectList weapons && weapons.IsVisible())
                    weapons.SetupList();
                if (page is UICustomEquipmentList gear && gear.IsVisible())
                    gear.SetupList();
            }
            if (tabs.Page(2) is ShopPage shop)
                shop.Reorder();
        }
    }

    /// <summary>
    /// Goes to the log only; the player is told by OnEntryPurchased.
    /// </summary>
    public void OnPurchaseFailed(string message) => Log.Warning("[MenuScreen] Purchase refused: " + message);

    /// <summary>Tells the player what happened to the purchase they asked for, with the reason when it was refused.</summary>
    public void OnEntryPurchased(UIProductData entry, bool success, string message)
    {
        string title = entry.productData?.GetTitle() ?? "";
        if (success)
        {
            ShowToast($"{title} is yours!", UiTheme.current.success);
            return;
        }
        // Only products of type InGameProductData can be given a reason; for others the message
        // stands alone.
        string? reason = entry.productData is InGameProductData product ? PurchaseRefusal.Reason(product) : null;
        ShowToast(reason != null ? $"{message} {reason}" : message, UiTheme.current.danger);
    }
}
