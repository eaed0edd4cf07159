namespace Skirmish.Engine;

/// <summary>
/// Reusable lists for a snapshot taken before calling out (a callee may add or remove what is being
/// walked), so per-frame dispatch allocates nothing. Calls nest: each caller rents its own list.
/// </summary>
internal static class ScratchLists<T>
{
    [ThreadStatic] private static Stack<List<T>>? free;

    public static List<T> Rent()
    {
        var pool = free ??= new Stack<List<T>>();
        return pool.Count > 0 ? pool.Pop() : new List<T>();
    }

    public static List<T> Rent(List<T> copyOf)
    {
        var list = Rent();
        list.AddRange(copyOf);
        return list;
    }

    public static void Return(List<T> list)
    {
        list.Clear();
        (free ??= new Stack<List<T>>()).Push(list);
    }
}
