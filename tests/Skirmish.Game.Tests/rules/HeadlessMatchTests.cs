/*
 * Runs offline matches on the headless host and checks their results: repeatability, length, team
 * split, refused settings and the reward left behind. Play is the shared path: it clears static
 * state, boots the game from the starter content, steps one frame and hands over to
 * HeadlessMatch.Run. The reward test repeats that setup by hand because it has to act after the
 * match, while the world still exists. Both put in a fresh room client and reset the world when
 * they finish, even after a failure.
 */
using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Data.Content;
using Skirmish.Game.Economy;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Rooms;

namespace Skirmish.Game.Tests.Rules;

public class HeadlessMatchTests
{
    /// <summary>
    /// Loaded once from the content folder beside the test assembly and shared by the tests of this
    /// class.
    /// </summary>
    private static readonly GameContent Starter = ContentLoader.Load(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>
    /// Resets come before GameBootstrap.Create so that nothing from an earlier match reaches this
    /// one. The result is returned after the world has been reset, so callers should use only what
    /// it holds. BattleRoyaleMatchTests calls this too.
    /// </summary>
    internal static HeadlessMatchResult Play(HeadlessMatchSettings settings)
    {
        TestGame.Reset();
        MonetizationManager.ResetForTests();
        BaseNetworkGameCharacter.ResetLocalForTests();
        RoomService.UseClient(new RoomClient());
        GameBootstrap.Create(Starter, storeKey: "0123456789abcdef");
        TestGame.Host.Step(HeadlessMatch.FrameTime);
        try
        {
            return HeadlessMatch.Run(TestGame.Host, Starter, settings);
        }
        finally
        {
            RoomService.UseClient(new RoomClient());
            World.Reset();
        }
    }

    [Fact]
    public void TheSameSeedPlaysTheSameMatch()
    {
        var settings = new HeadlessMatchSettings { Bots = 7, Seconds = 40, Seed = 3 };
        var first = Play(settings);
        var second = Play(settings);
        Assert.Equal(8, first.Scores.Length);
        // At least one kill is required so that the comparison below is not between two tables in
        // which nothing happened.
        Assert.Contains(first.Scores, s => s.killCount > 0);
        // Compares the printed tables, so a difference counts only if FormatTable shows it.
        Assert.Equal(first.FormatTable(), second.FormatTable());
    }

    [Theory]
    [InlineData("outpost", "TeamDeathMatch")]
    [InlineData("arena", "Survival")]
    public void EveryRuleSetOfAMapPlaysToTheEndOfItsTime(string map, string rule)
    {
        var result = Play(new HeadlessMatchSettings { Map = map, Rule = rule, Bots = 5, Seconds = 15 });
        Assert.Equal(6, result.Scores.Length);
        // Two seconds of slack are allowed past the 15 asked for.
        Assert.InRange(result.SimulatedSeconds, 15, 17);
        // Five bots and the player make six fighters, three to a team.
        if (rule == "TeamDeathMatch")
            Assert.Equal([3, 3], result.Scores.GroupBy(s => s.team).OrderBy(g => g.Key).Select(g => g.Count()));
    }

    [Theory]
    [InlineData("nowhere", "DeathMatch", "unknown map 'nowhere'")]
    [InlineData("arena", "TeamDeathMatch", "map 'arena' has no rule set 'TeamDeathMatch'")]
    public void AnUnknownMapOrARuleTheMapDoesNotOfferIsRefused(string map, string rule, string message)
    {
        // The exception passes through Play, whose finally block still resets the world.
        var error = Assert.Throws<ArgumentException>(() => Play(new HeadlessMatchSettings { Map = map, Rule = rule }));
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void LeavingAFinishedOfflineMatchLeavesTheRewardOfThePlayersRank()
    {
        TestGame.Reset();
        MonetizationManager.ResetForTests();
        BaseNetworkGameCharacter.ResetLocalForTests();
        RoomService.UseClient(new RoomClient());
        GameBootstrap.Create(Starter, storeKey: "0123456789abcdef");
        TestGame.Host.Step(HeadlessMatch.FrameTime);
        try
        {
            var result = HeadlessMatch.Run(TestGame.Host, Starter, new HeadlessMatchSettings { Bots = 3, Seconds = 10 });
            // The index counts from 0 and ranks from 1, so the top row is rank 1.
            int rank = Array.FindIndex(result.Scores, s => s.playerName == "Player") + 1;
            // The rank is still 0 after the match has ended; it is leaving the room, plus one
            // frame, that sets it.
            Assert.Equal(0, MatchRewardHandler.lastMatchRank);
            GameNetworkManager.Singleton!.LeaveRoom();
            TestGame.Host.Step(HeadlessMatch.FrameTime);
            Assert.Equal(rank, MatchRewardHandler.lastMatchRank);
            Assert.NotNull(MatchRewardHandler.lastMatchReward);
        }
        finally
        {
            RoomService.UseClient(new RoomClient());
            World.Reset();
        }
    }

    [Fact]
    public void AShortDeathmatchEndsWithEveryFighterInTheTable()
    {
        var result = Play(new HeadlessMatchSettings { Bots = 7, Seconds = 40, Seed = 3, Track = true });
        // Seven bots plus the player.
        Assert.Equal(8, result.Scores.Length);
        Assert.Contains(result.Scores, s => s.playerName == "Player");
        Console.WriteLine(result.FormatTable());
        foreach (var f in result.Fighters)
            Console.WriteLine($"{f.Name} bot={f.IsBot} k={f.Kills} d={f.Deaths} still={f.LongestStill:0.0} at {f.StillAt}");
        Console.WriteLine($"{result.SimulatedSeconds} s in {result.Wall.TotalSeconds:0.00} s: {result.SpeedFactor:0}x");
    }
}
