using Skirmish.Game.Data;

namespace Skirmish.Game.Characters;

/// <summary>When an attack move launches and ends, in seconds from its start.</summary>
public static class AttackTiming
{
    /// <summary>The launch moment: the launch time, never past the move's end, played at its speed.</summary>
    public static float LaunchDelay(AttackAnimation move)
    {
        float launch = MathF.Min(move.launchDuration, move.animationDuration);
        return launch / move.speed;
    }

    /// <summary>From the launch to the end of the move.</summary>
    public static float AfterLaunchDelay(AttackAnimation move)
    {
        float launch = MathF.Min(move.launchDuration, move.animationDuration);
        return (move.animationDuration - launch) / move.speed;
    }
}
