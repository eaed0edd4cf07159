using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Platform;

/// <summary>What the game tells a fleet of room servers, and the seats it asks one for.</summary>
public static partial class RoomService
{
    /// <summary>
    /// Master: the end of a player's life in the levelling mode, for the fleet's leaderboard. A server
    /// outside a fleet refuses it, and nothing else changes.
    /// </summary>
    public static bool SubmitScore(string playerName, int level, int score) =>
        !Client.OfflineMode && Client.SubmitScore(playerName, level, score);

    /// <summary>The address this client connected to (a region's server, or the server of a room or seat); "" and 0 when not connected.</summary>
    public static string ServerHost => Client.ServerHost;
    public static int ServerPort => Client.ServerPort;

    /// <summary>
    /// Matchmaking through the fleet's directory: a seat in a matching room on any server of
    /// <paramref name="region"/>, or in a new room made from <paramref name="create"/>. The client connects to
    /// that server and lands in the room (<see cref="CreatedRoom"/> first when it is new); a search that finds
    /// nothing ends with <see cref="SeatSearchFailed"/>. False while connected.
    /// </summary>
    public static bool FindSeat(string directoryHost, int directoryPort, string appId, string version, string region,
        RoomProperties expected, RoomSettings create, string nickname = "") =>
        Client.FindSeat([(directoryHost, directoryPort)], appId, version, region, expected.Table, create.ToOptions(), "", nickname);

    public static bool IsSeekingSeat => Client.IsSeekingSeat;

    /// <summary>No seat: no directory answered, or the fleet had none (its code and message).</summary>
    public static event Action<short, string>? SeatSearchFailed { add => FleetListeners.SeatSearchFailed += value; remove => FleetListeners.SeatSearchFailed -= value; }

    private sealed class WorldFleetListeners
    {
        public Action<short, string>? SeatSearchFailed;
    }

    private static WorldFleetListeners FleetListeners => Skirmish.Engine.World.Current.Services.GetOrAdd(static () => new WorldFleetListeners());

    private static void HookFleet(RoomClient c) => c.SeatSearchFailed += OnSeatSearchFailed;
    private static void UnhookFleet(RoomClient c) => c.SeatSearchFailed -= OnSeatSearchFailed;
    private static void OnSeatSearchFailed(short code, string message) => Guard(() => FleetListeners.SeatSearchFailed?.Invoke(code, message));
}
