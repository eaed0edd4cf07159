/*
 * Builds a weighted choice with T inferred from the table's keys.
 */
namespace Skirmish.Game.Economy;

public static class WeightedRandomizer
{
    public static WeightedRandomizer<T> From<T>(IReadOnlyDictionary<T, int> spawnRate) where T : notnull =>
        new(spawnRate);
}
