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
        // Long ids overflow 32 bits many times over; the result must stay deterministic.
        string longId = new('x', 1000);
        Assert.Equal(MonetizationUtils.MakeHashId(longId), MonetizationUtils.MakeHashId(new string('x', 1000)));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    public void Md5IsLowercaseHex(string text, string expected) => Assert.Equal(expected, MonetizationUtils.MakeMD5(text));
}
