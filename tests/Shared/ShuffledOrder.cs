using Xunit.Abstractions;
using Xunit.Sdk;

namespace Skirmish.TestOrder;

/// <summary>
/// Runs tests in an order shuffled by the seed in <see cref="SeedVariable"/>, so a test that only
/// passes after (or before) another fails visibly, and the same seed replays the same order. Without
/// the setting the usual order stands. The order depends only on the seed and the tests' names.
/// </summary>
public static class ShuffledOrder
{
    public const string SeedVariable = "SKIRMISH_TEST_SEED";

    /// <summary>The seed to shuffle with, or null when none (or no number) is set.</summary>
    public static int? Seed =>
        int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), out int seed) ? seed : null;

    /// <summary><paramref name="items"/> sorted by name, then shuffled by the seed and <paramref name="salt"/>.</summary>
    public static List<T> Shuffle<T>(IEnumerable<T> items, Func<T, string> name, int seed, string salt)
    {
        var list = items.OrderBy(name, StringComparer.Ordinal).ToList();
        var random = new System.Random(seed ^ (int)Hash(salt));
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    // FNV-1a: the same number in every process (string.GetHashCode is not).
    private static uint Hash(string text)
    {
        uint h = 2166136261;
        foreach (char c in text)
            h = (h ^ c) * 16777619;
        return h;
    }
}

/// <summary>The test cases of a class in the seed's order.</summary>
public sealed class ShuffledTestCaseOrderer(IMessageSink diagnostics) : ITestCaseOrderer
{
    private readonly DefaultTestCaseOrderer fallback = new(diagnostics);

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase
    {
        if (ShuffledOrder.Seed is not int seed)
            return fallback.OrderTestCases(testCases);
        var cases = testCases.ToList();
        string salt = cases.Count > 0 ? cases[0].TestMethod.TestClass.Class.Name : "";
        return ShuffledOrder.Shuffle(cases, c => c.UniqueID, seed, salt);
    }
}

/// <summary>The test collections (by default one per class) in the seed's order; says the seed once.</summary>
public sealed class ShuffledTestCollectionOrderer(IMessageSink diagnostics) : ITestCollectionOrderer
{
    private readonly DefaultTestCollectionOrderer fallback = new();

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        if (ShuffledOrder.Seed is not int seed)
            return fallback.OrderTestCollections(testCollections);
        var collections = testCollections.ToList();
        string assembly = collections.Count > 0 ? Path.GetFileNameWithoutExtension(collections[0].TestAssembly.Assembly.AssemblyPath) : "";
        diagnostics.OnMessage(new DiagnosticMessage($"{assembly}: tests in shuffled order, {ShuffledOrder.SeedVariable}={seed}"));
        Console.WriteLine($"{assembly}: tests in shuffled order, {ShuffledOrder.SeedVariable}={seed}");
        return ShuffledOrder.Shuffle(collections, c => c.DisplayName, seed, assembly);
    }
}
