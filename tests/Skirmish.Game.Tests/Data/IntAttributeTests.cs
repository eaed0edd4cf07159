/*
 * Pins the level curve of IntAttribute: its values, the clamping of levels and the single-level
 * case.
 */
using Skirmish.Game.Data;

namespace Skirmish.Game.Tests.Data;

public class IntAttributeTests
{
    private static readonly IntAttribute Curve = new(20, 1023050, 2.5f);

    /// <summary>
    /// The values fit min + (max - min) * ((level - 1) / (maxLevel - 1)) ^ growth, rounded up:
    /// level 2 adds only about 0.03 to 20 and gives 21.
    /// </summary>
    [Theory]
    [InlineData(1, 20)]
    [InlineData(2, 21)]
    [InlineData(10, 28)]
    [InlineData(100, 3183)]
    [InlineData(500, 180416)]
    [InlineData(1000, 1023050)]
    public void CurveValues(int level, int expected) => Assert.Equal(expected, Curve.Calculate(level, 1000));

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(2000, 1000)]
    public void LevelsAreClamped(int level, int sameAs) =>
        Assert.Equal(Curve.Calculate(sameAs, 1000), Curve.Calculate(level, 1000));

    /// <summary>
    /// With one level, maxLevel - 1 is zero and cannot serve as a divisor.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void SingleLevelCurveGivesMinValue(int maxLevel) => Assert.Equal(20, Curve.Calculate(5, maxLevel));

    [Fact]
    public void LinearGrowthIsHalfwayAtTheMiddle() => Assert.Equal(50, new IntAttribute(0, 100, 1f).Calculate(6, 11));
}
