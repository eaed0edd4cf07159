using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Orleans.Concurrency;

namespace Skirmish.Fleet;

/// <summary>
/// Matchmaking of one region, rule set and map. Seats are counted here and held by the room servers:
/// a seat is counted before the server is asked, so requests that interleave while it answers never
/// count one seat twice, and the server refuses any seat it no longer has. The fullest matching room
/// is filled first, so rooms fill one after another; a new room goes to the least-loaded server.
/// </summary>
[Reentrant]
internal sealed class MatchmakerGrain(IOptions<FleetOptions> options, ILogger<MatchmakerGrain> log) : Grain, IMatchmakerGrain
{
    /// <summary>Tries on other rooms or servers before the answer is a failure.</summary>
    private const int MaxAttempts = 4;

    private sealed class Room(string serverId, string name, int max, IReadOnlyDictionary<string, string> filters)
    {
        public readonly string ServerId = serverId;
        public readonly string Name = name;
        public readonly IReadOnlyDictionary<string, string> Filters = filters;
        public int Max = max;
        public int Taken;
        public bool Open = true;
        public DateTime Created = DateTime.UtcNow;
        public DateTime LastReserved = DateTime.UtcNow;
        /// <summary>The server making the room; seats in it are asked for only once it exists.</summary>
        public Task<bool>? Creation;
    }

    private readonly Dictionary<(string Server, string Room), Room> rooms = [];
    /// <summary>The rooms with a free seat: a search looks at these only, however many full rooms there are.</summary>
    private readonly HashSet<Room> open = [];
    /// <summary>
    /// Seats of this matchmaker's rooms on each server, players and held seats: a server's load is at least
    /// that, whatever its last report says, so new rooms spread before the reports catch up.
    /// </summary>
    private readonly Dictionary<string, int> takenByServer = new(StringComparer.Ordinal);
    private IReadOnlyList<ServerView> servers = [];
    private DateTime serversAt = DateTime.MinValue;
    private Task<IReadOnlyList<ServerView>>? serversLoading;

    private FleetOptions Options => options.Value;

    public async Task<MatchAnswer> Find(MatchRequest request)
    {
        if (request.MatchKey != this.GetPrimaryKeyString()) return MatchAnswer.Failed("the request is for another matchmaker");
        if (request.MaxPlayers < 0) return MatchAnswer.Failed("maximum players cannot be negative");
        var excluded = new HashSet<string>(StringComparer.Ordinal);
        for (int attempt = 0; attempt < MaxAttempts; attempt++)
        {
            IReadOnlyList<ServerView> live = await LiveServers(request.Region);
            var byId = live.Where(s => !excluded.Contains(s.Address.ServerId)).ToDictionary(s => s.Address.ServerId, StringComparer.Ordinal);
            if (byId.Count == 0) return MatchAnswer.Failed($"no room server in region '{request.Region}'");

            Room? room = BestRoom(request, byId);
            bool isNew = room is null;
            if (room is null)
            {
                ServerView? server = LeastLoaded(byId.Values);
                if (server is null) return MatchAnswer.Failed($"every room server of region '{request.Region}' is full");
                room = new Room(server.Address.ServerId, NewRoomName(), request.MaxPlayers, request.Filters);
                rooms[(room.ServerId, room.Name)] = room;
            }
            SetTaken(room, room.Taken + 1);
            room.LastReserved = DateTime.UtcNow;
            ServerView view = byId[room.ServerId];
            string ticket = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
            var reservation = new SeatReservation(room.Name, ticket, request.MatchKey, room.Max, isNew, request.RoomTemplate, request.Filters);
            bool held;
            try
            {
                if (!isNew && room.Creation is { } creation)
                {
                    await Task.WhenAny(creation);
                    if (!creation.IsCompletedSuccessfully || !creation.Result)
                    {
                        SetTaken(room, room.Taken - 1);
                        continue;
                    }
                }
                Task<bool> pending = view.Agent.Reserve(reservation).WaitAsync(Options.ReserveTimeout);
                if (isNew) room.Creation = pending;
                held = await pending;
            }
            catch (Exception e) when (e is TimeoutException or OrleansException or OperationCanceledException)
            {
                log.LogWarning("room server {Server} did not answer a reservation: {Error}", room.ServerId, e.Message);
                excluded.Add(room.ServerId);
                Forget(room.ServerId);
                serversAt = DateTime.MinValue;
                continue;
            }
            if (held)
                return new MatchAnswer(true, room.ServerId, view.Address.Host, view.Address.Port, room.Name, ticket, isNew, "");
            // the server knows better: the room is full, closed or gone until its next report says otherwise
            SetTaken(room, room.Taken - 1);
            if (isNew) Remove(room);
            else room.Open = false;
            Touch(room);
            if (isNew) excluded.Add(room.ServerId);
        }
        return MatchAnswer.Failed("no seat could be held; try again");
    }

    public Task Report(string serverId, IReadOnlyList<MatchRoomStatus> reported)
    {
        DateTime recent = DateTime.UtcNow - Options.ReserveTimeout;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (MatchRoomStatus status in reported)
        {
            seen.Add(status.Room);
            if (!rooms.TryGetValue((serverId, status.Room), out Room? room))
            {
                // a matchmaker that came back after its silo's loss learns its rooms again from here
                room = new Room(serverId, status.Room, status.MaxPlayers, status.Filters);
                rooms[(serverId, status.Room)] = room;
            }
            // a report may have left before the last reservations reached the server
            room.Max = status.MaxPlayers;
            room.Open = status.Open;
            SetTaken(room, room.LastReserved > recent ? Math.Max(room.Taken, status.Taken) : status.Taken);
        }
        foreach (var key in rooms.Where(r => r.Key.Server == serverId && !seen.Contains(r.Key.Room) && r.Value.LastReserved <= recent)
            .Select(r => r.Key).ToList())
            Remove(rooms[key]);
        return Task.CompletedTask;
    }

    private Room? BestRoom(MatchRequest request, Dictionary<string, ServerView> live)
    {
        Room? best = null;
        foreach (Room room in open)
        {
            // a room of another size is another match: one made unlimited must not swallow everyone's search
            if (!live.ContainsKey(room.ServerId) || room.Max != request.MaxPlayers) continue;
            if (!Matches(room.Filters, request.Filters)) continue;
            if (best is null || room.Taken > best.Taken || (room.Taken == best.Taken && room.Created < best.Created)) best = room;
        }
        return best;
    }

    /// <summary>Every expected entry is one of the room's.</summary>
    internal static bool Matches(IReadOnlyDictionary<string, string> room, IReadOnlyDictionary<string, string> expected)
    {
        foreach (var (key, value) in expected)
            if (!room.TryGetValue(key, out string? have) || have != value) return false;
        return true;
    }

    private ServerView? LeastLoaded(IEnumerable<ServerView> candidates) =>
        candidates
            .Select(s => (Server: s, Connections: Math.Max(s.Load.Connections, takenByServer.GetValueOrDefault(s.Address.ServerId))))
            .Where(s => s.Connections < s.Server.Address.Capacity)
            .MinBy(s => RegionGrain.LoadShare(s.Server.Address, s.Server.Load with { Connections = s.Connections })).Server;

    private void Forget(string serverId)
    {
        foreach (var key in rooms.Keys.Where(k => k.Server == serverId).ToList())
            Remove(rooms[key]);
        takenByServer.Remove(serverId);
    }

    private async Task<IReadOnlyList<ServerView>> LiveServers(string region)
    {
        if (DateTime.UtcNow - serversAt < Options.ServerListAge) return servers;
        // one fetch for all the requests that arrive while it runs
        serversLoading ??= GrainFactory.GetGrain<IRegionGrain>(region).Servers();
        try
        {
            servers = await serversLoading;
            serversAt = DateTime.UtcNow;
        }
        finally
        {
            serversLoading = null;
        }
        var live = servers.Select(s => s.Address.ServerId).ToHashSet(StringComparer.Ordinal);
        foreach (string gone in rooms.Keys.Select(k => k.Server).Where(s => !live.Contains(s)).Distinct().ToList()) Forget(gone);
        return servers;
    }

    private void SetTaken(Room room, int taken)
    {
        if (rooms.ContainsKey((room.ServerId, room.Name)))
            takenByServer[room.ServerId] = takenByServer.GetValueOrDefault(room.ServerId) + taken - room.Taken;
        room.Taken = taken;
        Touch(room);
    }

    private void Remove(Room room)
    {
        if (!rooms.Remove((room.ServerId, room.Name))) return;
        takenByServer[room.ServerId] = takenByServer.GetValueOrDefault(room.ServerId) - room.Taken;
        open.Remove(room);
    }

    private void Touch(Room room)
    {
        if (room.Open && (room.Max == 0 || room.Taken < room.Max) && rooms.ContainsKey((room.ServerId, room.Name))) open.Add(room);
        else open.Remove(room);
    }

    private static string NewRoomName() => Convert.ToHexString(RandomNumberGenerator.GetBytes(6));
}
