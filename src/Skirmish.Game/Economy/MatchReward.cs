/*
 * Draws one of a rank's rewards by relative weight: weights 3 and 1 give chances of 75 and 25
 * percent, and an instance listed twice counts once.
 */
namespace Skirmish.Game.Economy;

/// <summary>The possible rewards for one rank.</summary>
public sealed class MatchReward
{
    public IReadOnlyList<AdsReward> rewards { get; init; } = [];

    public AdsReward RandomReward()
    {
        var table = new Dictionary<AdsReward, int>(ReferenceEqualityComparer.Instance);
        foreach (var reward in rewards)
            table[reward] = reward.randomWeight;
        return WeightedRandomizer.From(table).TakeOne();
    }
}
