/*
 * Sets up the adverts around the menu, the lobby and the match, played by
 * MobileAdsMonetizationManager components on objects made here. Build makes the menu's manager and
 * its two reward buttons, while InstallRespawnVideo and LobbyInterstitial make separate managers
 * under a given parent. The lucky and respawn videos are reached indirectly: an override action
 * for a placement name is added to MonetizationManager, and its listener shows the video. The last
 * action of either kind is kept in per-world state and removed before its successor is added. Hook
 * turns a menu video's events into toasts on the driver.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;
using Skirmish.Game.Economy;
using Skirmish.Game.Platform;
using Skirmish.Game.Economy.Ads;

namespace Skirmish.Game.Screens;

/// <summary>
/// The menu's adverts: a lucky video through the rewarded placement (a random advert reward), a
/// daily bonus video, a banner while the shop is open and an interstitial before every third
/// Quick Play.
/// </summary>
public static class MenuAds
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        /// <summary>
        /// The action the last Build added, kept because the next Build needs the same object to
        /// take it out of the manager's list.
        /// </summary>
        public ShowAdOverrideAction? placementAction;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    private static UiTheme theme => UiTheme.current;

    public const int InterstitialEvery = 3;


    /// <summary>The advert rewards of the lucky video, by weight.</summary>
    public static AdsReward[] DefaultRewards() =>
    [
        new() { currencies = [new("GOLD", 100)], randomWeight = 6 },
        new() { currencies = [new("GOLD", 400)], randomWeight = 2 },
        new() { currencies = [new("GEM", 5)], randomWeight = 2 },
    ];

    /// <summary>
    /// A type of its own, so that Singletons.Of gives it a separate slot and the respawn action is
    /// replaced without touching the menu's.
    /// </summary>
    private sealed class RespawnAction
    {
        public ShowAdOverrideAction? action;
    }

    /// <summary>
    /// Gives the simulated network something to draw its adverts with. A factory already set is
    /// kept, so repeated calls are harmless; with the Null graphics device none is set, as there is
    /// nothing to draw on.
    /// </summary>
    private static void EnsureAdViews()
    {
        if (AdNetwork.Current is SimulatedAdNetwork simulated && simulated.viewFactory == null && SystemInfo.graphicsDeviceType != GraphicsDeviceType.Null)
            simulated.viewFactory = unit => SimulatedAdView.Create(unit);
    }

    /// <summary>
    /// The match's rewarded video: the game instance's respawn placement plays it through the advert
    /// manager, and the match screen's watched-video respawn asks for it.
    /// </summary>
    public static void InstallRespawnVideo(Transform under)
    {
        EnsureAdViews();
        var go = new GameObject("Respawn Video");
        // Kept inactive until the settings are assigned, so whatever the component does on
        // activation finds them in place. The other two setup methods follow the same order.
        go.SetActive(false);
        go.transform.SetParent(under, false);
        var ads = go.AddComponent<MobileAdsMonetizationManager>();
        var video = new MobileAdsRewardedVideoAdSetting();
        ads.overridePlacementRewardedAd = video;
        video.onAdFailedToLoad.AddListener(() => Log.Info("[MenuAds] No respawn video available right now"));
        go.SetActive(true);
        if (MonetizationManager.Singleton is { } manager)
        {
            // A second install would otherwise leave two actions for the respawn placement, the
            // older one still bound to the previous advert manager.
            var held = Singletons.Of<RespawnAction>();
            if (held.action != null)
                manager.adsOverrideActions.Remove(held.action);
            // The fallback covers both a missing game instance and a null placement name.
            string placement = GameInstance.Singleton?.watchAdsRespawnPlacement ?? "respawnPlacement";
            var action = new ShowAdOverrideAction { placement = placement, weight = 1 };
            action.action.AddListener(ads.ShowOverridePlacementRewardedAd);
            manager.adsOverrideActions.Add(action);
            held.action = action;
        }
        // Set even without a MonetizationManager singleton. The result travels as a bare int, so
        // the enum's numeric values are part of the contract with the receiver.
        UIGameplay.ShowRewardedVideo = (placement, done) => MonetizationManager.ShowAd(placement, result => done((int)result));
    }

    /// <summary>The online lobby's interstitial: an advert manager under <paramref name="under"/>, and what shows its advert.</summary>
    public static Action LobbyInterstitial(Transform under)
    {
        EnsureAdViews();
        var go = new GameObject("Lobby Ads");
        go.SetActive(false);
        go.transform.SetParent(under, false);
        var ads = go.AddComponent<MobileAdsMonetizationManager>();
        ads.interstitialAd = new MobileAdsInterstitialAdSetting();
        go.SetActive(true);
        // The closure keeps hold of this one manager, so repeated calls reuse it and build nothing
        // new.
        return () =>
        {
            Log.Info("[MenuAds] Lobby joined: interstitial advert");
            ads.ShowInterstitialAd();
        };
    }

    /// <summary>
    /// Builds the menu's advert manager first, then registers the lucky video, then adds the two
    /// buttons to the panel. The banner and interstitial are only configured here; the manager is
    /// returned so the caller can use them. Without a MonetizationManager the buttons still appear,
    /// but no override action is registered.
    /// </summary>
    public static MobileAdsMonetizationManager Build(MenuScreenDriver driver, RectTransform panel)
    {
        EnsureAdViews();

        var go = new GameObject("Mobile Ads");
        go.SetActive(false);
        var ads = go.AddComponent<MobileAdsMonetizationManager>();
        ads.bannerAd = new MobileAdsBannerAdSetting { adSize = EAdSize.BANNER, adPosition = EAdPosition.TOP };
        ads.interstitialAd = new MobileAdsInterstitialAdSetting();
        var lucky = new MobileAdsRewardedVideoAdSetting();
        ads.overridePlacementRewardedAd = lucky;
        go.SetActive(true);

        var manager = MonetizationManager.Singleton;
        if (manager != null)
        {
            // A reward table that is already filled wins over the defaults. FillAdsRewards comes
            // after the assignment so that it works on the new table.
            if (manager.adsRewards.Length == 0)
            {
                manager.adsRewards = DefaultRewards();
                manager.FillAdsRewards();
            }
            // The menu is built again after every match; its action replaces the one the last menu added.
            if (State.placementAction != null)
                manager.adsOverrideActions.Remove(State.placementAction);
            var action = new ShowAdOverrideAction { placement = manager.rewardVideoPlacement, weight = 1 };
            action.action.AddListener(ads.ShowOverridePlacementRewardedAd);
            manager.adsOverrideActions.Add(action);
            State.placementAction = action;
        }
        Hook(driver, lucky, "Lucky video");

        var luckyButton = RewardButton(panel, "Lucky video", "Coins or gems, by chance", 0);
        luckyButton.onClick.AddListener(() =>
        {
            // The reward is random, so the toast learns it by comparing the wallet at the click
            // with the wallet when the result arrives. Anything else credited in between is
            // counted too.
            var before = Balances();
            MonetizationManager.ShowRewardedAd(result =>
            {
                if (result == MonetizationManager.RemakeShowResult.Finished)
                    driver.ShowToast("Lucky video: " + Gained(before), theme.success);
            });
        });

        var dailySetting = new MobileAdsRewardedVideoAdSetting();
        Hook(driver, dailySetting, "Daily bonus");
        var dailyButton = RewardButton(panel, "Daily bonus", "A bonus video once a day", 1);
        var dailyGo = dailyButton.gameObject;
        // Same order as for the managers: the watch button's component gets its setting and button
        // before it can become active.
        dailyGo.SetActive(false);
        var daily = dailyGo.AddComponent<UIWatchMobileAdsRewardedVideoAdsButton>();
        daily.OnceInDay = true;
        daily.buttonType = UIWatchMobileAdsRewardedVideoAdsButton.WatchAdsButtonType.RewardCurrency;
        daily.setting = dailySetting;
        daily.button = dailyButton;
        dailyGo.SetActive(true);
        // Takes the daily button's own row (its top is -44 - 86 = -130, like the button's), so the
        // two are alternatives for one place. The driver receives both objects.
        var later = UiFactory.Label(panel, "Daily bonus taken \u2014 back tomorrow", theme.captionSize, TextAnchor.MiddleCenter, theme.textMuted);
        MenuStyle.Anchor(later.rectTransform, new Vector2(0, 1), Vector2.One, new Vector2(16, -40 - 2 * 86), new Vector2(-16, -44 - 86));
        driver.dailyButton = dailyGo;
        driver.dailyTaken = later.gameObject;
        return ads;
    }

    /// <summary>
    /// Follows one video from opening to closing with a flag captured by the listeners. Opening
    /// clears it, a reward sets it, and closing with it still clear shows the "skipped" toast, so
    /// the reward event has to come before the close event.
    /// </summary>
    private static void Hook(MenuScreenDriver driver, MobileAdsRewardedVideoAdSetting setting, string name)
    {
        bool rewarded = false;
        setting.onAdOpening.AddListener(() => rewarded = false);
        setting.onAdRewarded.AddListener(message =>
        {
            rewarded = true;
            // The lucky video's toast comes from its click handler, which knows the amount gained.
            // The name is compared as text, so it must match the one Build passes to Hook.
            if (name != "Lucky video")
                driver.ShowToast($"{name}: {message} and {BaseMobileAdsRewardedVideoAdSetting.BonusAmount} bonus coins", theme.success);
        });
        setting.onAdClosed.AddListener(() =>
        {
            if (!rewarded)
                driver.ShowToast($"{name} skipped: no reward.", theme.accent);
        });
        // The menu loads its videos ahead; only a failure the player is waiting on is worth a word.
        setting.onAdFailedToLoad.AddListener(() =>
        {
            if (!setting.willShowOnLoaded)
                return;
            // The request ends with this failure; left set, the next failed preload would show the
            // toast to a player who asked for nothing.
            setting.willShowOnLoaded = false;
            driver.ShowToast("No advert available right now; try again in a moment.", theme.accent);
        });
    }

    /// <summary>
    /// Reads as zero for both currencies while there is no save.
    /// </summary>
    private static (int Gold, int Gem) Balances()
    {
        var save = MonetizationManager.Save;
        return (save?.GetCurrency("GOLD") ?? 0, save?.GetCurrency("GEM") ?? 0);
    }

    /// <summary>
    /// Names only the currencies that rose: from (250, 3) to (650, 3) gives "+400 coins". If
    /// neither rose, the player still gets a thank-you text.
    /// </summary>
    private static string Gained((int Gold, int Gem) before)
    {
        var now = Balances();
        var parts = new List<string>();
        if (now.Gold > before.Gold)
            parts.Add($"+{now.Gold - before.Gold:N0} coins");
        if (now.Gem > before.Gem)
            parts.Add($"+{now.Gem - before.Gem:N0} gems");
        return parts.Count > 0 ? string.Join(", ", parts) : "thanks for watching";
    }

    private static Button RewardButton(RectTransform panel, string title, string caption, int row)
    {
        var button = UiFactory.Button(panel, "", null, 76);
        var rt = button.GetComponent<RectTransform>()!;
        // Rows repeat every 86 units below a 44-unit heading space: row 0 spans -44 to -118 and
        // row 1 spans -130 to -204, which leaves a gap of 12.
        MenuStyle.Anchor(rt, new Vector2(0, 1), Vector2.One, new Vector2(16, -40 - (row + 1) * 86 + 8), new Vector2(-16, -44 - row * 86));
        var label = MenuStyle.LabelOf(button);
        label.text = title;
        label.fontStyle = FontStyle.Bold;
        label.alignment = TextAnchor.UpperLeft;
        MenuStyle.Anchor(label.rectTransform, Vector2.Zero, Vector2.One, new Vector2(60, 8), new Vector2(-8, -10));
        var sub = UiFactory.Label(rt, caption, 14, TextAnchor.LowerLeft, theme.textMuted);
        MenuStyle.Anchor(sub.rectTransform, Vector2.Zero, Vector2.One, new Vector2(60, 10), new Vector2(-8, -8));
        var play = UiFactory.CreateElement("Play", rt).AddComponent<Image>();
        play.color = theme.accent;
        play.cornerRadius = 20;
        // The disc lies over the button, so it must not catch the clicks meant for it. It covers x
        // 10 to 50, which is why the texts start at 60.
        play.raycastTarget = false;
        UiFactory.Place(play.rectTransform, TextAnchor.MiddleLeft, new Vector2(10, 0), new Vector2(40, 40));
        var triangle = MenuStyle.Bold(play.rectTransform, "\u25B6", 18, TextAnchor.MiddleCenter, theme.accentText);
        UiFactory.Stretch(triangle.rectTransform);
        return button;
    }
}
