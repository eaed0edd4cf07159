/*
 * Runs a rewarded video from loading to payout. ShowAd plays a loaded unit or leaves a request
 * that the loaded event fulfils. An earned reward goes to the onRewarded callback, then a fixed
 * bonus is credited to the purchase store, and the derived class finally reports the reward as
 * text. Closing lets the unit go, so the next Init creates another.
 */
using System.Globalization;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Economy.Ads;

/// <summary>A rewarded video: pays when watched to the end, and is made afresh after it closed.</summary>
public class BaseMobileAdsRewardedVideoAdSetting : BaseMobileAdsAdSetting
{
    public const string BonusCurrency = "GOLD";
    public const int BonusAmount = 250;

    /// <summary>
    /// A single callback rather than a listener list: whoever assigns it last replaces the earlier
    /// one.
    /// </summary>
    public Action<AdReward>? onRewarded;
    public IAdUnit? rewardedAd;
    public bool IsInit;

    public override void Init()
    {
        if (!IsInit)
        {
            IsInit = true;
            rewardedAd = Network.CreateRewarded(UnitId);
            rewardedAd.Loaded += () => HandleOnAdLoaded(this, EventArgs.Empty);
            rewardedAd.FailedToLoad += _ => HandleRewardBasedVideoFailedToLoad(this, EventArgs.Empty);
            rewardedAd.Opening += () => HandleRewardBasedVideoStarted(this, EventArgs.Empty);
            rewardedAd.FailedToShow += _ => HandleRewardBasedVideoFailedToShow(this, EventArgs.Empty);
            rewardedAd.UserEarnedReward += reward => HandleRewardBasedVideoRewarded(this, reward);
            rewardedAd.Closed += () => HandleOnAdClosed(this, EventArgs.Empty);
        }
        rewardedAd?.Load();
    }

    public override void ShowAd()
    {
        Init();
        if (rewardedAd is { IsLoaded: true })
        {
            rewardedAd.Show();
            return;
        }
        willShowOnLoaded = true;
        onShowAdNotLoaded.Invoke();
    }

    /// <summary>
    /// Nothing to do here: the unit is let go in HandleOnAdClosed instead.
    /// </summary>
    public override void HideAd() { }

    /// <summary>
    /// Clearing IsInit with the reference makes the next Init create and load a new unit; with
    /// IsInit left true, ShowAd would find no unit and only leave a request waiting.
    /// </summary>
    public override void HandleOnAdClosed(object? sender, EventArgs args)
    {
        onAdClosed.Invoke();
        rewardedAd = null;
        IsInit = false;
    }

    public virtual void HandleRewardBasedVideoStarted(object? sender, EventArgs args) => onAdOpening.Invoke();

    public virtual void HandleRewardBasedVideoFailedToLoad(object? sender, EventArgs args) => onAdFailedToLoad.Invoke();

    public virtual void HandleRewardBasedVideoFailedToShow(object? sender, EventArgs args) { }

    /// <summary>
    /// The callback gets the network's reward as it came; the credit after it is 250 GOLD whatever
    /// the reward's type and amount. Without a purchase store the credit is skipped.
    /// </summary>
    public virtual void HandleRewardBasedVideoRewarded(object? sender, AdReward reward)
    {
        onRewarded?.Invoke(reward);
        MonetizationManager.Save?.AddCurrency(BonusCurrency, BonusAmount);
    }
}

/// <summary>Listeners taking the reward's message.</summary>
public sealed class MobileAdsRewardedVideoEvent : UiEvent<string> { }

/// <summary>A rewarded video that also tells its listeners when it starts and what it paid.</summary>
public class MobileAdsRewardedVideoAdSetting : BaseMobileAdsRewardedVideoAdSetting
{
    public readonly UiEvent onAdStarted = new();
    public readonly MobileAdsRewardedVideoEvent onAdRewarded = new();
    public string rewardedFormat = "You received {1} {0}(s)";

    public override void HandleRewardBasedVideoStarted(object? sender, EventArgs args)
    {
        base.HandleRewardBasedVideoStarted(sender, args);
        onAdStarted.Invoke();
    }

    public override void HandleRewardBasedVideoRewarded(object? sender, AdReward reward)
    {
        base.HandleRewardBasedVideoRewarded(sender, reward);
        // The type fills {0} and the amount {1}, so type GEM with amount 5 reads "You received 5
        // GEM(s)". A replaced format must keep to these two places.
        onAdRewarded.Invoke(string.Format(CultureInfo.CurrentCulture, rewardedFormat, reward.Type, reward.Amount));
    }
}
