/*
 * Declares, checks and reads the options that make a process a fleet's directory or a room server
 * within a fleet. One Declared instance is used in order: AddTo puts its options and validators on
 * the root command, the command line is parsed, and Read turns that result into a FleetArguments.
 * Validators and Read go through the same parsers, once to report bad text and again to keep the
 * values. FleetLaunch consumes the outcome: HostDirectory takes the cluster and port values,
 * JoinFleet the rest.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Skirmish.Fleet;

namespace Skirmish.Server;

/// <summary>
/// The command line of a fleet: a directory that hosts the fleet's silo (in memory by default, or one
/// of several on Redis), and room servers that join it.
/// </summary>
public sealed class FleetArguments
{
    /// <summary>HOST:PORT of the Redis server a directory's silo clusters on; null for the embedded silo.</summary>
    public string? ClusterRedis { get; private set; }
    public int SiloPort { get; private set; } = FleetCluster.DefaultSiloPort;
    public int GatewayPort { get; private set; } = FleetCluster.DefaultGatewayPort;
    /// <summary>A room server's way into the fleet: gateways (directories) to dial, or Redis to find them in.</summary>
    public IReadOnlyList<string> FleetGateways { get; private set; } = [];
    public string? FleetRedis { get; private set; }
    /// <summary>
    /// When null, JoinFleet falls back to the bind address, or for a wildcard bind to the machine's
    /// first non-loopback IPv4 address, and to loopback if there is none.
    /// </summary>
    public string? PublicAddress { get; private set; }
    public string? ServerId { get; private set; }

    /// <summary>
    /// ParseFleet fills either FleetRedis or FleetGateways, so one of the two is enough; when both
    /// are empty, JoinFleet returns null and the server runs alone.
    /// </summary>
    public bool JoinsFleet => FleetRedis is not null || FleetGateways.Count > 0;

    internal sealed class Declared
    {
        public readonly Option<string?> Cluster = new("--cluster")
        {
            Description = "With --directory: cluster with other directories and keep the fleet's state in Redis (redis=HOST:PORT) [default: one silo in memory]",
            HelpName = "redis=HOST:PORT",
        };
        public readonly Option<int> SiloPort = new("--silo-port")
        {
            Description = "With --directory: TCP port the fleet's silos talk on",
            HelpName = "N",
            DefaultValueFactory = _ => FleetCluster.DefaultSiloPort,
        };
        public readonly Option<int> GatewayPort = new("--gateway-port")
        {
            Description = "With --directory: TCP port room servers join the fleet on",
            HelpName = "N",
            DefaultValueFactory = _ => FleetCluster.DefaultGatewayPort,
        };
        public readonly Option<string?> Fleet = new("--fleet")
        {
            Description = "Join a fleet: the gateway of its directory (HOST:PORT, or several with commas), or redis=HOST:PORT [default: run alone]",
            HelpName = "HOST:PORT",
        };
        public readonly Option<string?> PublicAddress = new("--public-address")
        {
            Description = "With --fleet: the host players reach this server at [default: the --bind address]",
            HelpName = "HOST",
        };
        public readonly Option<string?> ServerId = new("--server-id")
        {
            Description = "With --fleet: this server's name in the fleet [default: REGION-HOST-PORT]",
            HelpName = "ID",
        };

        public void AddTo(RootCommand root, Option<bool> directory, Option<List<Skirmish.Rooms.Region>?> regions)
        {
            foreach (Option option in new Option[] { Cluster, SiloPort, GatewayPort, Fleet, PublicAddress, ServerId })
                root.Options.Add(option);
            // The parsed value is thrown away here; the call only turns a parse failure into a
            // command-line error, and a missing value is parsed as empty text.
            Cluster.Validators.Add(r => Check(r, () => FleetCluster.ParseRedis(r.GetValueOrDefault<string?>() ?? "")));
            Fleet.Validators.Add(r => Check(r, () => ParseFleet(r.GetValueOrDefault<string?>() ?? "")));
            foreach (var port in new[] { SiloPort, GatewayPort })
                port.Validators.Add(r =>
                {
                    int value = r.GetValueOrDefault<int>();
                    // Accepts 1 to 65535; 0 is refused, so the system can't be asked to pick a
                    // free port.
                    if (value is <= 0 or > 65535) r.AddError($"{port.Name}: {value.ToString(CultureInfo.InvariantCulture)} is not a port number");
                });
            // Rules between options need the whole command's result, so they sit on the root
            // rather than on a single option.
            root.Validators.Add(command =>
            {
                bool isDirectory = command.GetValue(directory);
                bool fixedRegions = command.GetResult(regions) is not null;
                bool fleet = command.GetResult(Fleet) is not null;
                // The ports have default factories, so they have a result even when not typed;
                // only a result that is not implicit counts as given. Without that test, every
                // plain room server would be refused for its default ports.
                if (!isDirectory || fixedRegions)
                    foreach (var option in new Option[] { Cluster, SiloPort, GatewayPort })
                        if (command.GetResult(option) is { Implicit: false })
                            command.AddError($"{option.Name} is only for a fleet's --directory (without --regions)");
                if (isDirectory && fleet) command.AddError("--fleet is for room servers; a --directory hosts the fleet");
                // These two have no default factory, so a result exists only when the user gave
                // the option.
                if (!fleet)
                    foreach (var option in new Option[] { PublicAddress, ServerId })
                        if (command.GetResult(option) is not null)
                            command.AddError($"{option.Name} is only for a room server with --fleet");
            });
        }

        /// <summary>
        /// Needs a result parsed from the command this same instance was added to, since values are
        /// looked up by option object.
        /// </summary>
        public FleetArguments Read(ParseResult result)
        {
            var parsed = new FleetArguments
            {
                SiloPort = result.GetValue(SiloPort),
                GatewayPort = result.GetValue(GatewayPort),
                PublicAddress = result.GetValue(PublicAddress),
                ServerId = result.GetValue(ServerId),
            };
            if (result.GetValue(Cluster) is { } cluster) parsed.ClusterRedis = FleetCluster.ParseRedis(cluster);
            if (result.GetValue(Fleet) is { } fleet) (parsed.FleetRedis, parsed.FleetGateways) = ParseFleet(fleet);
            return parsed;
        }

        /// <summary>
        /// Only ArgumentException and its subclasses become option errors; any other exception
        /// leaves the validator.
        /// </summary>
        private static void Check(OptionResult r, Action parse)
        {
            try
            {
                parse();
            }
            catch (ArgumentException e)
            {
                r.AddError($"{r.Option.Name}: {e.Message}");
            }
        }
    }

    private static (string? Redis, IReadOnlyList<string> Gateways) ParseFleet(string text)
    {
        // The match is case-sensitive, and ParseRedis gets the text with its prefix still on.
        if (text.StartsWith("redis=", StringComparison.Ordinal)) return (FleetCluster.ParseRedis(text), []);
        // Blank items vanish: "a:1, ,b:2" gives two gateways, while "," gives none and is refused
        // below.
        var gateways = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        if (gateways.Count == 0) throw new ArgumentException("no gateway given");
        // Checks each entry's form only; the text itself is kept, and JoinFleet resolves it when
        // it connects.
        foreach (string gateway in gateways) FleetCluster.ParseEndpoint(gateway);
        return (null, gateways);
    }
}
