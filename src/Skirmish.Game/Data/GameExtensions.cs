namespace Skirmish.Game.Data;

public static class GameExtensions
{
    /// <summary>Shuffles the list in place (Fisher–Yates, drawing from the engine's seedable random source).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = GameRandom.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
