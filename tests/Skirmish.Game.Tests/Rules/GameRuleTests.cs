/*
 * Checks the rule-set logic of BaseNetworkGameRule: the countdown, the kill and score limits, the
 * filling of seats with bots, the choice of team and the team totals. OptionRule turns the rule
 * options into fields and counts the calls to EndMatch. The simpler tests take a lone rule from
 * Offline and call OnUpdate or OnUpdateCharacter themselves. The bot and team tests give the rule
 * to a ManagerFixture and pump frames while its manager runs the match. For those, the rule goes
 * through InitData and into GameRules under its name before the match starts.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Game.Tests.Network;
using Skirmish.Game.Tests.Platform;

namespace Skirmish.Game.Tests.Rules;

/// <summary>A rule set whose options the tests choose, with test characters for bots.</summary>
internal sealed class OptionRule : BaseNetworkGameRule
{
    /// <summary>
    /// The overrides below read these fields on each call, so a value set after construction takes
    /// effect at once.
    /// </summary>
    public bool time, kill, score, bots, team;
    public int endMatchCalls;

    /// <summary>
    /// The tests use this name as the key in GameRules, so it has to be set before the rule is
    /// registered.
    /// </summary>
    public OptionRule() => name = "OptionRule";

    public override bool HasOptionMatchTime => time;
    public override bool HasOptionMatchKill => kill;
    public override bool HasOptionMatchScore => score;
    public override bool HasOptionBotCount => bots;
    public override bool IsTeamGameplay => team;

    /// <summary>
    /// Makes the bot as a room object and marks it as a bot before handing it back, so the caller
    /// never sees it as a player's character.
    /// </summary>
    public override BaseNetworkGameCharacter? NewBot()
    {
        var go = RoomService.InstantiateRoomObject(TestTemplates.Character, Vector3.Zero, Quaternion.Identity);
        var bot = go!.GetComponent<TestCharacter>()!;
        bot.bot = true;
        return bot;
    }

    /// <summary>
    /// Respawning is always allowed and reported as done, so it cannot influence what these tests
    /// measure.
    /// </summary>
    public override bool CanCharacterRespawn(BaseNetworkGameCharacter character, params object[] extraParams) => true;
    public override bool RespawnCharacter(BaseNetworkGameCharacter character, params object[] extraParams) => true;
    public override void InitialClientObjects() { }

    public override void EndMatch()
    {
        // Counting before the base call records repeated ends as well, whatever the base method
        // does with them.
        endMatchCalls++;
        base.EndMatch();
    }
}

public class GameRuleTests
{
    /// <summary>The rule alone in a one-player offline room, where this client is the master.</summary>
    private static (NetFixture Net, OptionRule Rule) Offline(Action<OptionRule> configure)
    {
        // The caller owns the returned fixture and must dispose it; the tests do so with a using
        // declaration.
        var net = NetFixture.Offline();
        var rule = new OptionRule();
        configure(rule);
        return (net, rule);
    }

    // The countdown moves in whole seconds; what a frame carries past the second is lost.
    [Theory]
    [InlineData(new[] { 1.2f }, 9f)]
    [InlineData(new[] { 0.6f, 0.6f }, 9f)]
    [InlineData(new[] { 0.6f, 0.6f, 0.6f }, 9f)]
    [InlineData(new[] { 0.6f, 0.6f, 0.6f, 0.6f }, 8f)]
    [InlineData(new[] { 0.99f }, 10f)]
    [InlineData(new[] { 2.5f }, 9f)]
    public void TheCountdownDropsTheFractionCarriedPastEachSecond(float[] frames, float expected)
    {
        var (net, rule) = Offline(r => r.time = true);
        using var _ = net;
        rule.MatchTime = 10;
        rule.MatchTimeCountdown = 10;
        // Four frames of 0.6 give 8: the second reaches 1.2, takes one second and drops the 0.2,
        // and the fourth does the same. A single frame of 2.5 also takes just one second and loses
        // the other 1.5, so it gives 9 where a kept remainder would give 8.
        foreach (float dt in frames)
        {
            net.Host.Step(dt);
            // The rule is not attached to a manager here, so the test calls its update after each
            // step has set the frame time.
            rule.OnUpdate();
        }
        Assert.Equal(expected, rule.MatchTimeCountdown);
    }

    // A limit of 0 is off; a limit only counts when the rule set has the option.
    [Theory]
    [InlineData(true, 10, true)]
    [InlineData(true, 0, false)]
    [InlineData(false, 10, false)]
    public void TheMatchEndsByTimeOnlyWithTheOptionAndATimeAboveZero(bool option, int matchTime, bool ends)
    {
        var (net, rule) = Offline(r => r.time = option);
        using var _ = net;
        rule.MatchTime = matchTime;
        rule.MatchTimeCountdown = 1;
        // The first one-second step uses up the countdown of 1. The other two show that a match
        // that has ended is not ended again.
        for (int i = 0; i < 3; i++)
        {
            net.Host.Step(1f);
            rule.OnUpdate();
        }
        Assert.Equal(ends, rule.IsMatchEnded);
        // This holds in all three rows: the time has run out, the limit is 0 or the option is off.
        Assert.Equal(0f, rule.RemainsMatchTime);
        Assert.Equal(ends ? 1 : 0, rule.endMatchCalls);
    }

    [Fact]
    public void RemainsMatchTimeIsTheCountdownOnlyWhileATimedMatchRuns()
    {
        var (net, rule) = Offline(r => r.time = true);
        using var _ = net;
        rule.MatchTime = 60;
        rule.MatchTimeCountdown = 42;
        Assert.Equal(42f, rule.RemainsMatchTime);
        // The countdown stays at 42, so the 0 that follows comes from the limit being off and not
        // from time having passed.
        rule.MatchTime = 0;
        Assert.Equal(0f, rule.RemainsMatchTime);
    }

    [Theory]
    [InlineData(true, false, 5, 0, 5, 0, true)]     // kill limit reached
    [InlineData(true, false, 0, 0, 50, 0, false)]   // kill limit of 0 is off
    [InlineData(false, false, 5, 0, 50, 0, false)]  // no kill option
    [InlineData(false, true, 0, 100, 0, 100, true)] // score limit reached
    [InlineData(false, true, 0, 0, 0, 999, false)]  // score limit of 0 is off
    [InlineData(true, true, 3, 30, 3, 30, true)]    // both at once: ended either way
    public void TheScoreAndKillLimitsEndTheMatch(bool killOption, bool scoreOption, int matchKill, int matchScore, int kills, int score, bool ends)
    {
        var (net, rule) = Offline(r => { r.kill = killOption; r.score = scoreOption; });
        using var _ = net;
        rule.MatchKill = matchKill;
        rule.MatchScore = matchScore;
        var go = RoomService.Instantiate(TestTemplates.Character, Vector3.Zero, Quaternion.Identity)!;
        var character = go.GetComponent<TestCharacter>()!;
        // The totals are written straight into the synced values, so no fight is needed to reach a
        // limit.
        character.syncKillCount.Value = kills;
        character.syncScore.Value = score;
        rule.OnUpdateCharacter(character);
        Assert.Equal(ends, rule.IsMatchEnded);
        // Both limits in the same frame end the match twice; the room is closed either way.
        Assert.Equal(ends ? (killOption && scoreOption ? 2 : 1) : 0, rule.endMatchCalls);
        // A second update with the limits still exceeded must add no further call, so the count
        // stays at 1, or at 2 when both limits were hit.
        rule.OnUpdateCharacter(character);
        Assert.Equal(ends ? (killOption && scoreOption ? 2 : 1) : 0, rule.endMatchCalls);
    }

    /// <summary>
    /// With 8 seats and 3 players, 5 seats are free, which caps the 10 bots the rule asks for. A
    /// fourth player brings the bots down to 4, and they return to 5 when that player leaves.
    /// </summary>
    [Fact]
    public void BotsFillTheFreeSeatsAndMakeWayForPlayers()
    {
        using var f = new ManagerFixture(configure: m => m.maxConnections = 8);
        var rule = new OptionRule { bots = true, defaultBotCount = 10 };
        rule.InitData();
        BaseNetworkGameInstance.GameRules[rule.name] = rule;
        f.ManagerInWaitingRoom(rule);
        string room = RoomService.CurrentRoom!.Name;
        f.PlainJoins("two", room);
        f.PlainJoins("three", room);
        f.Pump(() => RoomService.PlayerCount == 3, "three players");
        f.Manager.StartGame();
        f.Pump(() => f.Manager.MasterStarted && rule.GetBots().Count > 0, "the match starts with its bots");
        // The pump above stops at the first bot. This extra time lets the rest arrive, and would
        // also reveal a bot too many.
        f.Net.PumpFor(0.2f);
        Assert.Equal(5, rule.GetBots().Count);

        var fourth = f.PlainJoins("four", room);
        f.Pump(() => rule.GetBots().Count == 4, "a bot makes way for the fourth player");
        fourth.LeaveRoom();
        f.Pump(() => rule.GetBots().Count == 5, "the bot comes back when the player leaves");
        // Time passes again after the count is right, so a rule that kept adding bots would fail
        // here.
        f.Net.PumpFor(0.2f);
        Assert.Equal(5, rule.GetBots().Count);
        // Bots take up seats in the rule's reckoning but do not count as players of the room.
        Assert.Equal(3, RoomService.PlayerCount);
    }

    [Fact]
    public void NewBotsGoToTheSmallerTeamAndToTeamAOnATie()
    {
        using var f = new ManagerFixture(server: false, configure: m => m.maxConnections = 6);
        // Five bots and the one player fill the six seats exactly, so the seat limit cuts none of
        // them.
        var rule = new OptionRule { bots = true, team = true, defaultBotCount = 5 };
        rule.InitData();
        BaseNetworkGameInstance.GameRules[rule.name] = rule;
        f.Manager.SetGameRule(rule);
        f.Manager.PlayOffline();
        // Creating the room is enough to start an offline match. The rule is therefore chosen
        // beforehand, and no StartGame call follows.
        f.Manager.CreateRoom();
        f.Pump(() => f.Manager.MasterStarted && rule.GetBots().Count == 5, "the offline match starts with its bots");
        // The player is in A; then B (1:0), A (1:1), B (2:1), A (2:2), B (3:2).
        Assert.Equal([2, 1, 2, 1, 2], rule.GetBots().Select(b => (int)b.PlayerTeam));
    }

    [Fact]
    public void KillsAndScoresReachTheTeamTotalsAndATeamsKillsEndTheMatch()
    {
        using var f = new ManagerFixture(server: false, configure: m => m.maxConnections = 4);
        var rule = new OptionRule { bots = true, team = true, kill = true, defaultBotCount = 3, defaultMatchKill = 3 };
        rule.InitData();
        BaseNetworkGameInstance.GameRules[rule.name] = rule;
        f.Manager.SetGameRule(rule);
        f.Manager.PlayOffline();
        f.Manager.CreateRoom();
        f.Pump(() => f.Manager.MasterStarted && rule.GetBots().Count == 3, "the offline match starts with its bots");
        // The cast holds because NewBot makes its bots from the test character template.
        var bots = rule.GetBots().Cast<TestCharacter>().ToList();
        var b1 = bots.First(b => b.PlayerTeam == 2);
        var a1 = bots.First(b => b.PlayerTeam == 1);
        // This frame lets the rule see the characters before their counts change, since the totals
        // grow by the increase of each count.
        f.Net.Step();

        b1.syncKillCount.Value = 2;
        b1.syncScore.Value = 20;
        a1.syncKillCount.Value = 1;
        f.Net.Step();
        Assert.Equal((2, 20, 1, 0), (rule.TeamKillB, rule.TeamScoreB, rule.TeamKillA, rule.TeamScoreA));
        // The rule remembers per view id how many kills it has already added, which is how it
        // tells a new kill from an old one.
        Assert.Equal(2, rule.CharacterCollectedKill[b1.ViewId]);
        Assert.False(rule.IsMatchEnded);

        // A reset (a levelling respawn) is no increase; the next kill is.
        a1.syncKillCount.Value = 0;
        // The reset needs a frame of its own. Going from 1 to 0 and back to 1 within one frame
        // would look like no change.
        f.Net.Step();
        a1.syncKillCount.Value = 1;
        f.Net.Step();
        // The team keeps the kill from before the reset: 1 + 1 = 2, although the character's own
        // count is 1.
        Assert.Equal(2, rule.TeamKillA);

        // Team B's third kill reaches the limit for every member of B, the one without kills included.
        var other = bots.First(b => b.PlayerTeam == 2 && b != b1);
        // Nobody in B has 3 kills alone: 2 from the first bot and 1 from this one make up the
        // limit.
        other.syncKillCount.Value = 1;
        f.Pump(() => rule.IsMatchEnded, "team B's kill total ends the match");
        Assert.Equal(3, rule.TeamKillB);
    }

    // A team match lets the other team be hurt after the end (shots still in flight): a kill then
    // must not reach the totals, whose final figures are the final table's sums per team.
    [Fact]
    public void TheTeamTotalsStopAtTheEndAndEqualTheFinalTablesSums()
    {
        using var f = new ManagerFixture(server: false, configure: m => m.maxConnections = 4);
        var rule = new OptionRule { bots = true, team = true, kill = true, defaultBotCount = 3, defaultMatchKill = 2 };
        rule.InitData();
        BaseNetworkGameInstance.GameRules[rule.name] = rule;
        f.Manager.SetGameRule(rule);
        f.Manager.PlayOffline();
        f.Manager.CreateRoom();
        f.Pump(() => f.Manager.MasterStarted && rule.GetBots().Count == 3, "the offline match starts with its bots");
        var bots = rule.GetBots().Cast<TestCharacter>().ToList();
        var b1 = bots.First(b => b.PlayerTeam == 2);
        var a1 = bots.First(b => b.PlayerTeam == 1);
        f.Net.Step();

        b1.syncKillCount.Value = 1;
        // Team B stands at 1 of 2 after this frame, so the next kill decides the match.
        f.Net.Step();
        // The deciding kill and another in the same frame.
        b1.syncKillCount.Value = 2;
        a1.syncKillCount.Value = 1;
        // The end and the final table are both awaited, because the sums below are read from that
        // table.
        f.Pump(() => f.Manager.IsMatchEnded && f.Manager.LastScores.Length > 0, "team B's kills end the match");
        // This kill comes after the end; if it were counted, team B would show 3.
        b1.syncKillCount.Value = 3;
        for (int i = 0; i < 5; i++)
            f.Net.Step();

        int Sum(byte team) => f.Manager.LastScores.Where(r => r.team == team).Sum(r => r.killCount);
        Assert.Equal((Sum(1), Sum(2)), (rule.TeamKillA, rule.TeamKillB));
        // The exact figures guard against both sides being wrong alike. Team A's kill from the
        // deciding frame is included and team B's late one is not.
        Assert.Equal((1, 2), (rule.TeamKillA, rule.TeamKillB));
    }
}
