using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Data.Content;
using Skirmish.Game.Economy;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Game.Rules.Maps;
using Skirmish.Rooms;
using Skirmish.Game.Modes;
using Skirmish.Game.Boot;

namespace Skirmish.Game.Tests.Rules;

public class HeadlessMatchTests
{
    // Loaded for each match: a match plays on its content's rule and map objects, and other classes play matches beside these.
    private static GameContent Starter() => ContentLoader.Load(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>Plays a match in a world of its own; <paramref name="prepare"/> runs in that world before the match starts.</summary>
    internal static HeadlessMatchResult Play(HeadlessMatchSettings settings, Action? prepare = null)
    {
        var content = Starter();
        TestGame.Reset();
        RoomService.UseClient(new RoomClient());
        GameBootstrap.Create(content, storeKey: "0123456789abcdef");
        prepare?.Invoke();
        TestGame.Host.Step(HeadlessMatch.FrameTime);
        try
        {
            return HeadlessMatch.Run(TestGame.Host, content, settings);
        }
        finally
        {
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
        Assert.Contains(first.Scores, s => s.killCount > 0);
        Assert.Equal(first.FormatTable(), second.FormatTable());
    }

    [Theory]
    [InlineData("outpost", "TeamDeathMatch")]
    [InlineData("arena", "Survival")]
    public void EveryRuleSetOfAMapPlaysToTheEndOfItsTime(string map, string rule)
    {
        var result = Play(new HeadlessMatchSettings { Map = map, Rule = rule, Bots = 5, Seconds = 15 });
        Assert.Equal(6, result.Scores.Length);
        Assert.InRange(result.SimulatedSeconds, 15, 17);
        if (rule == "TeamDeathMatch")
            Assert.Equal([3, 3], result.Scores.GroupBy(s => s.team).OrderBy(g => g.Key).Select(g => g.Count()));
    }

    [Theory]
    [InlineData("nowhere", "DeathMatch", "unknown map 'nowhere'")]
    [InlineData("arena", "TeamDeathMatch", "map 'arena' has no rule set 'TeamDeathMatch'")]
    public void AnUnknownMapOrARuleTheMapDoesNotOfferIsRefused(string map, string rule, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => Play(new HeadlessMatchSettings { Map = map, Rule = rule }));
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void LeavingAFinishedOfflineMatchLeavesTheRewardOfThePlayersRank()
    {
        var content = Starter();
        TestGame.Reset();
        RoomService.UseClient(new RoomClient());
        GameBootstrap.Create(content, storeKey: "0123456789abcdef");
        TestGame.Host.Step(HeadlessMatch.FrameTime);
        try
        {
            var result = HeadlessMatch.Run(TestGame.Host, content, new HeadlessMatchSettings { Bots = 3, Seconds = 10 });
            int rank = Array.FindIndex(result.Scores, s => s.playerName == "Player") + 1;
            Assert.Equal(0, MatchRewardHandler.lastMatchRank);
            GameNetworkManager.Singleton!.LeaveRoom();
            TestGame.Host.Step(HeadlessMatch.FrameTime);
            Assert.Equal(rank, MatchRewardHandler.lastMatchRank);
            Assert.NotNull(MatchRewardHandler.lastMatchReward);
        }
        finally
        {
            World.Reset();
        }
    }

    // The bench plays 5 minutes per map (match-bots); this is its short form: two minutes on each
    // map, where nobody stands still for more than 5 s and nearly every bot has fought.
    [Theory]
    [InlineData("arena")]
    [InlineData("outpost")]
    public void BotsFightAndKeepMovingOnEveryMap(string map)
    {
        var result = Play(new HeadlessMatchSettings { Map = map, Bots = 8, Seconds = 120, Seed = 1, Track = true });
        var bots = result.Fighters.Where(f => f.IsBot).ToList();
        Assert.Equal(8, bots.Count);
        Assert.True(bots.Count(b => b.Kills + b.Deaths > 0) >= 6, "fewer than 6 of 8 bots killed or died in two minutes");
        Assert.All(result.Fighters, b => Assert.True(b.LongestStill <= 5f, $"{b.Name} stood {b.LongestStill:0.0} s at {b.StillAt}"));
        Assert.True(bots.Sum(b => b.Kills) >= 8, $"only {bots.Sum(b => b.Kills)} kills in two minutes");
    }

    // Outpost's teams start at opposite ends, farther apart than a bot sees: bots that only wandered
    // met a handful of times in five minutes. Seeking the enemy side, they fight as on the arena.
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void OutpostTeamsCrossTheMapToFight(int seed)
    {
        var result = Play(new HeadlessMatchSettings { Map = "outpost", Rule = "TeamDeathMatch", Bots = 9, Seconds = 150, Seed = seed });
        int kills = result.Scores.Sum(s => s.killCount);
        Assert.True(kills >= 15, $"only {kills} kills in two and a half minutes");
        // The totals under the clock are the table's sums, as printed.
        int Sum(byte team) => result.Scores.Where(s => s.team == team).Sum(s => s.killCount);
        Assert.Equal((Sum(1), Sum(2)), result.TeamKills);
        Assert.EndsWith($"team kills  A {Sum(1)}  B {Sum(2)}\n", result.FormatTable(), StringComparison.Ordinal);
    }
}

public class MatchSceneTests
{
    // The room loads a map as a scene, whose objects wake only after its builder returns.
    [Theory]
    [InlineData("arena")]
    [InlineData("outpost")]
    public void AMapLoadedAsASceneHasAWalkableGridAndAGameplayManager(string id)
    {
        var content = ContentLoader.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        TestGame.Reset();
        try
        {
            var map = content.Maps.Single(m => m.GetId() == id);
            MapSceneBuilder.RegisterAll(content.Maps);
            MatchSceneSetup.Install(new GameObject("catalog").AddComponent<GameInstance>(), content.Attributes);
            SceneManager.LoadScene(map.scene.sceneName);
            TestGame.Host.Step(0.02f);

            var spawns = map.layout!.spawnAreas;
            Assert.True(NavMesh.SamplePosition(spawns[0].position, out var from, 1f, NavMesh.AllAreas));
            Assert.True(NavMesh.SamplePosition(spawns[^1].position, out var to, 1f, NavMesh.AllAreas));
            var path = new NavMeshPath();
            Assert.True(NavMesh.CalculatePath(from.position, to.position, NavMesh.AllAreas, path));
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
            var rules = GameplayManager.Singleton;
            Assert.NotNull(rules);
            Assert.Equal(spawns.Count, rules.characterSpawnAreas.Length);
            Assert.Equal(content.Attributes.Count, rules.Attributes.Count);
        }
        finally
        {
            World.Reset();
        }
    }
}
