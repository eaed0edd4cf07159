/*
 * Answers a directory's questions by calling the cluster's grains and turning their answers into
 * protocol messages. The region list is the exception: a background loop, begun by Start, replaces
 * a cached copy that callers read without waiting. Seats, scores, rooms and player places are
 * fetched anew on each call, so their cluster errors can reach the caller. DisposeAsync ends the
 * loop.
 */
using Microsoft.Extensions.Logging;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;
using Skirmish.Rooms.Server;

namespace Skirmish.Fleet;

/// <summary>
/// A directory's view of the fleet: the region list (refreshed in the background, so a client's
/// welcome never waits on the cluster), seats from the matchmakers, the leaderboard.
/// </summary>
public sealed class FleetFrontDoor(IGrainFactory grains, ILogger? log = null) : IFleetFrontDoor, IAsyncDisposable
{
    /// <summary>The rule set ("G") and map ("S") keys of the game's matchmaking filters: they pick the matchmaker.</summary>
    public const string RuleKey = "G";
    public const string MapKey = "S";
    /// <summary>
    /// Grain key of the board; FleetMember submits scores under this same constant, so writer and
    /// reader must keep sharing it.
    /// </summary>
    public const string LevellingBoard = "levelling";

    /// <summary>
    /// Refresh swaps in a finished list and never edits the current one, so a reader on another
    /// thread sees either the old list or the new one whole.
    /// </summary>
    private volatile IReadOnlyList<Region> regions = [];
    private readonly CancellationTokenSource stop = new();
    private Task? refresher;

    /// <summary>
    /// Empty until a refresh has succeeded.
    /// </summary>
    public IReadOnlyList<Region> Regions() => regions;

    /// <summary>Keeps the region list fresh until disposed.</summary>
    public async Task Start(TimeSpan every)
    {
        // Awaited so that the list is normally filled when Start returns; if the cluster does not
        // answer, Refresh logs it and Start still completes with an empty list.
        await Refresh();
        refresher = Task.Run(async () =>
        {
            using var timer = new PeriodicTimer(every);
            try
            {
                while (await timer.WaitForNextTickAsync(stop.Token)) await Refresh();
            }
            catch (OperationCanceledException)
            {
            }
        });
    }

    private async Task Refresh()
    {
        try
        {
            var list = await grains.GetGrain<IRegistryGrain>(0).Regions();
            // Regions without a host are left out, and ToList runs the query before the field is
            // assigned.
            regions = list.Where(r => r.Host.Length > 0).Select(r => new Region(r.Code, r.Host, r.Port)).ToList();
        }
        catch (Exception e) when (e is OrleansException or TimeoutException)
        {
            // the last list stands until the cluster answers again
            log?.LogWarning("region list not refreshed: {Error}", e.Message);
        }
    }

    public async Task<FleetSeat> FindSeat(FleetMessages.FindSeat request, string userId, string nickname)
    {
        var template = request.Template;
        // Zero passes: the matchmaker treats a maximum of 0 as unlimited. A negative one is
        // refused here without a call to the cluster.
        if (template.MaxPlayers < 0) return new FleetSeat(null, "Maximum players cannot be negative.");
        // A filter that is missing or not a string counts as empty text rather than failing the
        // search.
        string rule = request.Expected.TryGetValue(RuleKey, out object? g) && g is string gs ? gs : "";
        string map = request.Expected.TryGetValue(MapKey, out object? s) && s is string ss ? ss : "";
        var match = new MatchRequest(request.Region, rule, map, FleetMessages.Canonical(request.Expected), template.MaxPlayers,
            userId, nickname, FleetMessages.Template(template, null));
        MatchAnswer answer;
        try
        {
            answer = await grains.GetGrain<IMatchmakerGrain>(match.MatchKey).Find(match);
        }
        catch (SiloUnavailableException)
        {
            // the matchmaker's silo just died; its next activation is elsewhere
            await Task.Delay(250);
            // One retry only, with the same request; a second failure goes to the caller.
            answer = await grains.GetGrain<IMatchmakerGrain>(match.MatchKey).Find(match);
        }
        return answer.Found
            ? new FleetSeat(new FleetMessages.SeatFound(answer.Host, answer.Port, answer.Room, answer.Ticket, answer.NewRoom), "")
            : new FleetSeat(null, answer.Error);
    }

    public async Task<IReadOnlyList<FleetMessages.LifeScore>> Leaderboard(int count)
    {
        var top = await grains.GetGrain<ILeaderboardGrain>(LevellingBoard).Top(count);
        return top.Select(e => new FleetMessages.LifeScore(e.Name, e.Level, e.Score)).ToList();
    }

    public async Task<IReadOnlyList<FleetMessages.RemoteRoom>> RegionRooms(string region)
    {
        var rooms = await grains.GetGrain<IRegionGrain>(region).Rooms();
        var listed = new List<FleetMessages.RemoteRoom>(rooms.Count);
        foreach (RoomListing r in rooms)
        {
            PropertyTable properties;
            try
            {
                // Reads what FleetMember wrote with WriteTableBody. A table that does not decode
                // costs only its own room, and the rest are still listed.
                var reader = new WireReader(r.Properties);
                properties = ValueCodec.ReadTableBody(ref reader);
                reader.EnsureEnd();
            }
            catch (ProtocolException e)
            {
                log?.LogWarning("a room of server {Server} was listed with unreadable properties: {Error}", r.ServerId, e.Message);
                continue;
            }
            listed.Add(new FleetMessages.RemoteRoom(r.Host, r.Port, new RoomInfo(r.Room, r.Open, true, false, r.Players, r.MaxPlayers, r.HasPassword, properties)));
        }
        return listed;
    }

    public async Task<FleetMessages.PlayerPlace?> FindPlayer(string name)
    {
        // FleetMember records no presence for an empty nickname, so there is nothing to look up.
        if (string.IsNullOrEmpty(name)) return null;
        var entry = await grains.GetGrain<IPresenceGrain>(name).Get();
        return entry is null ? null : new FleetMessages.PlayerPlace(entry.Region, entry.Host, entry.Port, entry.Room);
    }

    public async ValueTask DisposeAsync()
    {
        // Cancel first, then wait for the loop, which swallows the cancellation; the token source
        // is disposed only once nothing waits on it.
        await stop.CancelAsync();
        if (refresher is not null) await refresher;
        stop.Dispose();
    }
}
