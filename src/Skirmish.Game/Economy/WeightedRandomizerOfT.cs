namespace Skirmish.Game.Economy;

/// <summary>
/// A one-shot weighted choice over a table it keeps referring to. Each entry of weight w > 0
/// comes out with probability w / total; when every weight is 0 the last entry of the sorted
/// table comes out. Draws come from the engine's seedable random source.
/// </summary>
public sealed class WeightedRandomizer<T> where T : notnull
{
    private readonly IReadOnlyDictionary<T, int> table;

    public WeightedRandomizer(IReadOnlyDictionary<T, int> spawnRate)
    {
        table = spawnRate;
    }

    public T TakeOne()
    {
        if (table.Count == 0)
            throw new InvalidOperationException("A weighted choice needs at least one entry.");
        var sorted = new List<KeyValuePair<T, int>>(table);
        sorted.Sort((a, b) => a.Value.CompareTo(b.Value));
        // Summed wide so a table of large weights can't overflow into a negative total.
        long total = 0;
        foreach (var pair in sorted)
            total += pair.Value;
        long roll = total > 0 ? Skirmish.Engine.Random.Range(0L, total) : 0;
        var result = sorted[^1];
        foreach (var pair in sorted)
        {
            roll -= pair.Value;
            if (roll < 0)
            {
                result = pair;
                break;
            }
        }
        return result.Key;
    }
}
