/*
 * Starts the advertising network, prepares the interstitial and rewarded units, and decides what
 * each rewarded unit pays into the purchase store. Start must run before the product and currency
 * units pay through their callbacks, since it assigns them. The banner and the placement unit are
 * not prepared there; their own ShowAd creates them on demand.
 */
using Skirmish.Engine;
using Skirmish.Game.Data;

namespace Skirmish.Game.Economy.Ads;

/// <summary>Drives the advert units: a banner, an interstitial and the rewarded videos for products, currency and placements.</summary>
public class MobileAdsMonetizationManager : Behaviour
{
    public MobileAdsBannerAdSetting? bannerAd;
    public MobileAdsInterstitialAdSetting? interstitialAd;
    public MobileAdsRewardedVideoAdSetting[] productRewardedVideoAds = [];
    public MobileAdsRewardedVideoAdSetting[] currencyRewardedVideoAds = [];
    public BaseMobileAdsRewardedVideoAdSetting? overridePlacementRewardedAd;

    public override void Start()
    {
        Platform.AdNetwork.Current.Initialize(null);
        if (interstitialAd != null)
        {
            interstitialAd.Init();
            if (interstitialAd.showOnStart)
                interstitialAd.ShowAd();
        }
        foreach (var ad in productRewardedVideoAds)
        {
            ad.Init();
            // Replaces any callback set earlier. The amount is cut to a whole number and the
            // product named by the reward's type is added that many times: an amount of 3 adds it
            // three times, one below 1 adds nothing.
            ad.onRewarded = reward =>
            {
                for (int i = 0; i < (int)reward.Amount; i++)
                    MonetizationManager.Save?.AddPurchasedItem(reward.Type);
            };
            // Shown only after the callback is set, so a reward that arrives at once is not
            // missed.
            if (ad.showOnStart)
                ad.ShowAd();
        }
        foreach (var ad in currencyRewardedVideoAds)
        {
            ad.Init();
            ad.onRewarded = _ => MonetizationManager.Save?.AddCurrency(BaseMobileAdsRewardedVideoAdSetting.BonusCurrency, BaseMobileAdsRewardedVideoAdSetting.BonusAmount);
            if (ad.showOnStart)
                ad.ShowAd();
        }
    }

    public void ShowBannerAd() => bannerAd?.ShowAd();
    public void HideBannerAd() => bannerAd?.HideAd();
    public void ShowInterstitialAd() => interstitialAd?.ShowAd();
    public void HideInterstitialAd() => interstitialAd?.HideAd();
    public void ShowProductRewardedVideoAd() => ShowRandom(productRewardedVideoAds);
    public void ShowCurrencyRewardedVideoAd() => ShowRandom(currencyRewardedVideoAds);

    /// <summary>
    /// Picks one unit at random on each call; a null or empty list shows nothing.
    /// </summary>
    private static void ShowRandom(MobileAdsRewardedVideoAdSetting[]? ads)
    {
        if (ads == null || ads.Length == 0)
            return;
        ads[Engine.Random.Range(0, ads.Length)].ShowAd();
    }

    /// <summary>Plays the placement unit; only an earned reward reports the placement's result (finished).</summary>
    public void ShowOverridePlacementRewardedAd(string placementId)
    {
        var ad = overridePlacementRewardedAd;
        if (ad == null)
            return;
        // Listening before showing: a network that answers at once would otherwise pay into the previous placement.
        ad.onRewarded = _ =>
        {
            // Looked up when the reward arrives, not when the video starts, so the callback
            // registered at that moment is the one told; a missing one is ignored.
            if (MonetizationManager.ShowResultCallbacks.TryGetValue(placementId, out var callback))
                callback?.Invoke(MonetizationManager.RemakeShowResult.Finished);
        };
        ad.ShowAd();
    }
}
