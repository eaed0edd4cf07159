/*
 * Assembles a working fleet inside the test process and takes it apart again. Start brings up the
 * silo, joins the room servers through its gateway, and then opens the directory that clients ask
 * for seats. Servers run in the background, but clients move only while a test pumps them. Clients
 * made here belong to the fleet and are disposed with it, so tests need only dispose the fleet.
 */
using Skirmish.TestPorts;
using System.Net;
using System.Net.Sockets;
using Skirmish.Rooms;
using Skirmish.Rooms.Server;

namespace Skirmish.Fleet.Tests;

/// <summary>
/// A whole fleet in this process over loopback: an embedded silo behind a directory, and room servers
/// that join it as Orleans clients, each on ports of its own.
/// </summary>
public sealed class LiveFleet : IAsyncDisposable
{
    public const string AppId = RoomServerSettings.DefaultAppId;
    public const string Version = RoomServerSettings.DefaultVersion;

    /// <summary>
    /// Entries are never removed, even after a crash, so an index keeps meaning the same server
    /// throughout a test.
    /// </summary>
    private readonly List<(RoomServer Server, FleetMember Member, FleetHost Host)> servers = [];
    private readonly List<RoomClient> clients = [];
    private FleetHost silo = null!;
    private FleetFrontDoor door = null!;
    private int gatewayPort;

    public RoomServer Directory { get; private set; } = null!;
    public IGrainFactory Grains => silo.Grains;
    public IReadOnlyList<(RoomServer Server, FleetMember Member, FleetHost Host)> Servers => servers;

    public static async Task<LiveFleet> Start(int roomServers, FleetOptions? options = null)
    {
        var fleet = new LiveFleet { gatewayPort = FreeTcpPort() };
        // The silo has to come first: every server added below connects to its gateway port, and
        // the front door works on its grains.
        fleet.silo = await FleetHost.StartSilo(new FleetCluster { SiloPort = FreeTcpPort(), GatewayPort = fleet.gatewayPort, Options = options ?? TestFleet.Quick });
        fleet.door = new FleetFrontDoor(fleet.silo.Grains);
        for (int i = 0; i < roomServers; i++) await fleet.AddServer($"server{i}", options ?? TestFleet.Quick);
        await fleet.door.Start(TimeSpan.FromMilliseconds(200));
        fleet.Directory = new RoomServer(new RoomServerSettings { FrontDoor = fleet.door });
        fleet.Directory.Start(0);
        fleet.Directory.RunInBackground();
        return fleet;
    }

    public async Task<RoomServer> AddServer(string id, FleetOptions options, string region = "eu", int capacity = 1000)
    {
        var server = new RoomServer(new RoomServerSettings { Region = region, MaxConnections = capacity });
        // Port 0 lets the system choose a free port. The server must be started before its
        // ServerAddress is built, because that reads the chosen port.
        server.Start(0);
        var host = await FleetHost.StartClient(null, [new IPEndPoint(IPAddress.Loopback, gatewayPort)], TimeSpan.FromSeconds(20));
        var member = new FleetMember(host.Client, server, new ServerAddress(id, region, "127.0.0.1", server.Port, capacity), options);
        // The member is attached and started before the server's loop runs, so the loop does not
        // begin outside the fleet.
        server.Settings.Fleet = member;
        await member.Start();
        server.RunInBackground();
        servers.Add((server, member, host));
        return server;
    }

    /// <summary>Ends a room server as a crash would: no goodbye to the registry, no more reports.</summary>
    public async Task Crash(int index)
    {
        var (server, member, host) = servers[index];
        // Clearing the setting also marks this entry for DisposeAsync, which then skips the
        // member's orderly shutdown.
        server.Settings.Fleet = null;
        await host.DisposeAsync();
        server.Stop();
    }

    public RoomClient NewClient()
    {
        var client = new RoomClient(new RoomClientOptions { DisconnectTimeoutMs = 2000 }) { SendRate = 0 };
        clients.Add(client);
        return client;
    }

    public IReadOnlyList<(string Host, int Port)> Directories => [("127.0.0.1", Directory.Port)];

    /// <summary>Services the clients until the condition holds; fails the test at the deadline.</summary>
    public void Pump(IEnumerable<RoomClient> who, Func<bool> condition, string what, int timeoutMs = 10_000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        // The sequence is enumerated once, so a lazy one is not evaluated again on every round.
        var list = who.ToList();
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"timed out waiting for: {what}");
            foreach (RoomClient c in list) c.Service();
            Thread.Sleep(1);
        }
    }

    public static int FreeTcpPort() => FreePorts.Tcp();

    public async ValueTask DisposeAsync()
    {
        foreach (RoomClient c in clients) c.Dispose();
        Directory?.Stop();
        foreach (var (server, member, host) in servers)
        {
            // A crashed server has no Fleet setting and is passed over. For the others the member
            // is disposed first, while its host connection and server are still up.
            if (server.Settings.Fleet is not null) await member.DisposeAsync();
            server.Settings.Fleet = null;
            server.Stop();
            // Crash has already disposed the host of a crashed server, so the exception from a
            // second disposal is expected and swallowed.
            if (server.Settings.Fleet is null) { try { await host.DisposeAsync(); } catch (ObjectDisposedException) { } }
        }
        // The front door uses the silo's grains, so it closes before the silo does.
        await door.DisposeAsync();
        await silo.DisposeAsync();
    }
}
