using System.Numerics;

namespace Skirmish.Game.Rules;

/// <summary>The zone and stage values the master publishes; plain data so the rules below are functions of it.</summary>
public record struct BRStage
{
    public BRState state;
    public int currentCircle;
    public float currentRadius;
    public Vector3 currentCenterPosition;
    public float nextRadius;
    public Vector3 nextCenterPosition;
    public float currentDuration;
    public float currentCountdown;
    public float hpRateDps;
    public float startShrinkRadius;
    public Vector3 startShrinkCenterPosition;
    public float currentShrinkDuration;

    /// <summary>The values a map starts with: waiting, no zone.</summary>
    public static BRStage Waiting(float waitForPlayersDuration) => new()
    {
        state = BRState.WaitingForPlayers,
        currentDuration = waitForPlayersDuration,
        currentCountdown = waitForPlayersDuration,
    };
}

/// <summary>
/// The battle royale rules as functions of state and time: stage transitions along a pattern,
/// the shrinking zone, damage outside it, the spawner's flight and the drop area, and ranks.
/// </summary>
public static class BRZone
{
    /// <summary>
    /// One state step: when the stage's countdown has run out, the next stage. Returns true when
    /// the wait has just ended (the caller then fills the room, seeds the map and closes it).
    /// </summary>
    public static bool Step(ref BRStage s, IReadOnlyList<ZoneCircle> circles, float waitForFirstCircleDuration)
    {
        if (s.state == BRState.LastCircle)
        {
            ToLastCircle(ref s);
            return false;
        }
        if (s.currentCountdown > 0f)
            return false;
        switch (s.state)
        {
            case BRState.WaitingForPlayers:
                s.state = BRState.WaitingForFirstCircle;
                s.currentCountdown = s.currentDuration = waitForFirstCircleDuration;
                return true;
            case BRState.WaitingForFirstCircle:
                s.currentCircle = 0;
                if (circles.Count > 0)
                {
                    var c = circles[0];
                    s.state = BRState.ShrinkDelaying;
                    s.currentCountdown = s.currentDuration = c.shrinkDelay;
                    s.hpRateDps = c.hpRateDps;
                    s.currentRadius = s.startShrinkRadius = c.radius;
                    s.currentCenterPosition = s.startShrinkCenterPosition = c.center;
                    s.nextRadius = c.radius;
                    s.nextCenterPosition = c.center;
                }
                else
                {
                    ToLastCircle(ref s);
                }
                return false;
            case BRState.ShrinkDelaying:
            {
                int k = s.currentCircle;
                if (k >= 0 && k + 1 < circles.Count)
                {
                    var c = circles[k];
                    var next = circles[k + 1];
                    s.state = BRState.Shrinking;
                    s.currentCountdown = s.currentDuration = s.currentShrinkDuration = c.shrinkDuration;
                    s.hpRateDps = c.hpRateDps;
                    s.currentRadius = s.startShrinkRadius = c.radius;
                    s.currentCenterPosition = s.startShrinkCenterPosition = c.center;
                    s.nextRadius = next.radius;
                    s.nextCenterPosition = next.center;
                }
                else
                {
                    ToLastCircle(ref s);
                }
                return false;
            }
            case BRState.Shrinking:
            {
                int k = s.currentCircle + 1;
                s.currentCircle = k;
                if (k >= 0 && k + 1 < circles.Count)
                {
                    var c = circles[k];
                    s.state = BRState.ShrinkDelaying;
                    s.currentCountdown = s.currentDuration = c.shrinkDelay;
                    s.hpRateDps = c.hpRateDps;
                }
                else
                {
                    ToLastCircle(ref s);
                }
                return false;
            }
        }
        return false;
    }

    private static void ToLastCircle(ref BRStage s)
    {
        s.state = BRState.LastCircle;
        s.currentCountdown = s.currentDuration = 0f;
    }

    /// <summary>Where a running shrink has got to, by the smooth countdown; other stages keep their zone.</summary>
    public static (float Radius, Vector3 Center) Shrink(in BRStage s, float smoothCountdown)
    {
        if (s.state != BRState.Shrinking)
            return (s.currentRadius, s.currentCenterPosition);
        float t = s.currentShrinkDuration > 0f ? (s.currentShrinkDuration - smoothCountdown) / s.currentShrinkDuration : 1f;
        t = Math.Clamp(t, 0f, 1f);
        return (s.startShrinkRadius + (s.nextRadius - s.startShrinkRadius) * t,
            s.startShrinkCenterPosition + (s.nextCenterPosition - s.startShrinkCenterPosition) * t);
    }

    /// <summary>Distance on the ground plane; height does not count.</summary>
    public static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Hit points lost in one second at <paramref name="position"/>: none inside or on the border.</summary>
    public static int ZoneDamage(Vector3 position, Vector3 center, float radius, float hpRateDps, int totalHp)
    {
        if (HorizontalDistance(position, center) <= radius)
            return 0;
        return (int)MathF.Ceiling(hpRateDps * totalHp);
    }

    /// <summary>The spawner along its route, by the smooth countdown.</summary>
    public static Vector3 SpawnerPosition(Vector3 from, Vector3 to, float duration, float smoothCountdown)
    {
        float t = duration > 0f ? (duration - smoothCountdown) / duration : 1f;
        return from + (to - from) * Math.Clamp(t, 0f, 1f);
    }

    /// <summary>
    /// Seconds into the flight at which the spawner enters and leaves the drop area (the sphere of
    /// <see cref="IsInsideDropArea"/>); both 0 when the route never crosses it.
    /// </summary>
    public static (float Enter, float Leave) DropWindow(Vector3 from, Vector3 to, float duration, Vector3 areaCenter, Vector3 areaSize)
    {
        float r = MathF.Min(areaSize.X, areaSize.Z) / 2f;
        var d = to - from;
        var m = from - areaCenter;
        float a = d.LengthSquared(), b = 2f * Vector3.Dot(m, d), c = m.LengthSquared() - r * r;
        if (duration <= 0f || a <= 1e-8f)
            return c <= 0f ? (0f, duration) : (0f, 0f);
        float disc = b * b - 4f * a * c;
        if (disc < 0f)
            return (0f, 0f);
        float root = MathF.Sqrt(disc);
        float t0 = Math.Clamp((-b - root) / (2f * a), 0f, 1f), t1 = Math.Clamp((-b + root) / (2f * a), 0f, 1f);
        return t1 > t0 ? (t0 * duration, t1 * duration) : (0f, 0f);
    }

    /// <summary>
    /// Over the drop area: the distance from the area's centre is within half its X size and half
    /// its Z size (the area sits at the spawner's height).
    /// </summary>
    public static bool IsInsideDropArea(Vector3 spawner, Vector3 areaCenter, Vector3 areaSize)
    {
        float d = Vector3.Distance(spawner, areaCenter);
        return d <= areaSize.X / 2f && d <= areaSize.Z / 2f;
    }

    /// <summary>
    /// Ranks for the deaths seen in one step, in the order they happened, when
    /// <paramref name="aliveAfter"/> are still alive: the first to fall gets the lowest rank, and no
    /// rank is given twice.
    /// </summary>
    public static int[] DeathRanks(int aliveAfter, int deaths)
    {
        var ranks = new int[Math.Max(0, deaths)];
        for (int i = 0; i < ranks.Length; i++)
            ranks[i] = aliveAfter + deaths - i;
        return ranks;
    }

    /// <summary>A safe point for someone at <paramref name="position"/>: inside the next zone (or the current one), <paramref name="margin"/> from its border.</summary>
    public static Vector3 SafePoint(Vector3 position, Vector3 center, float radius, float margin)
    {
        float reach = MathF.Max(0f, radius - margin);
        var flat = new Vector3(position.X - center.X, 0f, position.Z - center.Z);
        float d = flat.Length();
        if (d <= reach)
            return position with { Y = 0f };
        return d < 1e-4f ? center with { Y = 0f } : (center + flat / d * reach) with { Y = 0f };
    }
}
