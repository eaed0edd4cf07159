/*
 * Follows a match reward from SetRewards, which draws it and keeps it pending in static state, to
 * a MatchRewardHandler that shows and pays it on the next frame step. Rank 0 means that nothing is
 * pending. TestGame.Reset opens each test so that no pending reward or balance carries over from
 * an earlier one.
 */
using Skirmish.Game.Data;
using Skirmish.Game.Economy;

namespace Skirmish.Game.Tests.Economy;

public class MatchRewardHandlerTests
{
    private sealed class ResultView : IMatchResultView
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Records rank and gold at the moment of the call, which makes the order of showing and
        /// paying visible.
        /// </summary>
        public void Show() => Calls.Add($"show rank {MatchRewardHandler.lastMatchRank}, gold {TestGame.Save.GetCurrency("GOLD")}");
    }

    /// <summary>
    /// One reward per rank, so the weighted draw is certain to pick it.
    /// </summary>
    private static MatchReward Reward(int gold, params string[] items) => new()
    {
        rewards = [new AdsReward { randomWeight = 1, currencies = [new("GOLD", gold)], items = [.. items.Select(i => new InGameProductData { name = i })] }],
    };

    /// <summary>
    /// Ranks count from 1: the first entry is rank 1, and rank 3 is already outside.
    /// </summary>
    private static readonly MatchReward[] Table = [Reward(300, "crown"), Reward(100)];

    [Fact]
    public void PendingRewardIsShownThenPaidWhenTheHandlerStarts()
    {
        TestGame.Reset();
        MatchRewardHandler.SetRewards(1, Table);
        Assert.Equal(1, MatchRewardHandler.lastMatchRank);
        var view = new ResultView();
        var paid = new List<int>();
        MatchRewardHandler.RewardPaid += (rank, _) => paid.Add(rank);

        TestGame.Make<MatchRewardHandler>(h => h.uiLastMatchResult = view);
        TestGame.Host.Step(0.02f);

        Assert.Equal(["show rank 1, gold 100"], view.Calls);   // shown before the credit
        Assert.Equal(400, TestGame.Save.GetCurrency("GOLD"));
        Assert.Equal(["crown"], TestGame.Save.GetPurchasedItems().itemNames);
        Assert.Equal(0, MatchRewardHandler.lastMatchRank);
        Assert.Equal([1], paid);

        // A second handler, as after another scene load, finds rank 0 and must neither show nor
        // pay again.
        TestGame.Make<MatchRewardHandler>(h => h.uiLastMatchResult = view);
        TestGame.Host.Step(0.02f);
        Assert.Single(view.Calls);
        Assert.Equal(400, TestGame.Save.GetCurrency("GOLD"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(3)]
    public void RankOutsideTheTableLeavesNothingPending(int rank)
    {
        TestGame.Reset();
        MatchRewardHandler.SetRewards(rank, Table);
        Assert.Equal(0, MatchRewardHandler.lastMatchRank);
        // A missing table must be accepted like a bad rank, without an exception.
        MatchRewardHandler.SetRewards(1, null);
        MatchRewardHandler.SetRewards(1, [new MatchReward()]);   // a rank with an empty table
        Assert.Equal(0, MatchRewardHandler.lastMatchRank);
    }

    [Fact]
    public void SecondMatchEndWhilePendingIsIgnored()
    {
        TestGame.Reset();
        MatchRewardHandler.SetRewards(2, Table);
        MatchRewardHandler.SetRewards(1, Table);
        TestGame.Make<MatchRewardHandler>();
        TestGame.Host.Step(0.02f);
        // Rank 2 pays 100 on top of 100. Had the later call won, there would be 400 gold and a
        // crown.
        Assert.Equal(200, TestGame.Save.GetCurrency("GOLD"));
        Assert.Empty(TestGame.Save.GetPurchasedItems().itemNames);
    }

    [Fact]
    public void EmptyRewardStillClearsThePendingRank()
    {
        TestGame.Reset();
        MatchRewardHandler.SetRewards(1, [new MatchReward { rewards = [new AdsReward { randomWeight = 1 }] }]);
        TestGame.Make<MatchRewardHandler>();
        TestGame.Host.Step(0.02f);
        // A rank left pending would block later match ends, because SetRewards ignores calls while
        // one is waiting.
        Assert.Equal(0, MatchRewardHandler.lastMatchRank);
        Assert.Equal(100, TestGame.Save.GetCurrency("GOLD"));
    }
}
