/*
 * Checks that playback speed divides both the launch point and the length of an attack, and that
 * the wait after launch is only what is left of the shortened move.
 */
using Skirmish.Game.Characters;
using Skirmish.Game.Data;

namespace Skirmish.Game.Tests.Characters;

public class AttackTimingTests
{
    [Theory]
    [InlineData(0.3f, 0.8f, 2f, 0.15f, 0.25f)]   // launch at L/S, end at A/S
    [InlineData(1.0f, 0.8f, 2f, 0.4f, 0f)]       // launch capped at the move's end
    [InlineData(0.2f, 0.5f, 1f, 0.2f, 0.3f)]
    public void AttackLaunchesAtLaunchOverSpeedAndEndsAtDurationOverSpeed(float launch, float duration, float speed, float launchAt, float afterLaunch)
    {
        // Row two would launch at 1.0 / 2 = 0.5 s, but the move ends at 0.8 / 2 = 0.4 s, so the
        // launch waits 0.4 s and nothing remains.
        var move = new AttackAnimation { launchDuration = launch, animationDuration = duration, speed = speed };
        Assert.Equal(launchAt, AttackTiming.LaunchDelay(move), 5);
        Assert.Equal(afterLaunch, AttackTiming.AfterLaunchDelay(move), 5);
    }
}
