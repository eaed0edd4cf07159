using Skirmish.Engine;

namespace Skirmish.Game.Platform;

/// <summary>
/// Master: the players' claims it refused. Each refusal is one log line naming the player and the
/// rule, at most one a second per player and rule (a flood shows as a count on the next line).
/// Refusals are held against the player, one forgiven every <see cref="ForgiveSeconds"/>; once it
/// holds <see cref="RemoveAfter"/> of them, the master removes it from the room.
/// </summary>
public static class Refusals
{
    /// <summary>Refusals held at once that remove a player when no map says otherwise.</summary>
    public const int DefaultRemoveAfter = 20;

    /// <summary>Seconds after which one held refusal is forgiven: an honest player's rare slip never adds up.</summary>
    public const double ForgiveSeconds = 10;

    /// <summary>Seconds between two log lines of one player and rule.</summary>
    public const double LogEvery = 1;

    private sealed class WorldState
    {
        public Func<int>? removeAfter;
        public readonly Dictionary<(int Actor, string Rule), (double LoggedAt, int Unlogged)> lines = [];
        public readonly Dictionary<int, (double Held, double At)> held = [];
        public readonly HashSet<int> removed = [];
        public string? room;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    /// <summary>Refusals held at once that remove a player (0: never): the map's rules say, read when a refusal comes.</summary>
    public static int RemoveAfter => Math.Max(0, State.removeAfter?.Invoke() ?? DefaultRemoveAfter);

    /// <summary>Where <see cref="RemoveAfter"/> comes from in this world (null: the default).</summary>
    public static void ReadRemoveAfterFrom(Func<int>? source) => State.removeAfter = source;

    /// <summary>
    /// Master: refuses a claim of <paramref name="actor"/>'s client under <paramref name="rule"/>.
    /// <paramref name="who"/> names the player where the caller knows better than the room (a character's name).
    /// </summary>
    public static void Refuse(int actor, string rule, string detail, string? who = null)
    {
        var state = State;
        ForgetAnotherRoom(state);
        double now = Time.unscaledTimeAsDouble;
        string name = who is { Length: > 0 } ? who : RoomService.GetPlayer(actor)?.NickName ?? "";
        if (name.Length == 0)
            name = "a player";
        var key = (actor, rule);
        if (state.lines.TryGetValue(key, out var line) && now - line.LoggedAt < LogEvery)
            state.lines[key] = (line.LoggedAt, line.Unlogged + 1);
        else
        {
            string more = line.Unlogged > 0 ? $" ({line.Unlogged} more since the last line)" : "";
            Log.Warning($"[Trust] refused {name} (actor {actor}): {rule}: {detail}{more}");
            state.lines[key] = (now, 0);
        }
        if (actor == 0 || actor == RoomService.LocalActorNumber)
            return;
        double held = Held(state, actor, now) + 1;
        state.held[actor] = (held, now);
        int removeAfter = RemoveAfter;
        // A refusal counts until it is wholly forgiven.
        if (removeAfter > 0 && Math.Ceiling(held - 1e-9) >= removeAfter && state.removed.Add(actor))
        {
            Log.Warning($"[Trust] removing {name} (actor {actor}) from the room: {removeAfter} refused claims, the last: {rule}");
            RoomService.RemovePlayer(actor, $"Removed by the host: {removeAfter} refused claims, the last: {rule}.");
        }
    }

    /// <summary>Refusals <paramref name="actor"/> holds now.</summary>
    public static double HeldBy(int actor) => Held(State, actor, Time.unscaledTimeAsDouble);

    private static double Held(WorldState state, int actor, double now) =>
        state.held.TryGetValue(actor, out var h) ? Math.Max(0, h.Held - (now - h.At) / ForgiveSeconds) : 0;

    // Actor numbers start again in another room.
    private static void ForgetAnotherRoom(WorldState state)
    {
        string? room = RoomService.CurrentRoom?.Name;
        if (room == state.room)
            return;
        state.room = room;
        state.lines.Clear();
        state.held.Clear();
        state.removed.Clear();
    }
}
