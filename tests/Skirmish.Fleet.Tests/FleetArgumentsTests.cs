/*
 * Runs the server's command-line parser in process on literal argument lists and checks the
 * directory and fleet settings it yields. Each case goes through one helper, which pairs the
 * parsed result with the text written to the error writer. Accepted lines are judged by their
 * settings, rejected ones by a null result plus the option named in the error.
 */
using Skirmish.Server;

namespace Skirmish.Fleet.Tests;

public sealed class FleetArgumentsTests
{
    private static (ServerArguments? Parsed, string Error) Parse(params string[] args)
    {
        var error = new StringWriter();
        var parsed = ServerArguments.Parse(args, new StringWriter(), error, out _);
        return (parsed, error.ToString());
    }

    [Fact]
    public void A_directory_hosts_the_fleet_in_memory_or_on_Redis_and_a_room_server_joins_through_gateways_or_Redis()
    {
        var directory = Parse("--directory").Parsed!;
        Assert.True(directory.Directory);
        Assert.Empty(directory.Settings.Regions);
        Assert.Equal((null, FleetCluster.DefaultSiloPort, FleetCluster.DefaultGatewayPort), (directory.Fleet.ClusterRedis, directory.Fleet.SiloPort, directory.Fleet.GatewayPort));

        var clustered = Parse("--directory", "--cluster", "redis=10.0.0.5:6379", "--silo-port", "12000", "--gateway-port", "31000").Parsed!;
        Assert.Equal(("10.0.0.5:6379", 12000, 31000), (clustered.Fleet.ClusterRedis, clustered.Fleet.SiloPort, clustered.Fleet.GatewayPort));

        // The gateway list has a space after its comma while the expected entries have none, so
        // the parser has to trim as well as split.
        var member = Parse("--port", "5056", "--region", "eu", "--fleet", "127.0.0.1:30000, 127.0.0.1:30001").Parsed!;
        Assert.True(member.Fleet.JoinsFleet);
        Assert.Equal(["127.0.0.1:30000", "127.0.0.1:30001"], member.Fleet.FleetGateways);

        var onRedis = Parse("--fleet", "redis=cache:6379", "--public-address", "eu1.example.net", "--server-id", "eu-1").Parsed!;
        Assert.Equal(("cache:6379", "eu1.example.net", "eu-1"), (onRedis.Fleet.FleetRedis, onRedis.Fleet.PublicAddress, onRedis.Fleet.ServerId));

        Assert.False(Parse("--port", "5056").Parsed!.Fleet.JoinsFleet);
    }

    /// <summary>
    /// The first value is the option the error must name, and the rest is the command line. In the
    /// first row --cluster is well formed but stands beside --regions; in the last, --server-id
    /// comes without --fleet.
    /// </summary>
    [Theory]
    [InlineData("--cluster", "--directory", "--regions", "eu=127.0.0.1:5056", "--cluster", "redis=h:6379")]
    [InlineData("--cluster", "--directory", "--cluster", "h:6379")]
    [InlineData("--gateway-port", "--directory", "--gateway-port", "0")]
    [InlineData("--fleet", "--fleet", "no-port")]
    [InlineData("--fleet", "--fleet", "redis=")]
    [InlineData("--server-id", "--server-id", "eu-1")]
    public void A_fleet_option_out_of_place_or_malformed_is_named(string named, params string[] args)
    {
        var (parsed, error) = Parse(args);
        Assert.Null(parsed);
        Assert.Contains(named, error);
    }
}
