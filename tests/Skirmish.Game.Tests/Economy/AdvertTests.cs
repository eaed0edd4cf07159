/*
 * Exercises the advert chain from MonetizationManager's weighted override actions down to the
 * rewarded and banner units, with a SimulatedAdNetwork in place of a real one. A test installs the
 * network, builds the component that owns the unit, steps the host one frame where the component
 * needs it, and then shows the advert. Results are read from the GOLD and GEM balances, which
 * start at 100 and 0, and from listeners on the unit. The network and the daily button's clock are
 * static, so Dispose puts them back after each test.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;
using Skirmish.Game.Economy;
using Skirmish.Game.Platform;
using Skirmish.Game.Economy.Ads;

namespace Skirmish.Game.Tests.Economy;

public sealed class AdvertTests : IDisposable
{
    private readonly MonetizationManager manager;

    public AdvertTests()
    {
        manager = TestGame.Reset();
        // A fixed seed makes the weighted draws repeatable, so the share measured over many draws
        // cannot fail by chance from run to run.
        Engine.Random.InitState(7);
    }

    public void Dispose()
    {
        AdNetwork.Current = null!;
        UIWatchMobileAdsRewardedVideoAdsButton.Now = () => DateTime.Now;
    }

    /// <summary>
    /// A headless network settles the advert with the given result inside the show call, so tests
    /// can assert straight afterwards without ticking.
    /// </summary>
    private static SimulatedAdNetwork Network(SimulatedAdResult result = SimulatedAdResult.Completed, double amount = 1, string type = "GOLD")
    {
        var network = new SimulatedAdNetwork(new SimulatedAdSettings { headless = true, headlessResult = result, rewardAmount = amount, rewardType = type });
        AdNetwork.Current = network;
        return network;
    }

    private static int Gold => TestGame.Save.GetCurrency("GOLD");

    [Fact]
    public void OverrideActionIsChosenByWeight()
    {
        int first = 0, second = 0, other = 0;
        void Add(string placement, int weight, Action count)
        {
            var action = new ShowAdOverrideAction { placement = placement, weight = weight };
            action.action.AddListener(_ => count());
            manager.adsOverrideActions.Add(action);
        }
        Add("respawn", 1, () => first++);
        Add("respawn", 3, () => second++);
        // The weight of 100 would swamp the other two if actions were not filtered by placement
        // before the draw.
        Add("other", 100, () => other++);
        for (int i = 0; i < 4000; i++)
            MonetizationManager.ShowAd("respawn", null);
        Assert.Equal(0, other);
        Assert.Equal(4000, first + second);
        // Weights 1 and 3 give the second action an expected share of 3/4 = 0.75; the band allows
        // 0.03 either way.
        Assert.InRange(second / 4000.0, 0.72, 0.78);
    }

    [Fact]
    public void PlacementWithoutActionsNeverCallsBack()
    {
        var results = new List<MonetizationManager.RemakeShowResult>();
        MonetizationManager.ShowAd("nothing", results.Add);
        Assert.Empty(results);
        // The callback is registered even though no action exists to call it, so an unknown
        // placement leaves the caller without an answer.
        Assert.True(MonetizationManager.ShowResultCallbacks.ContainsKey("nothing"));
        Assert.False(MonetizationManager.IsAdsReady("nothing"));
    }

    /// <summary>The placement unit through the advert manager, as the menu wires it.</summary>
    private MobileAdsMonetizationManager PlacementAds()
    {
        var ads = TestGame.Make<MobileAdsMonetizationManager>(a => a.overridePlacementRewardedAd = new MobileAdsRewardedVideoAdSetting());
        var action = new ShowAdOverrideAction { placement = manager.rewardVideoPlacement };
        // Joins the two halves: the manager picks this action for the rewarded placement, and the
        // action shows the mobile unit.
        action.action.AddListener(ads.ShowOverridePlacementRewardedAd);
        manager.adsOverrideActions.Add(action);
        // With a single entry the weighted draw has one possible outcome, 5 GEM, so the test can
        // expect an exact amount.
        manager.adsRewards = [new AdsReward { currencies = [new("GEM", 5)], randomWeight = 1 }];
        manager.FillAdsRewards();
        TestGame.Host.Step(0.02f);
        return ads;
    }

    [Theory]
    [InlineData(SimulatedAdResult.Completed, 5, 350, true)]
    [InlineData(SimulatedAdResult.Skipped, 0, 100, false)]
    [InlineData(SimulatedAdResult.NoFill, 0, 100, false)]
    [InlineData(SimulatedAdResult.FailedToShow, 0, 100, false)]
    public void RewardedPlacementPaysOnlyWhenWatchedToTheEnd(SimulatedAdResult result, int gems, int gold, bool called)
    {
        Network(result);
        PlacementAds();
        var results = new List<MonetizationManager.RemakeShowResult>();
        MonetizationManager.ShowRewardedAd(results.Add);
        Assert.Equal(gems, TestGame.Save.GetCurrency("GEM"));
        // Every earned reward of a rewarded unit brings 250 coins besides.
        Assert.Equal(gold, Gold);
        // A skipped, unfilled or failed advert produces no callback at all, not one with a failure
        // result; callers must not wait for an answer.
        Assert.Equal(called ? [MonetizationManager.RemakeShowResult.Finished] : [], results);
    }

    [Fact]
    public void CurrencyUnitPaysFiveHundredCoinsInAll()
    {
        Network();
        var unit = new MobileAdsRewardedVideoAdSetting();
        TestGame.Make<MobileAdsMonetizationManager>(a => a.currencyRewardedVideoAds = [unit]);
        TestGame.Host.Step(0.02f);
        var messages = new List<string>();
        unit.onAdRewarded.AddListener(messages.Add);
        unit.ShowAd();
        // The network's amount of 1 appears in the message but does not set the payout: the
        // balance rises by 500, of which 250 is what any earned rewarded unit brings.
        Assert.Equal(100 + 500, Gold);
        Assert.Equal(["You received 1 GOLD(s)"], messages);
    }

    [Fact]
    public void ProductRewardForAnOwnedProductListsItOnce()
    {
        Network(amount: 3, type: "hero_cape");
        var unit = new MobileAdsRewardedVideoAdSetting();
        TestGame.Make<MobileAdsMonetizationManager>(a => a.productRewardedVideoAds = [unit]);
        TestGame.Host.Step(0.02f);
        // Owned before the advert plays, so neither the earlier ownership nor the reward amount of
        // 3 may add a second entry.
        TestGame.Save.AddPurchasedItem("hero_cape");
        unit.ShowAd();
        Assert.Single(TestGame.Save.GetPurchasedItems().itemNames, n => n == "hero_cape");
        Assert.Equal(350, Gold);
    }

    [Fact]
    public void ShowBeforeLoadPlaysWhenTheAdvertArrives()
    {
        // Not headless, so loading takes simulated time and the test closes the advert itself.
        // Full fill and no failures take chance out of the load.
        var network = new SimulatedAdNetwork(new SimulatedAdSettings { loadSeconds = 1, fillRate = 1, failureRate = 0 });
        AdNetwork.Current = network;
        var unit = new MobileAdsRewardedVideoAdSetting();
        int notLoaded = 0, opened = 0;
        unit.onShowAdNotLoaded.AddListener(() => notLoaded++);
        unit.onAdOpening.AddListener(() => opened++);
        unit.ShowAd();
        Assert.Equal((1, 0), (notLoaded, opened));
        // Ticking to two seconds ahead passes the one-second load. The earlier ShowAd is
        // remembered, so the advert opens without a second call.
        network.Tick(Time.unscaledTime + 2);
        Assert.Equal(1, opened);
        // Closed before the end: no reward.
        ((SimulatedAdUnit)unit.rewardedAd!).Finish(watchedToTheEnd: false);
        Assert.Equal(100, Gold);
        // Closing drops the unit's initialised state, even when no reward was earned.
        Assert.False(unit.IsInit);
    }

    [Fact]
    public void WatchAdsButtonStaysDisabled()
    {
        var button = TestGame.Make<UIWatchAdsButton>(b => b.button = new GameObject("b").AddComponent<Button>());
        TestGame.Host.Step(0.02f);
        Assert.False(button.button!.interactable);
        Assert.Equal("rewardedVideo", button.AdsPlacement);
    }

    /// <summary>
    /// Each call builds a new button, as reopening the menu would; what carries over between two of
    /// them is the click time stored in Prefs.
    /// </summary>
    private static UIWatchMobileAdsRewardedVideoAdsButton DailyButton() => TestGame.Make<UIWatchMobileAdsRewardedVideoAdsButton>(b =>
    {
        b.OnceInDay = true;
        b.button = b.gameObject.AddComponent<Button>();
        b.setting = new MobileAdsRewardedVideoAdSetting();
    });

    /// <summary>Clicked at 23:30; shown again only a whole day later, whatever the date says.</summary>
    [Theory]
    [InlineData(0.5, false)]
    [InlineData(23, false)]
    [InlineData(25, true)]
    [InlineData(-3, false)]
    public void DailyButtonComesBackTwentyFourHoursAfterItsClick(double hoursLater, bool shown)
    {
        Network();
        var clicked = new DateTime(2026, 12, 23, 23, 30, 0);
        UIWatchMobileAdsRewardedVideoAdsButton.Now = () => clicked;
        var button = DailyButton();
        Assert.True(button.gameObject.activeSelf);
        button.OnClick();
        Assert.False(button.gameObject.activeSelf);
        Assert.Equal(clicked.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), Prefs.GetString("LastDateSpun"));
        // Start amount 100, plus the network's 1 GOLD, plus the 250 for an earned reward: 351.
        Assert.Equal(100 + 1 + 250, Gold);

        // Half an hour after 23:30 is already the next date, yet the button stays hidden, as it
        // does at 23 hours. A clock set back three hours does not bring it back either.
        UIWatchMobileAdsRewardedVideoAdsButton.Now = () => clicked.AddHours(hoursLater);
        Assert.Equal(shown, DailyButton().gameObject.activeSelf);
    }

    [Fact]
    public void DailyButtonWithADamagedDateShowsAndNoFillGivesTheDayBack()
    {
        Prefs.SetString("LastDateSpun", "yesterday");
        Network(SimulatedAdResult.NoFill);
        var button = DailyButton();
        Assert.True(button.gameObject.activeSelf);
        button.OnClick();
        Assert.True(button.gameObject.activeSelf);
        // The click must not use up the day when no advert came, so the text stored before it is
        // back, even though it is not a valid date.
        Assert.Equal("yesterday", Prefs.GetString("LastDateSpun"));
        Assert.Equal(100, Gold);
    }

    [Theory]
    [InlineData(EAdSize.BANNER, 320, 50)]
    [InlineData(EAdSize.CUSTOM, 200, 80)]
    public void BannerIsCreatedOnFirstShowAndGoneAfterHide(EAdSize size, int width, int height)
    {
        Network();
        var banner = new MobileAdsBannerAdSetting { adSize = size, customWidth = 200, customHeight = 80, adPosition = EAdPosition.TOP_RIGHT };
        Assert.Null(banner.bannerView);
        banner.ShowAd();
        var unit = (SimulatedAdUnit)banner.bannerView!;
        // BANNER ignores the custom 200 by 80 and takes its own 320 by 50; CUSTOM uses the given
        // numbers. TOP_RIGHT reaches the network as position 3.
        Assert.Equal((width, height, 3), (unit.Size!.Value.Width, unit.Size.Value.Height, unit.Position));
        Assert.True(unit.IsShowing);
        banner.HideAd();
        Assert.True(unit.IsDestroyed);
        Assert.False(banner.IsInit);
        // A full-width banner has no fixed size, which is expressed as null, so callers must
        // handle that case.
        Assert.Null(MobileAdsBannerAdSetting.SizeOf(EAdSize.FULL_WIDTH, 0, 0));
    }
}
