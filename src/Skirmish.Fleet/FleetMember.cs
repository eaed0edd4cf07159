using System.Diagnostics;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Skirmish.Rooms.Protocol;
using Skirmish.Rooms.Server;

namespace Skirmish.Fleet;

/// <summary>
/// A room server's membership of the fleet: it reports its load and its matchmade rooms every few
/// seconds, holds seats when the matchmaker asks, and passes on where players are and what the
/// levelling mode's lives scored. The room server never waits on the cluster: what it tells goes
/// through a bounded queue that a background task empties.
/// </summary>
public sealed class FleetMember : IRoomServerAgent, IFleetMember, IAsyncDisposable
{
    private const int QueueBound = 10_000;
    private const int ListedRoomsReported = 200;

    private readonly IClusterClient client;
    private readonly RoomServer server;
    private readonly FleetOptions options;
    private readonly ILogger? log;
    private readonly IRoomServerAgent reference;
    private readonly Channel<Func<Task>> outbox = Channel.CreateBounded<Func<Task>>(new BoundedChannelOptions(QueueBound) { FullMode = BoundedChannelFullMode.DropOldest });
    private readonly CancellationTokenSource stop = new();
    private readonly HashSet<string> reportedKeys = new(StringComparer.Ordinal);
    private Task? reporter, sender;
    private TimeSpan lastCpu;
    private long lastCpuAt;

    public ServerAddress Address { get; }

    public FleetMember(IClusterClient client, RoomServer server, ServerAddress address, FleetOptions options, ILogger? log = null)
    {
        this.client = client;
        this.server = server;
        this.options = options;
        this.log = log;
        Address = address;
        reference = client.CreateObjectReference<IRoomServerAgent>(this);
    }

    /// <summary>Reports at once (so the server is in the registry when this returns) and then every <see cref="FleetOptions.ReportInterval"/>.</summary>
    public async Task Start()
    {
        lastCpu = Process.GetCurrentProcess().TotalProcessorTime;
        lastCpuAt = Stopwatch.GetTimestamp();
        await Report();
        reporter = Task.Run(async () =>
        {
            using var timer = new PeriodicTimer(options.ReportInterval);
            try
            {
                while (await timer.WaitForNextTickAsync(stop.Token))
                {
                    try
                    {
                        await Report();
                    }
                    catch (Exception e) when (e is OrleansException or TimeoutException or InvalidOperationException)
                    {
                        log?.LogWarning("fleet report failed: {Error}", e.Message);
                    }
                }
            }
            catch (OperationCanceledException)
            {
            }
        });
        sender = Task.Run(Send);
    }

    public Task<bool> Reserve(SeatReservation r) =>
        Task.FromResult(server.HoldSeat(r.Room, r.Ticket, r.MatchKey, r.NewRoom, r.RoomTemplate, options.SeatHold));

    public void PlayerEntered(string userId, string nickname, string room)
    {
        if (nickname.Length == 0) return;
        var entry = new PresenceEntry(nickname, userId, Address.ServerId, Address.Region, Address.Host, Address.Port, room);
        outbox.Writer.TryWrite(() => client.GetGrain<IPresenceGrain>(nickname).Set(entry));
    }

    public void PlayerLeft(string userId, string nickname, string room)
    {
        if (nickname.Length == 0) return;
        outbox.Writer.TryWrite(() => client.GetGrain<IPresenceGrain>(nickname).Clear(Address.ServerId));
    }

    public void ScoreSubmitted(FleetMessages.LifeScore score) =>
        outbox.Writer.TryWrite(async () =>
        {
            // a score is worth a few tries: the silo that holds the board may be on its way to another
            for (int attempt = 1; ; attempt++)
            {
                try
                {
                    await client.GetGrain<ILeaderboardGrain>(FleetFrontDoor.LevellingBoard).Submit(score.Name, score.Level, score.Score);
                    return;
                }
                catch (Exception e) when (attempt < 5 && e is OrleansException or TimeoutException)
                {
                    await Task.Delay(500 * attempt);
                }
            }
        });

    private async Task Send()
    {
        try
        {
            await foreach (var work in outbox.Reader.ReadAllAsync(stop.Token))
            {
                try
                {
                    await work();
                }
                catch (Exception e) when (e is OrleansException or TimeoutException or ArgumentException)
                {
                    log?.LogWarning("fleet update lost: {Error}", e.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task Report()
    {
        RoomServerStatistics stats = server.Statistics;
        var listed = server.ListedRooms(ListedRoomsReported)
            .Select(r => new RoomListing(Address.ServerId, Address.Host, Address.Port, r.Name, r.PlayerCount, r.MaxPlayers, r.IsOpen,
                TableBytes(r.Properties), r.HasPassword))
            .ToList();
        // seats promised count as connections: their players are on the way
        var load = new ServerLoad(stats.Connections + server.HeldSeatCount, stats.Rooms, stats.PlayersInRooms, options.ReportCpu ? Cpu() : 0);
        await client.GetGrain<IRegionGrain>(Address.Region).Report(Address, load, reference, listed);

        var byKey = server.MatchRooms().GroupBy(r => r.MatchKey).ToDictionary(g => g.Key, g => g.ToList(), StringComparer.Ordinal);
        // a key whose last room went is reported once more, empty, so its matchmaker forgets the room
        foreach (string key in reportedKeys.Union(byKey.Keys).ToList())
        {
            var statuses = byKey.TryGetValue(key, out var rooms)
                ? rooms.Select(r => new MatchRoomStatus(r.Room, r.Taken, r.MaxPlayers, r.IsOpen, FleetMessages.Canonical(r.LobbyProperties))).ToList()
                : [];
            await client.GetGrain<IMatchmakerGrain>(key).Report(Address.ServerId, statuses);
            if (statuses.Count == 0) reportedKeys.Remove(key);
            else reportedKeys.Add(key);
        }
    }

    private static byte[] TableBytes(Skirmish.Rooms.Protocol.PropertyTable table)
    {
        var w = new WireWriter(128);
        ValueCodec.WriteTableBody(w, table);
        return w.ToArray();
    }

    /// <summary>The process's CPU since the last report, as a share of the machine's cores.</summary>
    private double Cpu()
    {
        TimeSpan cpu = Process.GetCurrentProcess().TotalProcessorTime;
        long now = Stopwatch.GetTimestamp();
        double wall = Stopwatch.GetElapsedTime(lastCpuAt, now).TotalSeconds;
        double share = wall > 0 ? (cpu - lastCpu).TotalSeconds / wall / Environment.ProcessorCount : 0;
        (lastCpu, lastCpuAt) = (cpu, now);
        return Math.Clamp(share, 0, 1);
    }

    /// <summary>Leaves the registry at once, so no new player is sent here.</summary>
    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        if (reporter is not null) await reporter;
        if (sender is not null) await sender;
        try
        {
            await client.GetGrain<IRegionGrain>(Address.Region).Leave(Address.ServerId).WaitAsync(TimeSpan.FromSeconds(2));
        }
        catch (Exception e) when (e is OrleansException or TimeoutException)
        {
            log?.LogWarning("could not leave the fleet's registry (it drops this server soon): {Error}", e.Message);
        }
        client.DeleteObjectReference<IRoomServerAgent>(reference);
        stop.Dispose();
    }
}
