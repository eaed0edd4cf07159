/*
 * Hosts the fleet's grains in an in-process Orleans cluster and plays room servers against them. A
 * test starts the cluster, makes fake servers from it, and has each one report to its region
 * grain, handing over an observer reference through which grains can call back to reserve seats.
 * Nothing reports on a timer: load and room lists reach the grains when a test calls the report
 * methods.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.DependencyInjection;
using Orleans.TestingHost;

namespace Skirmish.Fleet.Tests;

/// <summary>A cluster of test silos with the fleet's grains, quick timings, and room servers played by observers.</summary>
public sealed class TestFleet : IAsyncDisposable
{
    /// <summary>
    /// DropAfter spans four ReportIntervals (2 s against 500 ms), so one late report does not reach
    /// the limit. Keep that margin when shortening either.
    /// </summary>
    public static readonly FleetOptions Quick = new()
    {
        DropAfter = TimeSpan.FromSeconds(2),
        SweepInterval = TimeSpan.FromMilliseconds(200),
        ServerListAge = TimeSpan.FromMilliseconds(100),
        ReserveTimeout = TimeSpan.FromSeconds(1),
        ReportInterval = TimeSpan.FromMilliseconds(500),
        // the in-process room servers share the test's process and its CPU figure
        ReportCpu = false,
    };

    public InProcessTestCluster Cluster { get; }
    public IClusterClient Client => Cluster.Client;

    private TestFleet(InProcessTestCluster cluster) => Cluster = cluster;

    public static async Task<TestFleet> Start(short silos = 1, FleetOptions? options = null)
    {
        var builder = new InProcessTestClusterBuilder(silos);
        builder.ConfigureSilo((_, silo) =>
        {
            silo.AddMemoryGrainStorage(FleetStorage.Name);
            silo.Services.AddSingleton(Microsoft.Extensions.Options.Options.Create(options ?? Quick));
        });
        var cluster = builder.Build();
        await cluster.DeployAsync();
        return new TestFleet(cluster);
    }

    /// <summary>
    /// The remainder is taken before Abs, so the port stays within 5000 to 5999 for any hash.
    /// String hashes differ between processes, so the port changes from run to run and two ids can
    /// share one.
    /// </summary>
    public FakeServer Server(string id, string region = "eu", int capacity = 100) => new(this, new ServerAddress(id, region, "127.0.0.1", 5000 + Math.Abs(id.GetHashCode() % 1000), capacity));

    public async ValueTask DisposeAsync()
    {
        await Cluster.StopAllSilosAsync();
        await Cluster.DisposeAsync();
    }
}

/// <summary>A room server as the fleet sees it: it reports, and holds seats like the real one (never more than a room's maximum).</summary>
public sealed class FakeServer : IRoomServerAgent
{
    private readonly TestFleet fleet;
    public readonly ServerAddress Address;
    public readonly ConcurrentDictionary<string, (int Max, string Key, List<string> Tickets, IReadOnlyDictionary<string, string> Filters)> Rooms = new();
    public IRoomServerAgent Reference { get; }
    public volatile bool Refuse;
    public volatile int DelayMs;
    public ServerLoad Load { get; set; } = new(0, 0, 0, 0);

    public FakeServer(TestFleet fleet, ServerAddress address)
    {
        this.fleet = fleet;
        Address = address;
        // Orleans keeps only a weak reference to an observer, so a test must hold on to this
        // object for as long as grains may call it.
        Reference = fleet.Client.CreateObjectReference<IRoomServerAgent>(this);
    }

    public async Task<bool> Reserve(SeatReservation r)
    {
        // The delay comes before the refusal check and the lock, so a call whose caller has
        // stopped waiting can still take its seat afterwards.
        if (DelayMs > 0) await Task.Delay(DelayMs);
        if (Refuse) return false;
        // The capacity check and the add must be one step, and the ticket lists are not
        // thread-safe, so the concurrent dictionary alone is not enough. With Max 8 and eight
        // tickets held, a ninth call returns false.
        lock (Rooms)
        {
            if (r.NewRoom)
            {
                if (Rooms.ContainsKey(r.Room)) return false;
                Rooms[r.Room] = (r.MaxPlayers, r.MatchKey, [r.Ticket], r.Filters);
                return true;
            }
            if (!Rooms.TryGetValue(r.Room, out var room) || room.Tickets.Count >= room.Max) return false;
            room.Tickets.Add(r.Ticket);
            return true;
        }
    }

    public Task Report() =>
        fleet.Client.GetGrain<IRegionGrain>(Address.Region).Report(Address, Load, Reference, []);

    public Task ReportRooms(string key)
    {
        List<MatchRoomStatus> rooms;
        // ToList runs inside the lock, so the ticket counts are read while no reservation can
        // change them.
        lock (Rooms) rooms = Rooms.Where(r => r.Value.Key == key).Select(r => new MatchRoomStatus(r.Key, r.Value.Tickets.Count, r.Value.Max, true, r.Value.Filters)).ToList();
        return fleet.Client.GetGrain<IMatchmakerGrain>(key).Report(Address.ServerId, rooms);
    }

    public void Empty(string room)
    {
        // The room and its key stay, so the next ReportRooms lists it with zero players. An
        // unknown room is ignored.
        lock (Rooms) if (Rooms.TryGetValue(room, out var r)) r.Tickets.Clear();
    }
}
