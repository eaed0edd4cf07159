using Skirmish.Engine;
using Skirmish.Game.Data;

namespace Skirmish.Game.Economy;

/// <summary>
/// Keeps the reward of the last match until the scene the player returns to starts, then pays
/// it. The pending reward lives in process memory only.
/// </summary>
public class MatchRewardHandler : Behaviour
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public int lastMatchRank;
        public AdsReward? lastMatchReward;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    /// <summary>Rank of the pending reward; 0 or below means none is pending.</summary>
    public static int lastMatchRank { get => State.lastMatchRank; private set => State.lastMatchRank = value; }
    public static AdsReward? lastMatchReward { get => State.lastMatchReward; private set => State.lastMatchReward = value; }

    /// <summary>Raised when a pending reward is paid, with its rank and reward, after the screen is shown.</summary>
    public static event Action<int, AdsReward>? RewardPaid { add => Listeners.RewardPaid += value; remove => Listeners.RewardPaid -= value; }

    // Listeners live with the world, so a new world (a test, a fresh start) hears nothing an earlier one subscribed.
    private sealed class WorldListeners
    {
        public Action<int, AdsReward>? RewardPaid;
    }

    private static WorldListeners Listeners => World.Current.Services.GetOrAdd(static () => new WorldListeners());

    public IMatchResultView? uiLastMatchResult;

    /// <summary>Records the reward for <paramref name="rank"/> unless one is already pending or the rank has no table.</summary>
    public static void SetRewards(int rank, IReadOnlyList<MatchReward>? rewards)
    {
        if (rewards == null || rank < 1 || rank > rewards.Count || lastMatchRank > 0)
            return;
        // A rank with an empty table has nothing to pay.
        if (rewards[rank - 1].rewards.Count == 0)
            return;
        lastMatchReward = rewards[rank - 1].RandomReward();
        lastMatchRank = rank;
        Log.Info($"[MatchRewardHandler] Place {rank} earns {Describe(lastMatchReward)}");
    }

    public override void Start()
    {
        if (lastMatchRank <= 0 || lastMatchReward == null)
            return;
        uiLastMatchResult?.Show();
        var save = MonetizationManager.Save ?? throw new InvalidOperationException(
            "[MatchRewardHandler] No purchase store: the monetization manager has not been created.");
        var reward = lastMatchReward;
        try
        {
            save.Commit(() =>
            {
                foreach (var currency in reward.currencies)
                    save.AddCurrency(currency.id, currency.amount);
                foreach (var item in reward.items)
                    save.AddPurchasedItem(item.GetId());
            });
        }
        catch (StoreSaveException e)
        {
            // Still pending: the next scene that starts pays it.
            Log.Error("[MatchRewardHandler] The reward could not be saved: " + e.Message);
            return;
        }
        int rank = lastMatchRank;
        lastMatchRank = 0;
        Log.Info($"[MatchRewardHandler] Paid the reward for place {rank}: {Describe(reward)}");
        Listeners.RewardPaid?.Invoke(rank, reward);
    }

    private static string Describe(AdsReward reward) =>
        string.Join(", ", reward.currencies.Select(c => c.amount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " " + c.id)
            .Concat(reward.items.Select(i => i.GetId())));
}
