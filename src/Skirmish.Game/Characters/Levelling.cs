namespace Skirmish.Game.Characters;

/// <summary>Experience turned into levels and stat points; one write may gain several levels.</summary>
public static class Levelling
{
    public readonly record struct Result(int level, int statPoint, int exp);

    /// <summary>
    /// Spends <paramref name="exp"/> on levels while it reaches the next level's need; at
    /// <paramref name="maxLevel"/> the rest is kept without further levels.
    /// </summary>
    public static Result Apply(int level, int statPoint, int exp, int maxLevel, Func<int, int> getExp, int addingStatPoint)
    {
        // Below the top only: a level past the top (rules changed) or a zero need must not loop forever.
        while (level < maxLevel)
        {
            int need = getExp(level);
            if (exp < need)
                break;
            level += 1;
            statPoint += addingStatPoint;
            exp -= need;
        }
        return new Result(level, statPoint, exp);
    }
}
