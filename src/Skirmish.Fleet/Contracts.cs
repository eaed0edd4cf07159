namespace Skirmish.Fleet;

/// <summary>Where a room server takes players, and how many it takes.</summary>
[GenerateSerializer, Immutable]
public sealed record ServerAddress(
    [property: Id(0)] string ServerId,
    [property: Id(1)] string Region,
    [property: Id(2)] string Host,
    [property: Id(3)] int Port,
    [property: Id(4)] int Capacity);

/// <summary>A room server's load as it last reported it; CPU is the share of one core (0..cores).</summary>
[GenerateSerializer, Immutable]
public sealed record ServerLoad(
    [property: Id(0)] int Connections,
    [property: Id(1)] int Rooms,
    [property: Id(2)] int PlayersInRooms,
    [property: Id(3)] double Cpu);

/// <summary>A live room server as the registry knows it.</summary>
[GenerateSerializer, Immutable]
public sealed record ServerView(
    [property: Id(0)] ServerAddress Address,
    [property: Id(1)] ServerLoad Load,
    [property: Id(2)] IRoomServerAgent Agent);

/// <summary>A region of the fleet: its code, a server to ping, and what it holds.</summary>
[GenerateSerializer, Immutable]
public sealed record RegionEntry(
    [property: Id(0)] string Code,
    [property: Id(1)] string Host,
    [property: Id(2)] int Port,
    [property: Id(3)] int Servers,
    [property: Id(4)] int Players);

/// <summary>
/// A player's search. <see cref="Filters"/> are the expected lobby properties in their canonical text
/// form (a room matches when it has every one of them); <see cref="RoomTemplate"/> is what the room
/// server needs to make a new room, opaque to the fleet.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record MatchRequest(
    [property: Id(0)] string Region,
    [property: Id(1)] string Rule,
    [property: Id(2)] string Map,
    [property: Id(3)] IReadOnlyDictionary<string, string> Filters,
    [property: Id(4)] int MaxPlayers,
    [property: Id(5)] string UserId,
    [property: Id(6)] string Nickname,
    [property: Id(7)] byte[] RoomTemplate)
{
    /// <summary>The matchmaker that serves a region, rule set and map.</summary>
    public string MatchKey => MatchKeys.Of(Region, Rule, Map);
}

public static class MatchKeys
{
    public static string Of(string region, string rule, string map) => $"{region}/{rule}/{map}";
}

/// <summary>The matchmaker's answer: a seat held for <see cref="Ticket"/> in <see cref="Room"/> on that server, or why not.</summary>
[GenerateSerializer, Immutable]
public sealed record MatchAnswer(
    [property: Id(0)] bool Found,
    [property: Id(1)] string ServerId,
    [property: Id(2)] string Host,
    [property: Id(3)] int Port,
    [property: Id(4)] string Room,
    [property: Id(5)] string Ticket,
    [property: Id(6)] bool NewRoom,
    [property: Id(7)] string Error)
{
    public static MatchAnswer Failed(string error) => new(false, "", "", 0, "", "", false, error);
}

/// <summary>What the matchmaker asks a room server to hold: one seat, in a room it has or makes from the template.</summary>
[GenerateSerializer, Immutable]
public sealed record SeatReservation(
    [property: Id(0)] string Room,
    [property: Id(1)] string Ticket,
    [property: Id(2)] string MatchKey,
    [property: Id(3)] int MaxPlayers,
    [property: Id(4)] bool NewRoom,
    [property: Id(5)] byte[] RoomTemplate,
    [property: Id(6)] IReadOnlyDictionary<string, string> Filters);

/// <summary>A matchmade room as its server reports it; <see cref="Taken"/> counts players and held seats.</summary>
[GenerateSerializer, Immutable]
public sealed record MatchRoomStatus(
    [property: Id(0)] string Room,
    [property: Id(1)] int Taken,
    [property: Id(2)] int MaxPlayers,
    [property: Id(3)] bool Open,
    [property: Id(4)] IReadOnlyDictionary<string, string> Filters);

/// <summary>A room of a region as the lobby lists it, with the server it is on; its lobby properties in their wire form.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomListing(
    [property: Id(0)] string ServerId,
    [property: Id(1)] string Host,
    [property: Id(2)] int Port,
    [property: Id(3)] string Room,
    [property: Id(4)] int Players,
    [property: Id(5)] int MaxPlayers,
    [property: Id(6)] bool Open,
    [property: Id(7)] byte[] Properties,
    [property: Id(8)] bool HasPassword = false);

/// <summary>Where a player is.</summary>
[GenerateSerializer, Immutable]
public sealed record PresenceEntry(
    [property: Id(0)] string Name,
    [property: Id(1)] string UserId,
    [property: Id(2)] string ServerId,
    [property: Id(3)] string Region,
    [property: Id(4)] string Host,
    [property: Id(5)] int Port,
    [property: Id(6)] string Room);

[GenerateSerializer, Immutable]
public sealed record LeaderboardEntry(
    [property: Id(0)] string Name,
    [property: Id(1)] int Level,
    [property: Id(2)] int Score,
    [property: Id(3)] DateTime At);
