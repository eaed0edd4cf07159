/*
 * Checks the arithmetic of CharacterTotals with hand-made data, without a world or a network.
 * Bonus adds up the stats of the loadout and the learned attributes, and Of puts such a sum on top
 * of the tuning's base values and caps the rates. The two steps are tested apart, so a failure
 * shows which one is wrong.
 */
using Skirmish.Game.Characters;
using Skirmish.Game.Data;

namespace Skirmish.Game.Tests.Characters;

/// <summary>The totals as a plain function: no world, no gameplay manager.</summary>
public class CharacterTotalsTests
{
    /// <summary>
    /// Health and speed differ from the defaults, so a total that ignored the given tuning would
    /// show.
    /// </summary>
    private static readonly CharacterTuning Tuning = CharacterTuning.Default with { BaseMaxHp = 120, BaseMoveSpeed = 40 };

    [Fact]
    public void BasesAddTheBonusAndRatesStopAtTheirCaps()
    {
        var bonus = new CharacterStats
        {
            addMaxHp = 30, addMaxArmor = -20, addMoveSpeed = 5,
            addWeaponDamageRate = 5f, addReduceDamageRate = 0.1f, addBlockReduceDamageRate = 1f, addArmorReduceDamage = 0.2f,
            addExpRate = 0.5f, addScoreRate = 0.25f, addHpRecoveryRate = 1f, addArmorRecoveryRate = -0.5f, addDamageRateLeechHp = 0.1f,
        };
        var t = CharacterTotals.Of(Tuning, bonus);
        // Traced: 120 + 30 = 150, 100 - 20 = 80, 40 + 5 = 45. The damage rate 1 + 5 stops at 2 and
        // the block rate 0.3 + 1 at 0.6, while 0.3 + 0.2 = 0.5 stays under its cap.
        Assert.Equal(new CharacterTotals(150, 80, 45, 2f, 0.1f, 0.6f, 0.5f, 1.5f, 1.25f, 2f, 0.5f, 0.1f), t);
        Assert.Equal(new CharacterTotals(100, 100, 30, 1f, 0f, 0.3f, 0.3f, 1f, 1f, 1f, 1f, 0f), CharacterTotals.Of(CharacterTuning.Default, default));
    }

    [Fact]
    public void BonusSumsTheLoadoutAndEachLearnedAttributeTimesItsAmount()
    {
        var body = new CharacterData { name = "body", stats = new CharacterStats { addMaxHp = 10 } };
        var head = new HeadData { name = "head", stats = new CharacterStats { addMaxArmor = 5 } };
        var weapon = new WeaponData { name = "rifle", stats = new CharacterStats { addWeaponDamageRate = 0.2f } };
        CustomEquipmentData[] gear = [new() { name = "a", stats = new CharacterStats { addMoveSpeed = 1 } }, new() { name = "b", stats = new CharacterStats { addMoveSpeed = 2 } }];
        var strength = new CharacterAttributes { name = "strength", stats = new CharacterStats { addMaxHp = 7 } };
        var offered = new Dictionary<int, CharacterAttributes> { [strength.GetHashId()] = strength };
        // Strength is learned twice and counts 2 * 7 = 14. The id 12345 is not among the offered
        // attributes, so it must add nothing and not fail.
        var learned = new AttributeAmounts(2).Increase(strength.GetHashId()).Increase(strength.GetHashId()).Increase(12345);

        var sum = CharacterTotals.Bonus(body, head, weapon, gear, learned, offered);

        Assert.Equal(new CharacterStats { addMaxHp = 10 + 2 * 7, addMaxArmor = 5, addWeaponDamageRate = 0.2f, addMoveSpeed = 3 }, sum);
        // Without the rules' attributes (outside a match) only the loadout counts; nothing at all is nothing.
        Assert.Equal(10, CharacterTotals.Bonus(body, null, null, [], learned, null).addMaxHp);
        Assert.Equal(default, CharacterTotals.Bonus(null, null, null, [], default, offered));
    }
}
