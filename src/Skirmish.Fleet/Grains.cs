namespace Skirmish.Fleet;

/// <summary>The room server's side of the fleet, called by the matchmaker: hold a seat for a ticket.</summary>
public interface IRoomServerAgent : IGrainObserver
{
    /// <summary>True when the seat is held (the room made first if the reservation says so); false when there is none.</summary>
    Task<bool> Reserve(SeatReservation reservation);
}

/// <summary>The regions of the fleet (one grain, key 0).</summary>
public interface IRegistryGrain : IGrainWithIntegerKey
{
    Task<IReadOnlyList<RegionEntry>> Regions();
    /// <summary>A region grain's summary; a region with no servers leaves the list.</summary>
    Task Update(RegionEntry region);
}

/// <summary>The room servers of one region (key: the region code).</summary>
public interface IRegionGrain : IGrainWithStringKey
{
    Task Report(ServerAddress address, ServerLoad load, IRoomServerAgent agent, IReadOnlyList<RoomListing> rooms);
    Task Leave(string serverId);
    Task<IReadOnlyList<ServerView>> Servers();
    Task<IReadOnlyList<RoomListing>> Rooms();
}

/// <summary>Matchmaking of one region, rule set and map (key: <see cref="MatchKeys.Of"/>).</summary>
public interface IMatchmakerGrain : IGrainWithStringKey
{
    Task<MatchAnswer> Find(MatchRequest request);
    /// <summary>A server's matchmade rooms of this key, all of them: the ones missing are gone.</summary>
    Task Report(string serverId, IReadOnlyList<MatchRoomStatus> rooms);
}

/// <summary>Where one player is (key: the player's name).</summary>
public interface IPresenceGrain : IGrainWithStringKey
{
    Task Set(PresenceEntry entry);
    /// <summary>Forgets the player only if it was last seen on that server.</summary>
    Task Clear(string serverId);
    /// <summary>The player's place, or null when offline or its server left the fleet.</summary>
    Task<PresenceEntry?> Get();
}

/// <summary>Best level and score per player name of one mode (key: the mode), persisted.</summary>
public interface ILeaderboardGrain : IGrainWithStringKey
{
    /// <summary>True when the entry changed the board (a player's new best that made the top).</summary>
    Task<bool> Submit(string name, int level, int score);
    Task<IReadOnlyList<LeaderboardEntry>> Top(int count);
}
