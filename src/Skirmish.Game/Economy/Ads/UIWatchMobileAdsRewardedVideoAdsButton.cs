/*
 * Plays one rewarded video unit when its button is clicked and, for a once-a-day button, hides it
 * until more than 24 hours have passed. Awake checks the stored click time and sets what the unit
 * pays; OnClick stamps the time, hides the button and shows the video. A failed load brings the
 * button back and, if it is once a day, restores the earlier stamp.
 */
using System.Globalization;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;

namespace Skirmish.Game.Economy.Ads;

/// <summary>A button that plays one rewarded video unit, optionally once every 24 hours.</summary>
public class UIWatchMobileAdsRewardedVideoAdsButton : Behaviour
{
    public enum WatchAdsButtonType { RewardCurrency = 0, RewardProduct = 1, Custom = 2 }

    public const string KeyLastDateSpun = "LastDateSpun";
    /// <summary>
    /// 24 hours in ticks of 100 nanoseconds: 24 x 3600 x 10,000,000.
    /// </summary>
    public const long DayTicks = 864000000000;

    public bool OnceInDay;
    public WatchAdsButtonType buttonType;
    public MobileAdsRewardedVideoAdSetting? setting;
    public Button? button;

    /// <summary>The local time; tests and the clock-change checks replace it.</summary>
    public static Func<DateTime> Now { get => Singletons.Of<LocalClock>().now; set => Singletons.Of<LocalClock>().now = value; }

    private sealed class LocalClock
    {
        public Func<DateTime> now = static () => DateTime.Now;
    }

    /// <summary>
    /// The stamp that the last click overwrote; null when there is no click to give back.
    /// </summary>
    private string? spunBefore;

    /// <summary>Whether a once-a-day button may show now: its last click lies more than 24 hours back.</summary>
    public static bool CanSpin()
    {
        string stored = Prefs.GetString(KeyLastDateSpun, "0");
        if (!long.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long last))
            last = 0;
        // Strictly less: after a click at 10:00 the next day's 10:00 sharp is still refused, and
        // one tick later is allowed. A missing or unreadable stamp counts as 0 and so allows the
        // click.
        return last < Now().Ticks - DayTicks;
    }

    public override void Awake()
    {
        button ??= GetComponent<Button>();
        if (OnceInDay)
            gameObject.SetActive(CanSpin());
        button?.onClick.AddListener(OnClick);
        if (setting == null)
            return;
        setting.Init();
        setting.onRewarded = buttonType switch
        {
            WatchAdsButtonType.RewardCurrency => reward => MonetizationManager.Save?.AddCurrency(reward.Type, (int)reward.Amount),
            WatchAdsButtonType.RewardProduct => reward =>
            {
                for (int i = 0; i < (int)reward.Amount; i++)
                    MonetizationManager.Save?.AddPurchasedItem(reward.Type);
            },
            _ => setting.onRewarded,
        };
        // An advert that never came (no fill) doesn't use up the day.
        setting.onAdFailedToLoad.AddListener(GiveBackTheDay);
    }

    public void OnClick()
    {
        // The old stamp is kept, the new one saved and the button hidden before ShowAd, because a
        // load that fails at once runs GiveBackTheDay inside that call; hiding afterwards would
        // undo its work.
        spunBefore = Prefs.GetString(KeyLastDateSpun, "0");
        Prefs.SetString(KeyLastDateSpun, Now().Ticks.ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
        gameObject.SetActive(false);
        setting?.ShowAd();
    }

    private void GiveBackTheDay()
    {
        // A load can also fail without a click, such as the one started in Awake; then there is
        // nothing to restore.
        if (spunBefore == null)
            return;
        if (OnceInDay)
        {
            Prefs.SetString(KeyLastDateSpun, spunBefore);
            Prefs.Save();
        }
        spunBefore = null;
        // The failure can arrive after the button's object has been destroyed.
        if (IsAlive(gameObject))
            gameObject.SetActive(true);
    }
}
