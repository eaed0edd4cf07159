/*
 * Plays a fixed sequence of random choices twice from one seed and once from another, then
 * compares the joined results as text. A choice that drew from some other random source would make
 * the two equal-seed runs differ.
 */
using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Economy;

namespace Skirmish.Game.Tests.Data;

/// <summary>The game's chance all comes from the engine's seedable source: one seed, one run.</summary>
public class SeededRandomTests
{
    private static readonly AdsReward Coins = new() { randomWeight = 5 }, Gems = new() { randomWeight = 3 }, Chest = new() { randomWeight = 2 };

    /// <summary>A run's worth of the game's random choices, in the order a match might make them.</summary>
    private static string Run(int seed)
    {
        // Reset has to come before the choices: GetPlayerName keeps a stored name, so a leftover
        // one would be returned without a draw and hide the seed's effect.
        TestGame.Reset();
        Skirmish.Engine.Random.InitState(seed);
        var choices = new List<string>();
        var spawnOrder = Enumerable.Range(0, 12).ToList();
        spawnOrder.Shuffle();
        choices.Add(string.Join(",", spawnOrder));
        var pickups = WeightedRandomizer.From(new Dictionary<string, int> { ["health"] = 4, ["ammo"] = 5, ["armour"] = 1 });
        for (int i = 0; i < 8; i++)
            choices.Add(pickups.TakeOne());
        // Weights 5, 3 and 2 add up to 10, so coins are expected in about half of the draws.
        var rank = new MatchReward { rewards = [Coins, Gems, Chest] };
        for (int i = 0; i < 8; i++)
        {
            var r = rank.RandomReward();
            choices.Add(r == Coins ? "coins" : r == Gems ? "gems" : "chest");
        }
        for (int i = 0; i < 8; i++)
            choices.Add(GenericUtils.GetNegativePositive().ToString(System.Globalization.CultureInfo.InvariantCulture));
        choices.Add(PlayerSave.GetPlayerName());
        return string.Join(" ", choices);
    }

    [Fact]
    public void Two_runs_with_one_seed_make_the_same_choices_and_another_seed_does_not()
    {
        string first = Run(2024);
        Assert.Equal(first, Run(2024));
        Assert.NotEqual(first, Run(2025));
    }
}
