using Skirmish.Game.Characters;

namespace Skirmish.Game.Tests.Characters;

public class DamageFormulaTests
{
    [Theory]
    // damage, armour, blocking, reduce, armour share, block reduce -> dealt, armour after
    [InlineData(30, 0, false, 0.2f, 0f, 0f, 24, 0)]
    [InlineData(30, 40, false, 0f, 0.3f, 0f, 21, 10)]
    [InlineData(100, 10, false, 0f, 0.3f, 0f, 7, 0)]      // breaking the armour costs about what it could not absorb
    [InlineData(100, 100, false, 0f, 0.3f, 0f, 69, 0)]    // 0.3 x 100 in single precision lies above 30
    [InlineData(100, 0, false, 0f, 0.3f, 0f, 100, 0)]
    [InlineData(30, 0, true, 0f, 0f, 0.3f, 21, 0)]
    [InlineData(30, 0, true, 0.8f, 0f, 0.5f, 0, 0)]       // below zero deals nothing
    [InlineData(30, 30, false, 0f, 0.5f, 0f, 15, 0)]      // armour exactly used up is not a break
    [InlineData(10, 5, true, 0.1f, 0.2f, 0.1f, 2, 0)]     // all three: 10 - 1 - 1 - 5 - 1
    public void ResolveAppliesReductionArmourAndBlocking(int damage, int armor, bool blocking,
        float reduce, float armorShare, float block, int dealt, int armorAfter)
    {
        var r = DamageFormula.Resolve(damage, armor, blocking, reduce, armorShare, block);
        Assert.Equal((dealt, armorAfter), (r.dealt, r.armorAfter));
    }

    [Theory]
    [InlineData(1.2f, 10, 0.05f, 13)]   // ceiling(12 + 0.6)
    [InlineData(1f, 10, 0f, 10)]
    [InlineData(1f, 10, -0.05f, 10)]    // 9.5 rounds up
    [InlineData(1f, 0, 0.1f, 0)]
    public void HitAmountScalesByRateAndVariation(float rate, int damage, float variation, int expected)
    {
        Assert.Equal(expected, DamageFormula.HitAmount(rate, damage, variation));
    }

    [Theory]
    [InlineData(10, 3, 3)]
    [InlineData(10, 1, 10)]
    [InlineData(10, 0, 0)]
    [InlineData(10, -2, 0)]
    public void EachEntityCarriesATruncatedShare(int damage, int spread, int expected)
    {
        Assert.Equal(expected, DamageFormula.ShareOf(damage, spread));
    }

    [Theory]
    [InlineData(0.1f, 24, 3)]
    [InlineData(0f, 24, 0)]
    [InlineData(0.5f, 0, 0)]
    public void LeechIsTheCeilingOfTheShareOfWhatWasDealt(float rate, int dealt, int expected)
    {
        Assert.Equal(expected, DamageFormula.Leech(rate, dealt));
    }
}
