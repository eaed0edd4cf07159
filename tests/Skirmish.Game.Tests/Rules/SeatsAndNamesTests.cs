/*
 * Covers two pure rules of match set-up: HeadlessMatch.SetBotCount, which writes a requested bot
 * count into a rule or refuses it, and IONetworkGameRule.UniqueName, which keeps names in a match
 * distinct. Both are called directly, without a running world.
 */
using Skirmish.Game.Modes;
using Skirmish.Game.Rules;

namespace Skirmish.Game.Tests.Rules;

/// <summary>How many bots a rule seats, and the names they get.</summary>
public class SeatsAndNamesTests
{
    [Theory]
    [InlineData(31, true)]
    [InlineData(0, true)]
    [InlineData(32, false)]
    [InlineData(-1, false)]
    public void ABattleRoyaleSeatsAsManyBotsAsItsFillOrRefusesWithTheReason(int bots, bool seated)
    {
        // With fillBots at 31 the accepted counts run from 0 to 31 inclusive, so 32 and -1 sit
        // just outside each end.
        var rule = new BattleRoyaleNetworkGameRule { fillBots = 31 };
        if (seated)
        {
            HeadlessMatch.SetBotCount(rule, bots);
            Assert.Equal(bots, rule.botCount);
            return;
        }
        var refused = Assert.Throws<ArgumentException>(() => HeadlessMatch.SetBotCount(rule, bots));
        Assert.Contains($"--bots {bots}", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void OtherRulesTakeAnyBotCountAndNoneKeepsTheDefault()
    {
        var rule = new DeathMatchNetworkGameRule { botCount = 7 };
        HeadlessMatch.SetBotCount(rule, null);
        Assert.Equal(7, rule.botCount);
        HeadlessMatch.SetBotCount(rule, 40);
        Assert.Equal(40, rule.botCount);
    }

    /// <summary>
    /// The set ignores case, so "ace" blocks "Ace"; with 2 and 3 also taken, the result is "Ace 4".
    /// If only "Ace 2" is taken, the plain name is free and gets no number.
    /// </summary>
    [Theory]
    [InlineData("Ace", new string[0], "Ace")]
    [InlineData("Ace", new[] { "Ace" }, "Ace 2")]
    [InlineData("Ace", new[] { "ace", "Ace 2", "Ace 3" }, "Ace 4")]
    [InlineData("Ace", new[] { "Ace 2" }, "Ace")]
    public void ABotNameAlreadyInTheMatchTakesTheFirstFreeNumber(string name, string[] taken, string given) =>
        Assert.Equal(given, IONetworkGameRule.UniqueName(name, new HashSet<string>(taken, StringComparer.OrdinalIgnoreCase)));
}
