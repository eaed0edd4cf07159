/*
 * Pins the fixed 48-byte format of CharacterStats, twelve fields of four bytes each, along with
 * its operators. Single fields are set and looked for at their offsets, and whole values are sent
 * through both directions. The arrays that SerializeMethod returns are copied wherever they must
 * outlast another call.
 */
using Skirmish.Game.Data;

namespace Skirmish.Game.Tests.Data;

public class CharacterStatsTests
{
    [Fact]
    public void LayoutIsBigEndianInFieldOrder()
    {
        // Cloned because a later SerializeMethod call may write into the array this one returned.
        var hp = (byte[])CharacterStats.SerializeMethod(new CharacterStats { addMaxHp = 1 }).Clone();
        Assert.Equal(48, hp.Length);
        Assert.Equal(new byte[] { 0, 0, 0, 1 }, hp[..4]);
        Assert.All(hp[4..], b => Assert.Equal(0, b));

        var rate = CharacterStats.SerializeMethod(new CharacterStats { addWeaponDamageRate = 0.5f });
        // 0.5 as a big-endian float is 3F 00 00 00. Bytes 12 to 15 belong to the fourth field,
        // after three others of four bytes.
        Assert.Equal(new byte[] { 0x3F, 0, 0, 0 }, rate[12..16]);
        var leech = CharacterStats.SerializeMethod(new CharacterStats { addDamageRateLeechHp = -2f });
        // The last of the twelve fields, so it starts at 11 × 4 = 44.
        Assert.Equal(new byte[] { 0xC0, 0, 0, 0 }, leech[44..48]);
    }

    [Fact]
    public void RoundTripsEveryField()
    {
        var stats = new CharacterStats
        {
            addMaxHp = -7, addMaxArmor = 300, addMoveSpeed = int.MaxValue, addWeaponDamageRate = 0.25f,
            addReduceDamageRate = 0.1f, addBlockReduceDamageRate = 0.2f, addArmorReduceDamage = 0.3f, addExpRate = 0.4f,
            addScoreRate = 0.5f, addHpRecoveryRate = 0.6f, addArmorRecoveryRate = 0.7f, addDamageRateLeechHp = 0.8f,
        };
        Assert.Equal(stats, (CharacterStats)CharacterStats.DeserializeMethod(CharacterStats.SerializeMethod(stats)));
    }

    // What one call returns holds that value when it is used at once, whatever a later call writes.
    [Fact]
    public void EachSerializeGivesThatValuesBytes()
    {
        var a = new CharacterStats { addMaxHp = 1, addExpRate = 0.5f };
        var b = new CharacterStats { addMaxHp = 2, addMoveSpeed = 3 };
        // Copied before b is serialised; without the copy, first could end up holding b's bytes.
        byte[] first = CharacterStats.SerializeMethod(a).ToArray();
        Assert.Equal(b, (CharacterStats)CharacterStats.DeserializeMethod(CharacterStats.SerializeMethod(b)));
        Assert.Equal(a, (CharacterStats)CharacterStats.DeserializeMethod(first));
        Assert.NotEqual(first, CharacterStats.SerializeMethod(b));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(47)]
    [InlineData(49)]
    public void WrongLengthIsRefused(int length) =>
        Assert.Throws<FormatException>(() => CharacterStats.DeserializeMethod(new byte[length]));

    [Fact]
    public void Operators()
    {
        var a = new CharacterStats { addMaxHp = 10, addExpRate = 0.1f };
        var b = new CharacterStats { addMaxHp = 3, addExpRate = 0.25f, addMoveSpeed = 2 };
        var tripled = a * 3;
        Assert.Equal(30, tripled.addMaxHp);
        // The expected value repeats the same float arithmetic, so exact equality works without a
        // tolerance.
        Assert.Equal(0.1f * 3f, tripled.addExpRate);
        Assert.Equal(new CharacterStats { addMaxHp = 13, addExpRate = 0.1f + 0.25f, addMoveSpeed = 2 }, a + b);
        Assert.Equal(new CharacterStats { addMaxHp = 7, addExpRate = 0.1f - 0.25f, addMoveSpeed = -2 }, a - b);
        // Scaling by a negative count is allowed and flips the sign.
        Assert.Equal(-10, (a * -1).addMaxHp);
    }
}
