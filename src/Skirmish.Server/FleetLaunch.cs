using System.Net;
using System.Net.Sockets;
using Skirmish.Fleet;
using Skirmish.Rooms.Server;

namespace Skirmish.Server;

/// <summary>Starts this process's part of a fleet, if it has one, and stops it again.</summary>
internal static class FleetLaunch
{
    /// <summary>Runs a start step; a failure is one line on the error output, not a stack trace.</summary>
    public static async Task<bool> Try(string what, Func<Task> step)
    {
        try
        {
            await step();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"error: {what}: {e.GetBaseException().Message}");
            return false;
        }
    }

    /// <summary>For a fleet's directory: the silo and the front door the directory answers from (before the socket opens).</summary>
    public static async Task<IAsyncDisposable?> HostDirectory(ServerArguments arguments, Action<string> log, CancellationToken cancel)
    {
        if (!arguments.Directory || arguments.Settings.Regions.Count > 0) return null;
        FleetArguments fleet = arguments.Fleet;
        var cluster = new FleetCluster
        {
            Redis = fleet.ClusterRedis,
            SiloPort = fleet.SiloPort,
            GatewayPort = fleet.GatewayPort,
            Advertise = Reachable(arguments.Bind),
        };
        log(fleet.ClusterRedis is null
            ? $"starting the fleet's silo in memory (gateway port {fleet.GatewayPort})"
            : $"joining the fleet's cluster on Redis at {fleet.ClusterRedis} (silo port {fleet.SiloPort}, gateway port {fleet.GatewayPort})");
        FleetHost silo = await FleetHost.StartSilo(cluster, cancel);
        var door = new FleetFrontDoor(silo.Grains, silo.Logger("Skirmish.Fleet.FrontDoor"));
        await door.Start(TimeSpan.FromSeconds(1));
        arguments.Settings.FrontDoor = door;
        return new Both(door, silo);
    }

    /// <summary>For a room server with --fleet: joins the cluster as a client and reports to it (after the socket opened).</summary>
    public static async Task<IAsyncDisposable?> JoinFleet(ServerArguments arguments, RoomServer server, Action<string> log, CancellationToken cancel)
    {
        FleetArguments fleet = arguments.Fleet;
        if (!fleet.JoinsFleet) return null;
        var gateways = fleet.FleetGateways.Select(FleetCluster.ResolveGateway).ToList();
        log($"joining the fleet through {(fleet.FleetRedis is null ? string.Join(", ", fleet.FleetGateways) : "Redis at " + fleet.FleetRedis)}");
        FleetHost client = await FleetHost.StartClient(fleet.FleetRedis, gateways, TimeSpan.FromSeconds(30), cancel);
        string host = fleet.PublicAddress ?? (IsAny(arguments.Bind) ? Reachable(arguments.Bind).ToString() : arguments.Bind);
        RoomServerSettings settings = arguments.Settings;
        var address = new ServerAddress(fleet.ServerId ?? $"{settings.Region}-{host}-{server.Port}", settings.Region, host, server.Port, settings.MaxConnections);
        var member = new FleetMember(client.Client, server, address, new FleetOptions(), client.Logger("Skirmish.Fleet.Member"));
        settings.Fleet = member;
        await member.Start();
        log($"in the fleet as '{address.ServerId}', region '{address.Region}', players reach it at {host}:{server.Port}");
        return new Both(member, client);
    }

    private static bool IsAny(string bind) => IPAddress.Parse(bind) is var a && (a.Equals(IPAddress.Any) || a.Equals(IPAddress.IPv6Any));

    /// <summary>The address others reach this machine at: the bound one, or for a wildcard bind the first non-loopback IPv4 one.</summary>
    private static IPAddress Reachable(string bind)
    {
        if (!IsAny(bind)) return IPAddress.Parse(bind);
        try
        {
            return Dns.GetHostAddresses(Dns.GetHostName())
                .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a)) ?? IPAddress.Loopback;
        }
        catch (SocketException)
        {
            return IPAddress.Loopback;
        }
    }

    private sealed class Both(IAsyncDisposable first, IAsyncDisposable second) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            await first.DisposeAsync();
            await second.DisposeAsync();
        }
    }
}
