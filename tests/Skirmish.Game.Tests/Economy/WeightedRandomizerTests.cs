/*
 * Checks that weighted draws follow their weights, including zero, huge and later changed ones.
 * Draw seeds the engine's shared random generator and counts the results, so the statistical
 * ranges give the same outcome on each run.
 */
using Skirmish.Game.Economy;

namespace Skirmish.Game.Tests.Economy;

public class WeightedRandomizerTests
{
    /// <summary>
    /// Each key starts at 0, so an entry that is never drawn can still be looked up.
    /// </summary>
    private static Dictionary<string, int> Draw(Dictionary<string, int> table, int draws, int seed = 1234)
    {
        Skirmish.Engine.Random.InitState(seed);
        var chooser = WeightedRandomizer.From(table);
        var counts = table.Keys.ToDictionary(k => k, _ => 0);
        for (int i = 0; i < draws; i++)
            counts[chooser.TakeOne()]++;
        return counts;
    }

    [Fact]
    public void EntriesComeOutInProportionToTheirWeights()
    {
        var counts = Draw(new() { ["a"] = 1, ["b"] = 3, ["c"] = 6 }, 10_000);
        // The weights add up to 10, so the expected shares are 0.1, 0.3 and 0.6, each with 0.02 of
        // slack.
        Assert.InRange(counts["a"] / 10_000.0, 0.08, 0.12);
        Assert.InRange(counts["b"] / 10_000.0, 0.28, 0.32);
        Assert.InRange(counts["c"] / 10_000.0, 0.58, 0.62);
    }

    [Fact]
    public void ZeroWeightIsNeverChosenUnlessAllAreZero()
    {
        Assert.Equal(0, Draw(new() { ["zero"] = 0, ["one"] = 1, ["two"] = 2 }, 2_000)["zero"]);
        // All zero: the entry that sorts last every time.
        var table = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0, ["c"] = 0 };
        var chooser = WeightedRandomizer.From(table);
        string first = chooser.TakeOne();
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(first, chooser.TakeOne()));
    }

    [Fact]
    public void HugeWeightsDoNotOverflow()
    {
        // The two weights add up to 4,294,967,294, beyond int. A correct total gives each about
        // 1,000 of 2,000 draws.
        var counts = Draw(new() { ["a"] = int.MaxValue, ["b"] = int.MaxValue }, 2_000);
        Assert.InRange(counts["a"], 800, 1200);
    }

    [Fact]
    public void ChooserSeesLaterChangesToItsTable()
    {
        var table = new Dictionary<string, int> { ["a"] = 1, ["b"] = 1 };
        var chooser = WeightedRandomizer.From(table);
        // The chooser reads the caller's dictionary on each draw, so an emptied table makes
        // TakeOne throw.
        table.Remove("a");
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal("b", chooser.TakeOne()));
        table.Clear();
        Assert.Throws<InvalidOperationException>(() => chooser.TakeOne());
    }
}
