using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Skirmish.Fleet;

/// <summary>An Orleans silo or client inside a room-service process, started and stopped with it.</summary>
public sealed class FleetHost : IAsyncDisposable
{
    private readonly IHost host;

    private FleetHost(IHost host) => this.host = host;

    public IClusterClient Client => host.Services.GetRequiredService<IClusterClient>();
    public IGrainFactory Grains => host.Services.GetRequiredService<IGrainFactory>();
    public ILogger Logger(string category) => host.Services.GetRequiredService<ILoggerFactory>().CreateLogger(category);

    /// <summary>A silo of the fleet (the directory's): grains, their storage, and a gateway for room servers.</summary>
    public static async Task<FleetHost> StartSilo(FleetCluster cluster, CancellationToken cancel = default)
    {
        var builder = Host.CreateApplicationBuilder([]);
        Quiet(builder);
        builder.UseOrleans(cluster.ConfigureSilo);
        var host = builder.Build();
        await host.StartAsync(cancel);
        return new FleetHost(host);
    }

    /// <summary>A client of the fleet (a room server's); it keeps trying to reach the cluster for <paramref name="patience"/>.</summary>
    public static async Task<FleetHost> StartClient(string? redis, IReadOnlyList<IPEndPoint> gateways, TimeSpan patience, CancellationToken cancel = default)
    {
        var builder = Host.CreateApplicationBuilder([]);
        Quiet(builder);
        DateTime giveUp = DateTime.UtcNow + patience;
        builder.UseOrleansClient(client =>
        {
            FleetCluster.ConfigureClient(client, redis, gateways);
            client.UseConnectionRetryFilter(async (_, token) =>
            {
                if (DateTime.UtcNow >= giveUp) return false;
                await Task.Delay(500, token);
                return true;
            });
        });
        var host = builder.Build();
        await host.StartAsync(cancel);
        return new FleetHost(host);
    }

    /// <summary>The cluster's own chatter stays out of the server's log unless something is wrong.</summary>
    private static void Quiet(HostApplicationBuilder builder)
    {
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => (o.SingleLine, o.TimestampFormat) = (true, "HH:mm:ss.fff "));
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("Skirmish", LogLevel.Information);
        // advice on garbage collector modes, not faults
        builder.Logging.AddFilter("Orleans.Runtime.Silo", LogLevel.Error);
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await host.StopAsync(TimeSpan.FromSeconds(5));
        }
        finally
        {
            host.Dispose();
        }
    }
}
