/*
 * Checks the rules that decide when a character may respawn, what it keeps, which weapons it
 * starts with and what reward a finished match leaves. Most tests call a rule object directly on a
 * character from CharacterFixture, after Spawned or Veteran has brought it into the needed state.
 * The levelling rule, IONetworkGameRule, and the deathmatch rule differ mainly in what survives a
 * respawn. Match state, local rank and pending reward are static, so they are shared beyond a
 * single test.
 */
using System.Numerics;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Economy;
using Skirmish.Game.Network;
using Skirmish.Game.Rules;
using Skirmish.Game.Tests.Characters;
using static Skirmish.Game.Tests.Characters.CharacterFixture;

namespace Skirmish.Game.Tests.Rules;

public class MatchRuleTests
{
    /// <summary>A character that has levelled up, scored and died.</summary>
    private static CharacterEntity Veteran(CharacterFixture f)
    {
        // Waits for the spawn before changing anything, so the zero Hp at the end is a real death.
        // That one death is the die count of 1 the respawn tests expect.
        var c = Spawned(f);
        c.Level = 7;
        c.StatPoint = 2;
        c.Exp = 5;
        c.syncScore.Value = 120;
        c.syncKillCount.Value = 6;
        c.syncAssistCount.Value = 1;
        c.AttributeAmounts = new AttributeAmounts(1).Increase(Tough.GetHashId());
        c.Hp = 0;
        return c;
    }

    /// <summary>A character that has reported ready and spawned.</summary>
    private static CharacterEntity Spawned(CharacterFixture f)
    {
        var c = f.NewCharacter(Vector3.Zero, Rifle);
        f.RunUntil(() => c.IsReady && c.Hp > 0);
        return c;
    }

    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5.0f, true)]
    [InlineData(7.0f, true)]
    public void ARespawnIsAllowedOnlyOnceTheDelayHasPassed(float after, bool allowed)
    {
        using var f = new CharacterFixture(r => r.respawnDuration = 5f);
        var c = Spawned(f);
        c.Hp = 0;
        f.Run(after);
        // The limit is inclusive: at exactly 5.0 s the respawn is allowed. The second argument
        // differs between the two calls, and neither value shortens the wait.
        Assert.Equal(allowed, new DeathMatchNetworkGameRule().CanCharacterRespawn(c, false));
        Assert.Equal(allowed, new IONetworkGameRule().CanCharacterRespawn(c, true));
    }

    [Fact]
    public void NoRespawnAfterTheMatchHasEnded()
    {
        using var f = new CharacterFixture();
        var c = Spawned(f);
        c.Hp = 0;
        // A respawn delay still running would also refuse, so time passes before the match is
        // marked as ended.
        f.Run(10f);
        MatchState.Provider = () => new EndedMatch();
        try
        {
            Assert.False(new IONetworkGameRule().CanCharacterRespawn(c, false));
        }
        finally
        {
            // The provider is static; left in place, it would make matches in later tests look
            // ended.
            MatchState.Provider = static () => null;
        }
    }

    private sealed class EndedMatch : IMatchState
    {
        public bool IsMatchEnded => true;
        public bool IsTeamGameplay => false;
    }

    [Fact]
    public void TheLevellingModeKeepsProgressForTwoWatchedVideosThenStartsOver()
    {
        using var f = new CharacterFixture(r => r.watchAdsRespawnAvailable = 2);
        var c = Veteran(f);
        var rule = new IONetworkGameRule();
        // Each of these two respawns uses up one of the two videos allowed, so the count goes from
        // 0 to 2 with level and score untouched. The third finds none left, starts the character
        // over and sets the count back to 0. The die count is not part of that reset.
        Assert.True(rule.RespawnCharacter(c, true));
        Assert.True(rule.RespawnCharacter(c, true));
        Assert.Equal((7, 120, 6, 2), (c.Level, c.syncScore.Value, c.syncKillCount.Value, (int)c.WatchAdsCount));

        Assert.True(rule.RespawnCharacter(c, true));
        Assert.Equal((1, 0, 0, 0, 0, 0), (c.Level, c.Exp, c.syncScore.Value, c.syncKillCount.Value, c.syncAssistCount.Value, c.StatPoint));
        Assert.Equal(0, c.WatchAdsCount);
        Assert.Empty(c.AttributeAmounts.Dict);
        Assert.Equal(1, c.syncDieCount.Value);
    }

    [Fact]
    public void ADeathmatchRespawnStartsOverAtLevelOneButKeepsScoreAndKills()
    {
        using var f = new CharacterFixture();
        var c = Veteran(f);
        c.Armor = 50;
        Assert.True(new DeathMatchNetworkGameRule().RespawnCharacter(c, true));
        Assert.Equal((1, 0, 0, 0), (c.Level, c.Exp, c.StatPoint, c.Armor));
        Assert.Empty(c.AttributeAmounts.Dict);
        Assert.Equal((120, 6, 1, 1), (c.syncScore.Value, c.syncKillCount.Value, c.syncAssistCount.Value, c.syncDieCount.Value));
    }

    [Fact]
    public void StartWeaponsReplaceEveryPlayersOwnSelection()
    {
        using var f = new CharacterFixture();
        var c = f.NewCharacter(Vector3.Zero, Rifle);
        f.Run(0.1f);
        // The player asks for a rifle, but the rule's list wins slot by slot, and its empty slot
        // becomes id 0 instead of falling back to the rifle. Head and extra text still come from
        // the player.
        var rule = new DeathMatchNetworkGameRule { startWeapons = [Pistol, null, Cannon] };
        Assert.True(rule.NewPlayer(c, Head.GetHashId(), Body.GetHashId(), Ids(Rifle), [], "x"));
        Assert.Equal([Pistol.GetHashId(), 0, Cannon.GetHashId()], c.SelectWeapons);
        Assert.Equal(Head.GetHashId(), c.SelectHead);
        Assert.Equal("x", c.Extra);
    }

    // Leaving an ended match leaves the reward of the local rank pending; leaving a running one does not.
    [Theory]
    [InlineData(true, 2, 200)]
    [InlineData(false, 2, 0)]
    [InlineData(true, 5, 0)]
    public void LeavingAnEndedMatchLeavesTheRewardOfTheLocalRank(bool ended, int rank, int expectedGold)
    {
        using var f = new CharacterFixture();
        // Rewards are listed by rank from the first place down: rank 2 takes the second entry,
        // 200, and rank 5 is past the end and gets nothing. Each rank has a single candidate, so
        // the weighted choice has only one outcome.
        var rewards = new[] { 300, 200, 100 }.Select(g => new MatchReward
        {
            rewards = [new AdsReward { currencies = [new InGameCurrency("GOLD", g)], randomWeight = 1 }],
        }).ToArray();
        var rule = new DeathMatchNetworkGameRule { rewards = rewards };
        rule.IsMatchEnded = ended;
        BaseNetworkGameCharacter.LocalRank = rank;
        // No connection is passed, so the outcome rests on the ended flag and the local rank set
        // just above.
        rule.OnStopConnection(null!);
        Assert.Equal(expectedGold > 0 ? rank : 0, MatchRewardHandler.lastMatchRank);
        Assert.Equal(expectedGold, MatchRewardHandler.lastMatchReward?.currencies[0].amount ?? 0);
        // The running values go back to their start.
        Assert.False(rule.IsMatchEnded);
    }
}
