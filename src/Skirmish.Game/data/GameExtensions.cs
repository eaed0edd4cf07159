namespace Skirmish.Game.Data;

public static class GameExtensions
{
    private static Random? random;

    /// <summary>Shuffles the list in place (Fisher–Yates, one generator shared by all calls).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        random ??= new Random();
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
