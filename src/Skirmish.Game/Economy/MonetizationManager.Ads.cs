using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Economy;

namespace Skirmish.Game.Economy;

/// <summary>What actually shows an advert for a placement, and how often it is chosen among the placement's actions.</summary>
public sealed class ShowAdOverrideAction
{
    public string placement = "";
    public int weight = 1;
    public readonly MonetizationManager.StringEvent action = new();
}

/// <summary>Advert placements: named requests, each answered by one of its override actions chosen by weight.</summary>
public partial class MonetizationManager
{
    public enum RemakeShowResult { Finished = 0, Skipped = 1, Failed = 2, NotReady = 3 }

    /// <summary>Listeners taking one text.</summary>
    public sealed class StringEvent : UiEvent<string> { }

    public List<ShowAdOverrideAction> adsOverrideActions = [];
    public string rewardVideoPlacement = "rewardedVideo";
    public AdsReward[] adsRewards = [];

    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class AdsState
    {
        public readonly Dictionary<AdsReward, int> AdsRewards = [];
        public readonly Dictionary<string, Action<RemakeShowResult>?> ShowResultCallbacks = new(StringComparer.Ordinal);
    }

    private static AdsState Ads => Singletons.Of<AdsState>();

    /// <summary>Advert reward → its weight; filled when the manager is created.</summary>
    public static Dictionary<AdsReward, int> AdsRewards => Ads.AdsRewards;

    /// <summary>Placement → the result callback of its last request.</summary>
    public static Dictionary<string, Action<RemakeShowResult>?> ShowResultCallbacks => Ads.ShowResultCallbacks;

    partial void AwakeAds()
    {
        FillAdsRewards();
        Log.Info("[MonetizationManager] The engine's own advert service is not enabled or not supported on this platform; adverts come from the advert manager");
    }

    /// <summary>Rebuilds the weight table from <see cref="adsRewards"/> (after they were set in code).</summary>
    public void FillAdsRewards()
    {
        AdsRewards.Clear();
        foreach (var reward in adsRewards)
        {
            if (reward != null)
                AdsRewards[reward] = reward.randomWeight;
        }
    }

    /// <summary>Asks for an advert for <paramref name="placement"/>; a placement without actions shows nothing and never calls back.</summary>
    public static void ShowAd(string placement, Action<RemakeShowResult>? showResultHandler)
    {
        ShowResultCallbacks[placement] = showResultHandler;
        var manager = Singleton;
        if (manager == null || manager.adsOverrideActions.Count == 0)
            return;
        var table = new Dictionary<ShowAdOverrideAction, int>(ReferenceEqualityComparer.Instance);
        foreach (var action in manager.adsOverrideActions)
        {
            if (action != null && action.placement == placement)
                table[action] = action.weight;
        }
        if (table.Count == 0)
            return;
        WeightedRandomizer.From(table).TakeOne().action.Invoke(placement);
    }

    /// <summary>The rewarded placement; a finished advert pays one advert reward chosen by weight.</summary>
    public static void ShowRewardedAd(Action<RemakeShowResult>? showResultHandler)
    {
        string placement = Singleton?.rewardVideoPlacement ?? "rewardedVideo";
        ShowAd(placement, result =>
        {
            if (result == RemakeShowResult.Finished && AdsRewards.Count > 0)
                DefaultSaveAdsReward(WeightedRandomizer.From(AdsRewards).TakeOne());
            showResultHandler?.Invoke(result);
        });
    }

    /// <summary>The manager has no advert source of its own.</summary>
    public static bool IsAdsReady(string placement) => false;

    public static void DefaultSaveAdsReward(AdsReward reward)
    {
        var save = Save;
        if (save == null)
            return;
        foreach (var currency in reward.currencies)
            save.AddCurrency(currency.id, currency.amount);
        foreach (var item in reward.items)
            save.AddPurchasedItem(item.name);
    }

    public static void DefaultShowAdFunction(string placement) { }
}
