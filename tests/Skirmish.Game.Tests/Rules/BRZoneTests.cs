using System.Numerics;
using Skirmish.Game.Rules;

namespace Skirmish.Game.Tests.Rules;

public class BRZoneTests
{
    private static readonly ZoneCircle[] Three =
    [
        new(new Vector3(0, 0, 0), 60f, 10f, 20f, 0.05f),
        new(new Vector3(10, 0, 0), 30f, 8f, 10f, 0.1f),
        new(new Vector3(15, 0, 5), 10f, 5f, 5f, 0.25f),
    ];

    /// <summary>Runs the stage step as the master does: a step, then the countdown runs out.</summary>
    private static List<BRStage> Stages(IReadOnlyList<ZoneCircle> circles, int steps)
    {
        var s = BRStage.Waiting(30f) with { currentCountdown = 0f };
        var seen = new List<BRStage>();
        for (int i = 0; i < steps; i++)
        {
            BRZone.Step(ref s, circles, 15f);
            seen.Add(s);
            s.currentCountdown = 0f;
        }
        return seen;
    }

    [Fact]
    public void StagesFollowThePatternWithTheirLengthsZonesAndRates()
    {
        var s = Stages(Three, 7);
        Assert.Equal(
            [BRState.WaitingForFirstCircle, BRState.ShrinkDelaying, BRState.Shrinking, BRState.ShrinkDelaying, BRState.Shrinking, BRState.LastCircle, BRState.LastCircle],
            s.Select(x => x.state));
        Assert.Equal([15f, 10f, 20f, 8f, 10f, 0f, 0f], s.Select(x => x.currentDuration));
        // The first delay shows circle 0 as both current and next; each shrink shows the next circle.
        Assert.Equal((60f, 60f, 0.05f), (s[1].currentRadius, s[1].nextRadius, s[1].hpRateDps));
        Assert.Equal((60f, 30f, new Vector3(10, 0, 0)), (s[2].startShrinkRadius, s[2].nextRadius, s[2].nextCenterPosition));
        // The delay after a shrink keeps the zone where the shrink left it, with the new rate.
        Assert.Equal((1, 0.1f, 20f), (s[3].currentCircle, s[3].hpRateDps, s[3].currentShrinkDuration));
        Assert.Equal((30f, 10f, 10f), (s[4].startShrinkRadius, s[4].nextRadius, s[4].currentShrinkDuration));
        Assert.Equal((2, 0.1f), (s[5].currentCircle, s[5].hpRateDps));
    }

    [Fact]
    public void WithoutCirclesTheZoneIsNeverShownAndWithOneItNeverShrinks()
    {
        var none = Stages([], 3);
        Assert.Equal(BRState.LastCircle, none[1].state);
        Assert.Equal(0f, none[1].currentRadius);

        var one = Stages([Three[0]], 4);
        Assert.Equal([BRState.WaitingForFirstCircle, BRState.ShrinkDelaying, BRState.LastCircle, BRState.LastCircle], one.Select(x => x.state));
        Assert.Equal(60f, one[3].currentRadius);
    }

    [Fact]
    public void AStageWaitsForItsCountdown()
    {
        var s = BRStage.Waiting(30f) with { currentCountdown = 0.5f };
        Assert.False(BRZone.Step(ref s, Three, 15f));
        Assert.Equal(BRState.WaitingForPlayers, s.state);
        s.currentCountdown = 0f;
        Assert.True(BRZone.Step(ref s, Three, 15f));
        Assert.Equal(BRState.WaitingForFirstCircle, s.state);
    }

    [Theory]
    // countdown left of a 20 s shrink from r 60 at (0,0,0) to r 30 at (10,0,0): radius, centre x
    [InlineData(20f, 60f, 0f)]
    [InlineData(10f, 45f, 5f)]
    [InlineData(5f, 37.5f, 7.5f)]
    [InlineData(0f, 30f, 10f)]
    [InlineData(-3f, 30f, 10f)]
    [InlineData(25f, 60f, 0f)]
    public void TheZoneShrinksLinearlyByTheSmoothCountdown(float countdown, float radius, float x)
    {
        var s = new BRStage
        {
            state = BRState.Shrinking, currentShrinkDuration = 20f, startShrinkRadius = 60f, nextRadius = 30f,
            startShrinkCenterPosition = Vector3.Zero, nextCenterPosition = new Vector3(10, 0, 0),
        };
        var (r, c) = BRZone.Shrink(s, countdown);
        Assert.Equal(radius, r, 3);
        Assert.Equal(x, c.X, 3);
    }

    [Fact]
    public void OutsideAShrinkTheZoneStaysPut()
    {
        var s = new BRStage { state = BRState.ShrinkDelaying, currentRadius = 40f, currentCenterPosition = new Vector3(3, 0, 4), nextRadius = 10f };
        Assert.Equal((40f, new Vector3(3, 0, 4)), BRZone.Shrink(s, 2f));
    }

    [Theory]
    // position, rate, total hp -> hit points lost this second
    [InlineData(5f, 0f, 0f, 0.25f, 100, 0)]     // inside
    [InlineData(10f, 0f, 0f, 0.25f, 100, 0)]    // exactly on the border
    [InlineData(6f, 50f, 8f, 0.25f, 100, 0)]    // height does not count: 10 m away on the ground
    [InlineData(10.01f, 0f, 0f, 0.25f, 100, 25)]
    [InlineData(30f, 0f, 0f, 0.033f, 100, 4)]   // rounded up
    [InlineData(30f, 0f, 0f, 0.1f, 135, 14)]
    [InlineData(30f, 0f, 0f, 0f, 100, 0)]
    public void ZoneDamageIsAShareOfTotalHitPointsOutsideOnly(float x, float y, float z, float rate, int totalHp, int expected) =>
        Assert.Equal(expected, BRZone.ZoneDamage(new Vector3(x, y, z), Vector3.Zero, 10f, rate, totalHp));

    [Theory]
    // spawner x, z (area centred at the origin, 100 wide along X, 60 deep along Z) -> over the area
    [InlineData(0f, 0f, true)]
    [InlineData(30f, 0f, true)]
    [InlineData(30.5f, 0f, false)]   // the smaller half bounds the straight-line distance
    [InlineData(20f, 20f, true)]
    [InlineData(25f, 20f, false)]
    public void TheDropAreaIsBoundedByItsSmallerHalf(float x, float z, bool inside) =>
        Assert.Equal(inside, BRZone.IsInsideDropArea(new Vector3(x, 40, z), new Vector3(0, 40, 0), new Vector3(100, 10, 60)));

    [Theory]
    [InlineData(60f, 0f)]
    [InlineData(30f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(-5f, 1f)]
    [InlineData(70f, 0f)]
    public void TheSpawnerFliesItsRouteByTheCountdown(float countdown, float t)
    {
        var from = new Vector3(-80, 40, -20);
        var to = new Vector3(80, 40, 20);
        var at = BRZone.SpawnerPosition(from, to, 60f, countdown);
        Assert.Equal(Vector3.Lerp(from, to, t).X, at.X, 3);
        Assert.Equal(Vector3.Lerp(from, to, t).Z, at.Z, 3);
    }

    [Theory]
    // route along X at height 40 over 60 s; area of radius 50 at the middle -> seconds in and out
    [InlineData(-100f, 100f, 0f, 15f, 45f)]
    [InlineData(0f, 100f, 0f, 0f, 30f)]
    [InlineData(-100f, 100f, 60f, 0f, 0f)]
    [InlineData(-100f, -60f, 0f, 0f, 0f)]
    [InlineData(-100f, 100f, 30f, 18f, 42f)]
    public void TheDropWindowIsWhereTheRouteCrossesTheArea(float fromX, float toX, float offsetZ, float enter, float leave)
    {
        var (inAt, outAt) = BRZone.DropWindow(new Vector3(fromX, 40, offsetZ), new Vector3(toX, 40, offsetZ), 60f, new Vector3(0, 40, 0), new Vector3(100, 10, 120));
        Assert.Equal(enter, inAt, 2);
        Assert.Equal(leave, outAt, 2);
    }

    [Theory]
    // still alive after the step, deaths in the step (in order) -> their ranks
    [InlineData(1, new[] { 2 })]
    [InlineData(1, new[] { 3, 2 })]
    [InlineData(0, new[] { 2, 1 })]
    [InlineData(20, new[] { 23, 22, 21 })]
    public void DeathsInOneStepGetDistinctRanksTheFirstToFallTheLowest(int aliveAfter, int[] ranks) =>
        Assert.Equal(ranks, BRZone.DeathRanks(aliveAfter, ranks.Length));

    [Theory]
    // someone at x (zone of radius 20 at the origin, 4 m margin) -> where to go
    [InlineData(10f, 10f)]
    [InlineData(40f, 16f)]
    [InlineData(-100f, -16f)]
    public void TheSafePointIsInsideTheZoneOnTheWayToItsCentre(float x, float expectedX)
    {
        var p = BRZone.SafePoint(new Vector3(x, 3, 0), Vector3.Zero, 20f, 4f);
        Assert.Equal(expectedX, p.X, 3);
        Assert.Equal(0f, p.Y);
    }
}
