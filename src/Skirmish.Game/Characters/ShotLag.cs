namespace Skirmish.Game.Characters;

/// <summary>
/// How a copy of a shot from another client catches up with the shooter: it flies
/// <see cref="FastForward"/> seconds ahead so it is not seen late, and on the master its victims
/// are looked up <see cref="Rewind"/> seconds back in their position histories, where the shooter
/// saw them. Times are in the history's clock: when a character's state reaches this client.
/// <see cref="Behind"/> is how long ago the owner started the move, as best known here: a copy that
/// plays a move late shortens the move by it, so it keeps the owner's pace and its queue of moves
/// does not grow late.
/// </summary>
public readonly record struct ShotLag(float FastForward, float Rewind, float Behind = 0f)
{
    /// <summary>Furthest a victim is looked up behind what this client shows of it.</summary>
    public const float MaxRewind = 0.2f;

    /// <summary>Furthest a remote shot is moved ahead.</summary>
    public const float MaxFastForward = 0.25f;

    public static readonly ShotLag None = default;

    /// <summary>
    /// A move the shooter started at <paramref name="startedAt"/> (this client's time, best-case
    /// arrival), played here at <paramref name="now"/>. The shot is older than that by the one-way
    /// trip, about half of both round trips. The shooter saw the others
    /// <paramref name="shooterViewDelay"/> behind its own state stream, and their states reached it a
    /// round trip later than they reach the histories here.
    /// </summary>
    public static ShotLag For(double startedAt, double now, float shooterViewDelay, float shooterRoundTrip, float localRoundTrip, bool resolveHere)
    {
        if (!double.IsFinite(startedAt) || startedAt <= 0 || startedAt > now + 1)
            return None;
        double late = Math.Max(0, now - startedAt);
        float ahead = (float)Math.Clamp(late + (shooterRoundTrip + localRoundTrip) / 2, 0, MaxFastForward);
        float rewind = resolveHere ? (float)Math.Max(0, late - ahead + shooterViewDelay + shooterRoundTrip) : 0f;
        float behind = (float)Math.Max(0, late + (shooterRoundTrip + localRoundTrip) / 2);
        return new ShotLag(ahead, rewind, behind);
    }
}
