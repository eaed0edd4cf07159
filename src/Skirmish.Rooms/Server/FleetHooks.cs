using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Server;

/// <summary>
/// What a directory asks of a fleet's control plane: it lists the fleet's regions and finds seats across
/// its room servers. Called on the server's threads; the tasks may finish on any thread.
/// </summary>
public interface IFleetFrontDoor
{
    /// <summary>The regions as last known (no waiting: a directory answers every client from it at once).</summary>
    IReadOnlyList<Region> Regions();
    Task<FleetSeat> FindSeat(FleetMessages.FindSeat request, string userId, string nickname);
    Task<IReadOnlyList<FleetMessages.LifeScore>> Leaderboard(int count);
    /// <summary>The listed rooms of a region across its servers, as their servers last reported them.</summary>
    Task<IReadOnlyList<FleetMessages.RemoteRoom>> RegionRooms(string region);
    /// <summary>Where the player of this name is, or null when it is not online.</summary>
    Task<FleetMessages.PlayerPlace?> FindPlayer(string name);
}

/// <summary>A held seat, or why there is none.</summary>
public sealed record FleetSeat(FleetMessages.SeatFound? Seat, string Error);

/// <summary>What a room server in a fleet tells its control plane. Called under the server's lock: return at once.</summary>
public interface IFleetMember
{
    void PlayerEntered(string userId, string nickname, string room);
    void PlayerLeft(string userId, string nickname, string room);
    void ScoreSubmitted(FleetMessages.LifeScore score);
}

/// <summary>A matchmade room as its server reports it: players and held seats together.</summary>
public sealed record HeldRoomStatus(string MatchKey, string Room, int Taken, int MaxPlayers, bool IsOpen, PropertyTable LobbyProperties);
