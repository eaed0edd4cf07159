/*
 * Drives a battle royale manager with short timings through simulated frames and checks its
 * stages, drops, zone damage, permissions and takeover by a new master. The constructor swaps the
 * fixture's rule object for this manager, Rider puts the drop component on a ready character, and
 * each test then runs the world until the stage it needs. Stages follow one another by countdown,
 * so a test has to pass through the earlier ones to reach a later one. MatchState.Provider is
 * static state: tests that replace it put the old one back in a finally block.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Economy;
using Skirmish.Game.Rules;
using Skirmish.Game.Tests.Characters;

namespace Skirmish.Game.Tests.Rules;

/// <summary>The battle royale manager in an offline world with real characters: the wait, drops, zone damage and permissions.</summary>
public sealed class BRGameplayManagerTests : IDisposable
{
    private readonly CharacterFixture f = WorldItems.Fixture();
    /// <summary>
    /// Not readonly, because the takeover test destroys this manager and builds a second one in its
    /// place.
    /// </summary>
    private BRGameplayManager m;

    public BRGameplayManagerTests()
    {
        // The fixture's own rule object goes before the new manager is made, so the two never run
        // side by side.
        EngineObject.DestroyImmediate(f.Rules.gameObject);
        m = NewManager();
    }

    /// <summary>
    /// The numbers are chosen to overlap: the route is 120 m in 12 s, so 10 m/s, and the drop area
    /// spans x from -20 to 20. The spawner is therefore over it from about 4 s to 8 s into the drop
    /// stage, while the first shrink runs from about 7 s to 11 s. Changing one duration can move
    /// the moments that several tests rely on.
    /// </summary>
    private static BRGameplayManager NewManager() =>
        TestGame.Make<BRGameplayManager>(r =>
        {
            // Without this a character could still be protected when the zone tests measure lost
            // hit points.
            r.invincibleDuration = 0f;
            r.waitForPlayersDuration = 3f;
            r.waitForFirstCircleDuration = 5f;
            var drop = new GameObject("drop").AddComponent<SimpleCubeData>();
            drop.transform.position = new Vector3(0, 30, 0);
            drop.size = new Vector3(40, 10, 40);
            r.spawnableArea = drop;
            var route = new GameObject("route").AddComponent<SimpleLineData>();
            route.fromPoint = new Vector3(-60, 30, 0);
            route.toPoint = new Vector3(60, 30, 0);
            var circle = new GameObject("circle").AddComponent<SimpleSphereData>();
            circle.radius = 10f;
            var last = new GameObject("last").AddComponent<SimpleSphereData>();
            last.radius = 4f;
            r.patterns = [new BRPattern
            {
                // The zone goes from radius 10 to 4 in 4 s, 1.5 m a second. The last circle needs
                // no shrinkDuration, since no circle follows it.
                spawnerMovement = route, spawnerMoveDuration = 12f,
                circles = [new BRCircle { circleData = circle, shrinkDelay = 2f, shrinkDuration = 4f, hpRateDps = 0.25f }, new BRCircle { circleData = last, shrinkDelay = 1f, hpRateDps = 0.5f }],
            }];
        });

    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so each
    /// test gets its own fixture and manager.
    /// </summary>
    public void Dispose()
    {
        f.Dispose();
    }

    /// <summary>
    /// Does not enter the character in SpawningCharacters; tests that depend on that list add their
    /// riders themselves.
    /// </summary>
    private BRCharacterEntityExtra Rider(Vector3 at, bool bot = false)
    {
        var c = f.Ready(at, bot);
        var extra = c.gameObject.AddComponent<BRCharacterEntityExtra>();
        return extra;
    }

    private void RunUntil(Func<bool> condition, float maxSeconds = 60f) => f.RunUntil(condition, maxSeconds);

    [Fact]
    public void TheOwnersRankComesOnScreenAMomentAfterItArrives()
    {
        var me = Rider(Vector3.Zero);
        // The rank panel belongs to the local player, so a wrong setup should fail here and not
        // later at the screen.
        Assert.Same(me.CacheCharacterEntity, Skirmish.Game.Network.BaseNetworkGameCharacter.Local);
        var hud = Skirmish.Game.Screens.BRHudBuilder.Build(new Vector2(100, 100));
        f.Run(0.1f);
        me.RpcRankResult(3);
        // Half a second is shorter than the delay, so the rank has arrived but must not show yet.
        // The next run adds the full delay on top, which puts the second check safely past it.
        f.Run(0.5f);
        Assert.Equal(0, me.ShownRank);
        Assert.False(hud.uiRankResult!.activeSelf);
        f.Run(BRCharacterEntityExtra.RankResultDelayMilliseconds / 1000f);
        Assert.Equal(3, me.ShownRank);
        Assert.True(hud.uiRankResult.activeSelf);
        Assert.StartsWith("3", hud.textRank!.text);
    }

    private sealed class EndedMatch : Skirmish.Game.Network.IMatchState
    {
        public bool IsMatchEnded => true;
        public bool IsTeamGameplay => false;
    }

    [Fact]
    public void TheRankPanelMakesWayForTheFinalTableOnceTheMatchIsOver()
    {
        var me = Rider(Vector3.Zero);
        var hud = Skirmish.Game.Screens.BRHudBuilder.Build(new Vector2(100, 100));
        me.RpcRankResult(2);
        f.Run(BRCharacterEntityExtra.RankResultDelayMilliseconds / 1000f + 0.5f);
        Assert.True(hud.uiRankResult!.activeSelf);
        // The provider is shared by all tests, so it is kept here and restored even if an
        // assertion fails; otherwise later tests would see a finished match.
        var provider = Skirmish.Game.Network.MatchState.Provider;
        try
        {
            // The player fell second to last: the match ends before the panel's delay is out, or after it.
            Skirmish.Game.Network.MatchState.Provider = () => new EndedMatch();
            f.Run(0.2f);
            Assert.False(hud.uiRankResult.activeSelf);
            // Only the panel is switched off; its text stays as it was.
            Assert.StartsWith("2", hud.textRank!.text);
        }
        finally
        {
            Skirmish.Game.Network.MatchState.Provider = provider;
        }
    }

    [Fact]
    public void TheDropStageStartsOnTheFrameAfterTheLastTickOfTheWait()
    {
        var seen = new List<(float Countdown, BRState State)>();
        for (int i = 0; i < 40; i++)
        {
            // The gathered time goes 0.3, 0.6, 0.9, 1.2, so the fourth frame passes one second and
            // ticks. Three ticks take about 3.6 s, well inside the 40 frames.
            TestGame.Host.Step(0.3f);
            seen.Add((m.currentCountdown, m.currentState));
        }
        // A tick comes each time more than a second has gathered (every fourth 0.3 s frame); the remainder is dropped.
        var ticks = Enumerable.Range(1, seen.Count - 1).Where(i => seen[i].State == BRState.WaitingForPlayers && seen[i].Countdown < seen[i - 1].Countdown).ToList();
        // One tick for each second of the 3 s wait; ticks of the next stage are left out by the
        // state filter.
        Assert.Equal(3, ticks.Count);
        // Compares the gaps and not the frame numbers, since time gathered before the loop may
        // shift the first tick.
        Assert.Equal([4, 4], [ticks[1] - ticks[0], ticks[2] - ticks[1]]);
        // The third tick ends the wait; the drop stage comes on the frame after it.
        int third = ticks[2];
        Assert.Equal((0f, BRState.WaitingForPlayers), seen[third]);
        // The new stage starts with its full 5 s, with nothing taken off on the frame it begins.
        Assert.Equal((5f, BRState.WaitingForFirstCircle), seen[third + 1]);
    }

    [Fact]
    public void DuringTheWaitCharactersPlayButNobodyIsHurtAndAfterItRidersCannotAttack()
    {
        var a = Rider(new Vector3(0, 0, 0));
        f.Run(0.2f);
        Assert.Equal(BRState.WaitingForPlayers, m.currentState);
        Assert.True(a.CacheCharacterEntity!.enabled);
        Assert.True(m.CanAttack(a.CacheCharacterEntity));
        Assert.False(m.CanReceiveDamage(a.CacheCharacterEntity, null));
        RunUntil(() => m.currentState == BRState.WaitingForFirstCircle);
        // Gives the rider a few frames to react to the new stage before its state is read.
        f.Run(0.1f);
        Assert.False(a.CacheCharacterEntity.enabled);
        Assert.True(a.CacheCharacterEntity.IsHidding);
        Assert.False(m.CanAttack(a.CacheCharacterEntity));
    }

    [Fact]
    public void PlayersStillRidingAreDroppedWhereTheSpawnerLeavesTheDropArea()
    {
        var riders = new[] { Rider(new Vector3(2, 0, 0)), Rider(new Vector3(-2, 0, 0)) };
        RunUntil(() => m.currentState == BRState.WaitingForFirstCircle);
        m.SpawningCharacters.AddRange(riders);
        RunUntil(() => m.IsSpawnerInsideSpawnableArea());
        // Half a second over the area without a drop shows that being there is not enough: a
        // player has to ask or be forced.
        f.Run(0.5f);
        Assert.All(riders, r => Assert.False(r.isSpawned));
        // A drop asked for while over the area goes ahead; the other rider waits for the forced drop.
        riders[0].CmdCharacterSpawn();
        Assert.True(riders[0].isSpawned);
        RunUntil(() => riders[1].isSpawned);
        var exit = m.GetSpawnerPosition();
        Assert.False(m.IsSpawnerInsideSpawnableArea());
        var at = riders[1].transform.position;
        // 2.5 m is the allowed spread around the spawner. The extra 0.5 m along X covers 0.05 s of
        // flight at 10 m/s between the drop and this reading; the route does not move along Z, so
        // no slack is needed there.
        Assert.InRange(at.X - exit.X, -2.5f - 0.5f, 2.5f + 0.5f);
        Assert.InRange(at.Z - exit.Z, -2.5f, 2.5f);
        Assert.True(riders[1].CacheCharacterEntity!.enabled);
        // Once out of the area, asking does nothing for someone who has not dropped.
        var late = Rider(new Vector3(0, 0, 5));
        late.CmdCharacterSpawn();
        Assert.False(late.isSpawned);
    }

    [Fact]
    public void EachBotPicksItsOwnMomentAcrossTheDropAreaAndLandsWhereTheSpawnerWasThen()
    {
        // The route crosses the 20 m area at 10 m/s: 4 s over it, of which the last 1.5 are kept clear.
        var bots = new[] { Rider(new Vector3(0, 0, 3), bot: true), Rider(new Vector3(0, 0, -3), bot: true), Rider(new Vector3(3, 0, 0), bot: true) };
        RunUntil(() => m.currentState == BRState.WaitingForFirstCircle);
        RunUntil(() => m.IsSpawnerInsideSpawnableArea());
        // Bot delays count from the moment the spawner enters the area, so this is the zero for
        // the times checked below.
        float reached = Time.unscaledTime;
        float entryX = m.GetSpawnerPosition().X;
        Assert.Equal(4f, m.SecondsLeftOverDropArea(), 0.1f);
        foreach (var bot in bots)
        {
            Assert.InRange(bot.botRandomSpawn, BRGameplayManager.BotDropMinDelay, 4f - BRGameplayManager.BotDropMargin + 0.05f);
            Assert.False(bot.isSpawned);
        }
        // Earliest first, because time only runs forward: waiting for a late bot would run past an
        // earlier one's drop and measure the wrong moment.
        foreach (var bot in bots.OrderBy(b => b.botRandomSpawn))
        {
            RunUntil(() => bot.isSpawned);
            Assert.Equal(bot.botRandomSpawn, Time.unscaledTime - reached, 0.05f);
            // A bot with a delay of 1.5 s should land about 15 m past the entry point, give or
            // take the spread.
            Assert.InRange(bot.transform.position.X - (entryX + 10f * bot.botRandomSpawn), -3f, 3f);
        }
        RunUntil(() => bots[0].isGroundOnce, 10f);
        Assert.True(m.CanAttack(bots[0].CacheCharacterEntity!));
    }

    [Fact]
    public void OutsideTheZoneACharacterLosesItsShareEverySecondAndOnTheBorderNothing()
    {
        // 15 m lies outside the first circle of radius 10, while the other character stands
        // exactly on its edge, which counts as inside.
        var outside = Rider(new Vector3(15, 0, 0));
        var border = Rider(new Vector3(0, 0, 10));
        RunUntil(() => m.currentState == BRState.WaitingForFirstCircle);
        outside.ServerCharacterSpawn();
        border.ServerCharacterSpawn();
        RunUntil(() => m.currentState == BRState.ShrinkDelaying);
        foreach (var (e, at) in new[] { (outside, new Vector3(15, 0, 0)), (border, new Vector3(0, 0, 10)) })
        {
            // Movement is turned off and both are put back in place, since the drop has moved them
            // and falling or walking would spoil the distances.
            e.CacheCharacterEntity!.CacheCharacterMovement.enabled = false;
            e.transform.position = at;
        }
        int total = outside.CacheCharacterEntity!.TotalHp;
        int before = outside.CacheCharacterEntity.Hp;
        // Just over a second holds exactly one damage tick, and the 2 s shrink delay keeps the
        // radius at 10 meanwhile.
        f.Run(1.05f);
        // The loss is rounded up: of 135 total hit points a quarter is 33.75, so 34 are lost.
        Assert.Equal(before - (int)MathF.Ceiling(0.25f * total), outside.CacheCharacterEntity.Hp);
        Assert.Equal(total, border.CacheCharacterEntity!.Hp);
    }

    [Fact]
    public void TheZoneHurtsNobodyOnceTheMatchIsOver()
    {
        // The winner often stands outside the last, tiny circle: it must not fall after winning.
        var winner = Rider(new Vector3(15, 0, 0));
        RunUntil(() => m.currentState == BRState.WaitingForFirstCircle);
        winner.ServerCharacterSpawn();
        RunUntil(() => m.currentState == BRState.ShrinkDelaying);
        winner.CacheCharacterEntity!.CacheCharacterMovement.enabled = false;
        winner.transform.position = new Vector3(15, 0, 0);
        var provider = Skirmish.Game.Network.MatchState.Provider;
        try
        {
            Skirmish.Game.Network.MatchState.Provider = () => new EndedMatch();
            // Long enough for several damage ticks, each of which would take a quarter of the hit
            // points if the match were still on.
            f.Run(3.05f);
            Assert.Equal(winner.CacheCharacterEntity.TotalHp, winner.CacheCharacterEntity.Hp);
        }
        finally
        {
            Skirmish.Game.Network.MatchState.Provider = provider;
        }
    }

    [Fact]
    public void AMasterThatComesBackTakesTheStageOnWithTheZoneWhereItWasNoSecondDropAndTheDeadStayingOut()
    {
        var (dead, alive, riding) = (Rider(new Vector3(2, 0, 0)), Rider(new Vector3(-2, 0, 0)), Rider(new Vector3(0, 0, 2)));
        RunUntil(() => m.currentState == BRState.WaitingForFirstCircle);
        m.SpawningCharacters.AddRange([dead, alive, riding]);
        dead.ServerCharacterSpawn();
        alive.ServerCharacterSpawn();
        dead.CacheCharacterEntity!.Hp = 0;
        // The rank must be given before the stage is kept, so that the new master has an already
        // ranked death to deal with.
        RunUntil(() => dead.RankGiven);
        RunUntil(() => m.currentState == BRState.Shrinking);
        f.Run(0.5f);
        // About 7.5 s into the route the spawner is near x = 15, still short of the edge at 20, so
        // one rider is left on board.
        Assert.True(m.IsSpawnerInsideSpawnableArea());
        Assert.False(riding.isSpawned);
        // Taken in the same frame as the values below, so the two can be compared after the
        // takeover.
        var kept = m.KeptStage();
        var (state, circle, radius, center, countdown, spawner) = (m.currentState, m.currentCircle, m.currentRadius, m.currentCenterPosition, m.currentCountdown, m.GetSpawnerPosition());

        // the new master: a manager of its own, and fighters who know nothing of the drop
        EngineObject.DestroyImmediate(m.gameObject);
        // The characters are collected first because they are reached through the components
        // destroyed next. They live on with their hit points, so the dead one stays dead while all
        // knowledge of the drop is lost.
        var fighters = new[] { dead, alive, riding }.Select(e => e.CacheCharacterEntity!).ToArray();
        foreach (var e in new[] { dead, alive, riding })
            EngineObject.DestroyImmediate(e);
        (dead, alive, riding) = (fighters[0].gameObject.AddComponent<BRCharacterEntityExtra>(), fighters[1].gameObject.AddComponent<BRCharacterEntityExtra>(), fighters[2].gameObject.AddComponent<BRCharacterEntityExtra>());
        m = NewManager();
        f.Run(0.05f);
        Assert.Equal(BRState.WaitingForPlayers, m.currentState);
        var ranked = new List<BRCharacterEntityExtra>();
        // Subscribed only after the first ranking, so an entry for the dead character here would
        // mean a second rank.
        BRGameplayManager.RankGiven += (e, _) => ranked.Add(e);
        Assert.True(m.TakeBackStage(kept));
        Assert.Equal((state, circle, countdown), (m.currentState, m.currentCircle, m.currentCountdown));
        // the room keeps the once-a-second countdowns: the route and the shrink are at most a second behind
        Assert.InRange(spawner.X - m.GetSpawnerPosition().X, 0f, 10.5f);
        f.Run(0.05f);
        // Up to one second of shrinking may be undone, (10 - 4) / 4 = 1.5 m, so the radius may be
        // larger than before but not smaller.
        Assert.InRange(m.currentRadius - radius, 0f, (m.startShrinkRadius - m.nextRadius) / m.currentShrinkDuration + 0.1f);
        Assert.Equal(center.Z, m.currentCenterPosition.Z, 0.5f);
        Assert.True(dead.isSpawned && dead.RankGiven && alive.isSpawned);
        // Only the one who had not dropped goes back on the list; the dead and the landed count as
        // spawned.
        Assert.Equal([riding], m.SpawningCharacters);
        Assert.False(riding.isSpawned);

        // the zone closes on, the rider is dropped as the spawner leaves, and the dead is neither ranked again nor back
        RunUntil(() => riding.isSpawned, 10f);
        Assert.False(m.IsSpawnerInsideSpawnableArea());
        RunUntil(() => m.currentState == BRState.LastCircle, 10f);
        Assert.DoesNotContain(dead, ranked);
        Assert.True(fighters[0].IsDead);
        // Data that does not form a kept stage is refused with false.
        Assert.False(m.TakeBackStage([1, 2]));
    }

    [Fact]
    public void NobodyRespawns() => Assert.False(m.CanRespawn(Rider(Vector3.Zero).CacheCharacterEntity!));

    /// <summary>
    /// The first rank that has a reward wins. In { 1, 2, 1 } the later calls change nothing; in {
    /// 30, 3 } rank 30 is beyond the three rewards and records nothing, so 3 still counts; 0 is not
    /// a place.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2 }, 2)]
    [InlineData(new[] { 1, 2, 1 }, 1)]
    [InlineData(new[] { 30, 3 }, 3)]
    [InlineData(new[] { 0 }, 0)]
    public void TheRankRewardIsRecordedOncePerMatch(int[] ranks, int recorded)
    {
        // Places 1 to 3 pay 100, 200 and 300, and each has a single entry, so the weighted draw
        // has one possible outcome.
        var rule = new BattleRoyaleNetworkGameRule
        {
            rewards = [.. Enumerable.Range(1, 3).Select(r => new MatchReward { rewards = [new AdsReward { currencies = [new Skirmish.Game.Data.InGameCurrency("GOLD", 100 * r)], randomWeight = 1 }] })],
        };
        foreach (int rank in ranks)
            rule.SetRewards(rank);
        Assert.Equal(recorded, MatchRewardHandler.lastMatchRank);
        // With nothing recorded there is no reward to read.
        if (recorded > 0)
            Assert.Equal(100 * recorded, MatchRewardHandler.lastMatchReward!.currencies[0].amount);
    }
}
