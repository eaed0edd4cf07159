using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Orleans.Configuration;
using StackExchange.Redis;

namespace Skirmish.Fleet;

/// <summary>
/// How a process joins the fleet's cluster: one localhost silo with everything in memory (the default),
/// or silos and clients that find each other, and keep their state, in Redis.
/// </summary>
public sealed class FleetCluster
{
    public const string ClusterId = "skirmish";
    public const string ServiceId = "skirmish";
    public const int DefaultSiloPort = 11111;
    public const int DefaultGatewayPort = 30000;

    /// <summary>HOST:PORT of the Redis server that holds membership and state; null for the embedded silo.</summary>
    public string? Redis { get; init; }
    public int SiloPort { get; init; } = DefaultSiloPort;
    public int GatewayPort { get; init; } = DefaultGatewayPort;
    /// <summary>The address other silos and clients reach this silo on (loopback unless told otherwise).</summary>
    public IPAddress Advertise { get; init; } = IPAddress.Loopback;
    public FleetOptions Options { get; init; } = new();

    /// <summary>Parses "redis=HOST:PORT"; anything else is an error named in the exception.</summary>
    public static string ParseRedis(string text)
    {
        const string prefix = "redis=";
        if (!text.StartsWith(prefix, StringComparison.Ordinal)) throw new ArgumentException($"'{text}' is not redis=HOST:PORT");
        string endpoint = text[prefix.Length..];
        ParseEndpoint(endpoint);
        return endpoint;
    }

    /// <summary>HOST:PORT (a bracketed IPv6 address is allowed).</summary>
    public static (string Host, int Port) ParseEndpoint(string text)
    {
        int colon = text.LastIndexOf(':');
        if (colon <= 0) throw new ArgumentException($"'{text}' is not HOST:PORT");
        string host = text[..colon].Trim('[', ']');
        if (!int.TryParse(text[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port)
            || port is <= 0 or > 65535)
            throw new ArgumentException($"'{text[(colon + 1)..]}' is not a port number");
        if (host.Length == 0) throw new ArgumentException($"'{text}' has no host");
        return (host, port);
    }

    public void ConfigureSilo(ISiloBuilder silo)
    {
        silo.Configure<ClusterOptions>(o => (o.ClusterId, o.ServiceId) = (ClusterId, ServiceId));
        silo.Services.AddSingleton(Microsoft.Extensions.Options.Options.Create(Options));
        if (Redis is null)
        {
            silo.UseLocalhostClustering(SiloPort, GatewayPort);
            silo.AddMemoryGrainStorage(FleetStorage.Name);
        }
        else
        {
            silo.ConfigureEndpoints(Advertise, SiloPort, GatewayPort, listenOnAnyHostAddress: !IPAddress.IsLoopback(Advertise));
            silo.UseRedisClustering(o => o.ConfigurationOptions = RedisOptions(Redis));
            silo.AddRedisGrainStorage(FleetStorage.Name, o => o.ConfigurationOptions = RedisOptions(Redis));
            // a directory killed outright is declared dead in a few seconds, so its grains come back elsewhere quickly
            silo.Configure<ClusterMembershipOptions>(o =>
            {
                o.ProbeTimeout = TimeSpan.FromSeconds(1);
                o.NumMissedProbesLimit = 2;
                o.NumVotesForDeathDeclaration = 1;
                o.TableRefreshTimeout = TimeSpan.FromSeconds(2);
                o.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(5);
            });
        }
    }

    /// <summary>A client of the cluster: through Redis, or through the gateways given.</summary>
    public static void ConfigureClient(IClientBuilder client, string? redis, IReadOnlyList<IPEndPoint> gateways)
    {
        client.Configure<ClusterOptions>(o => (o.ClusterId, o.ServiceId) = (ClusterId, ServiceId));
        if (redis is not null) client.UseRedisClustering(o => o.ConfigurationOptions = RedisOptions(redis));
        else client.UseStaticClustering(gateways.ToArray());
        client.Configure<GatewayOptions>(o => o.GatewayListRefreshPeriod = TimeSpan.FromSeconds(5));
        client.Configure<ClientMessagingOptions>(o => o.ResponseTimeout = TimeSpan.FromSeconds(10));
    }

    private static ConfigurationOptions RedisOptions(string endpoint)
    {
        var options = ConfigurationOptions.Parse(endpoint);
        options.AbortOnConnectFail = false;
        return options;
    }

    /// <summary>Resolves HOST:PORT to the endpoints a static client dials.</summary>
    public static IPEndPoint ResolveGateway(string text)
    {
        var (host, port) = ParseEndpoint(text);
        IPAddress address = IPAddress.TryParse(host, out IPAddress? ip) ? ip
            : Dns.GetHostAddresses(host).FirstOrDefault() ?? throw new ArgumentException($"'{host}' does not resolve");
        return new IPEndPoint(address, port);
    }
}
