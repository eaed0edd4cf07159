namespace Skirmish.Game.Data;

/// <summary>
/// What went wrong with the data folder this run, in the player's words: the menu shows each one
/// once. The same message given twice is kept once.
/// </summary>
public static class DataFolderNotices
{
    private sealed class WorldState
    {
        public readonly List<string> pending = [];
        public readonly HashSet<string> given = new(StringComparer.Ordinal);
    }

    private static WorldState State => Singletons.Of<WorldState>();
    private static List<string> pending => State.pending;
    private static HashSet<string> given => State.given;

    public static bool HasPending => pending.Count > 0;

    public static void Add(string message)
    {
        if (given.Add(message))
            pending.Add(message);
    }

    /// <summary>The notices not shown yet; they count as shown afterwards.</summary>
    public static IReadOnlyList<string> Take()
    {
        var taken = pending.ToList();
        pending.Clear();
        return taken;
    }

    /// <summary>For tests: forget everything given.</summary>
    public static void Reset()
    {
        pending.Clear();
        given.Clear();
    }
}
