using Skirmish.Game.Data;

namespace Skirmish.Game.Tests.Data;

public class MonetizationUtilsTests
{
    [Theory]
    [InlineData("", 371857150)]
    [InlineData("abc", 1099313834)]
    public void HashIdIsBitExact(string id, int expected) => Assert.Equal(expected, MonetizationUtils.MakeHashId(id));

    [Theory]
    [InlineData("ab\0cd", "ab")]   // a zero at an even position
    [InlineData("abc\0d", "abc")]  // a zero at an odd position
    [InlineData("\0abc", "")]
    public void ZeroCodeUnitEndsTheId(string id, string prefix) =>
        Assert.Equal(MonetizationUtils.MakeHashId(prefix), MonetizationUtils.MakeHashId(id));

    [Fact]
    public void HashIdDependsOnPositionAndWraps()
    {
        Assert.NotEqual(MonetizationUtils.MakeHashId("ab"), MonetizationUtils.MakeHashId("ba"));
        // Long ids overflow 32 bits many times over: the sum wraps exactly as 32-bit arithmetic does.
        Assert.Equal(Reference(new string('x', 1000)), MonetizationUtils.MakeHashId(new string('x', 1000)));
        Assert.Equal(Reference("weapon_assault_rifle_mk2"), MonetizationUtils.MakeHashId("weapon_assault_rifle_mk2"));
    }

    // The same two interleaved djb2-xor streams, in wide integers cut to 32 bits at each step.
    private static int Reference(string id)
    {
        ulong h1 = 5381, h2 = 5381;
        for (int i = 0; i < id.Length; i++)
        {
            if (i % 2 == 0)
                h1 = ((h1 * 33) ^ id[i]) & 0xFFFF_FFFF;
            else
                h2 = ((h2 * 33) ^ id[i]) & 0xFFFF_FFFF;
        }
        return (int)(uint)((h1 + h2 * 1566083941UL) & 0xFFFF_FFFF);
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    public void Md5IsLowercaseHex(string text, string expected) => Assert.Equal(expected, MonetizationUtils.MakeMD5(text));
}
