using Skirmish.Game.Characters;
using Skirmish.Game.Data;

namespace Skirmish.Game.Tests.Characters;

public class LevellingTests
{
    // GetExp(1) = 20, GetExp(2) = 21, ... one more per level.
    private static int Need(int level) => 19 + level;

    [Theory]
    [InlineData(1, 50, 10, 3, 2, 9)]    // two levels from one write
    [InlineData(1, 20, 10, 2, 1, 0)]    // exactly the need levels up
    [InlineData(1, 19, 10, 1, 0, 19)]
    [InlineData(3, 500, 3, 3, 0, 500)]  // at the top, experience just accumulates
    [InlineData(2, 1000, 4, 4, 2, 957)]
    public void ExperienceBuysLevelsAndStatPoints(int level, int exp, int maxLevel, int levelAfter, int points, int expAfter)
    {
        var r = Levelling.Apply(level, 0, exp, maxLevel, Need, 1);
        Assert.Equal((levelAfter, points, expAfter), (r.level, r.statPoint, r.exp));
    }

    [Fact]
    public void ANeedOfZeroStopsAtTheTopInsteadOfLoopingForever()
    {
        var r = Levelling.Apply(1, 0, 5, 4, _ => 0, 2);
        Assert.Equal((4, 6, 5), (r.level, r.statPoint, r.exp));
        Assert.Equal(7, Levelling.Apply(7, 0, 5, 4, _ => 0, 2).level);
    }
}
