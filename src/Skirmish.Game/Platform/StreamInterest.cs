using System.Numerics;

namespace Skirmish.Game.Platform;

/// <summary>
/// Which observed views go into this tick's stream update: a view near one of the watching
/// players goes every tick, a far one every <see cref="farInterval"/>th tick, and a view that
/// comes near goes out at once. The room service relays an update to the whole room, so "near"
/// means near any watcher: what nobody is close to is sent less often.
/// </summary>
public sealed class StreamInterest
{
    /// <summary>Within this distance (on the ground) of a watcher a view is near.</summary>
    public float nearDistance = 30f;
    /// <summary>A far view goes out every this many ticks.</summary>
    public int farInterval = 4;
    /// <summary>Where the other players' characters stand (the ones that can see what is sent).</summary>
    public Func<IReadOnlyList<Vector3>> watchers = static () => [];

    /// <summary>
    /// When set, each other player gets an update of its own with what is near it (its position
    /// null: everything, as for a player without a character), so what a client receives grows
    /// with what it can see rather than with the room.
    /// </summary>
    public Func<IReadOnlyList<(int Actor, Vector3? Position)>>? receivers;

    private readonly Dictionary<(int View, int Actor), long> sentTo = [];

    private readonly Dictionary<int, (long LastSent, bool WasNear)> state = [];
    /// <summary>Views left out of the last tick (tests and benchmarks).</summary>
    public int SkippedLastTick { get; private set; }
    private IReadOnlyList<Vector3> current = [];
    private long tick;

    /// <summary>Starts a tick: the watchers are read once for all views.</summary>
    public void BeginTick()
    {
        tick++;
        current = watchers();
        SkippedLastTick = 0;
    }

    /// <summary>Whether the view at <paramref name="position"/> goes out this tick; remembers the answer.</summary>
    public bool IsDue(int viewId, Vector3 position)
    {
        bool near = IsNear(position, current, nearDistance);
        state.TryGetValue(viewId, out var s);
        bool known = s.LastSent != 0;
        bool due = Due(near, known, tick, s.LastSent, farInterval);
        state[viewId] = (due ? tick : s.LastSent, near);
        if (!due)
            SkippedLastTick++;
        return due;
    }

    /// <summary>Whether the view at <paramref name="position"/> goes to <paramref name="actor"/> this tick; remembers the answer.</summary>
    public bool IsDueFor(int viewId, Vector3 position, int actor, Vector3? receiverAt)
    {
        bool near = receiverAt is not { } at || IsNear(position, at, nearDistance);
        sentTo.TryGetValue((viewId, actor), out long last);
        bool due = Due(near, last != 0, tick, last, farInterval);
        if (due)
            sentTo[(viewId, actor)] = tick;
        else
            SkippedLastTick++;
        return due;
    }

    /// <summary>Forgets a view that went (its id may be used again).</summary>
    public void Forget(int viewId)
    {
        state.Remove(viewId);
        foreach (var key in sentTo.Keys.Where(k => k.View == viewId).ToList())
            sentTo.Remove(key);
    }

    private static bool IsNear(Vector3 position, Vector3 watcher, float distance)
    {
        float dx = watcher.X - position.X, dz = watcher.Z - position.Z;
        return dx * dx + dz * dz <= distance * distance;
    }

    /// <summary>Near (including just come near): every tick; far: once per interval; never sent: at once.</summary>
    public static bool Due(bool near, bool sentBefore, long tick, long lastSent, int farInterval) =>
        near || !sentBefore || tick - lastSent >= Math.Max(1, farInterval);

    public static bool IsNear(Vector3 position, IReadOnlyList<Vector3> watchers, float distance)
    {
        float d2 = distance * distance;
        for (int i = 0; i < watchers.Count; i++)
        {
            float dx = watchers[i].X - position.X, dz = watchers[i].Z - position.Z;
            if (dx * dx + dz * dz <= d2)
                return true;
        }
        return false;
    }
}
