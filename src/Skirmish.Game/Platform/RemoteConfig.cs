using System.Globalization;
using Skirmish.Engine;

namespace Skirmish.Game.Platform;

/// <summary>
/// The application settings the room service publishes on connect (a directory or room server
/// started with --config KEY=VALUE). Offline, or before any server answered, it holds nothing.
/// </summary>
public static class RemoteConfig
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        public IReadOnlyDictionary<string, string>? overrideValues;
        public Skirmish.Rooms.RoomClient? hooked;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    /// <summary>Raised on the game thread when a server published new values.</summary>
    public static event Action? Changed { add => Listeners.Changed += value; remove => Listeners.Changed -= value; }

    // Listeners live with the world, so a new world (a test, a fresh start) hears nothing an earlier one subscribed.
    private sealed class WorldListeners
    {
        public Action? Changed;
    }

    private static WorldListeners Listeners => World.Current.Services.GetOrAdd(static () => new WorldListeners());


    private static IReadOnlyDictionary<string, string> Values
    {
        get
        {
            if (State.overrideValues != null)
                return State.overrideValues;
            var client = RoomService.Client;
            if (!ReferenceEquals(State.hooked, client))
            {
                if (State.hooked != null)
                    State.hooked.ServerConfigChanged -= Raise;
                State.hooked = client;
                client.ServerConfigChanged += Raise;
            }
            return client.ServerConfig;
        }
    }

    private static void Raise() => Listeners.Changed?.Invoke();

    /// <summary>The integer under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or not a whole number.</summary>
    public static int GetInt(string key, int defaultValue) =>
        Values.TryGetValue(key, out string? text) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            ? value
            : defaultValue;

    public static string? GetString(string key) => Values.TryGetValue(key, out string? text) ? text : null;

    /// <summary>Replaces what the service holds (tests); null goes back to the service.</summary>
    internal static void UseForTests(IReadOnlyDictionary<string, string>? values)
    {
        State.overrideValues = values;
        Listeners.Changed?.Invoke();
    }
}
