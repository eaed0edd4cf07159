using System.Globalization;

namespace Skirmish.Game.Platform;

/// <summary>
/// The application settings the room service publishes on connect (a directory or room server
/// started with --config KEY=VALUE). Offline, or before any server answered, it holds nothing.
/// </summary>
public static class RemoteConfig
{
    private static IReadOnlyDictionary<string, string>? overrideValues;

    /// <summary>Raised on the game thread when a server published new values.</summary>
    public static event Action? Changed;

    private static Skirmish.Rooms.RoomClient? hooked;

    private static IReadOnlyDictionary<string, string> Values
    {
        get
        {
            if (overrideValues != null)
                return overrideValues;
            var client = RoomService.Client;
            if (!ReferenceEquals(hooked, client))
            {
                if (hooked != null)
                    hooked.ServerConfigChanged -= Raise;
                hooked = client;
                client.ServerConfigChanged += Raise;
            }
            return client.ServerConfig;
        }
    }

    private static void Raise() => Changed?.Invoke();

    /// <summary>The integer under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or not a whole number.</summary>
    public static int GetInt(string key, int defaultValue) =>
        Values.TryGetValue(key, out string? text) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            ? value
            : defaultValue;

    public static string? GetString(string key) => Values.TryGetValue(key, out string? text) ? text : null;

    /// <summary>Replaces what the service holds (tests); null goes back to the service.</summary>
    internal static void UseForTests(IReadOnlyDictionary<string, string>? values)
    {
        overrideValues = values;
        Changed?.Invoke();
    }
}
