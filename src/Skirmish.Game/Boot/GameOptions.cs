using System.CommandLine;
using Skirmish.Engine;
using Skirmish.Game.Data.Content;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Game.Modes;

namespace Skirmish.Game.Boot;

/// <summary>
/// The game's own options (the engine's and the window's are declared by them). A new one is a
/// field declared in the constructor and read in <see cref="Read"/>; --help lists it from there.
/// </summary>
public sealed class GameOptions : CommandLineOptions
{
    private readonly Option<string?> content;
    private readonly Option<bool> offline;
    private readonly Option<string?> map;
    private readonly Option<string?> rule;
    private readonly Option<int?> bots;
    private readonly Option<int?> seed;
    private readonly Option<string?> connect;
    private readonly Option<bool> matchmake;
    private readonly Option<string?> hostRoom;
    private readonly Option<bool> online;
    private readonly Option<bool> hostLan;
    private readonly Option<string?> name;
    private readonly Option<bool> quickplay;
    private readonly Option<int?> benchShots;
    private readonly Option<int?> matchTime;
    private readonly Option<string?> trace;
    private readonly Option<int?> players;

    public GameOptions()
    {
        content = Text("--content", "DIR", "Load the game content from DIR", "the content folder next to the game");
        offline = Flag("--offline", "With --headless: play one whole offline match against bots as fast as the machine allows and print the final score table");
        map = Text("--map", "M", "The offline match's map (a map id from content/maps.yaml)", HeadlessMatchSettings.DefaultMap);
        rule = Text("--rule", "R", "The offline match's rule set (a rule-set id the map offers)", HeadlessMatchSettings.DefaultRule);
        bots = Whole("--bots", "Bots in the offline match", 0, 63, "the rule set's default");
        seed = Whole("--seed", "Seed of the offline match: the same seed plays the same match", int.MinValue, int.MaxValue, "1");
        connect = Text("--connect", "HOST:PORT", "With --headless: connect to the room server at HOST:PORT as a player driven by the bot brain; with --online: open the lobby connected to it", "none");
        matchmake = Flag("--matchmake", "With --connect: find a room by matchmaking and play it");
        hostRoom = Text("--host-room", "NAME", $"With --headless and --connect: run room NAME's match as the master a room server started (the server puts the secret in {HostedMaster.KeyVariable})", "none");
        online = Flag("--online", "Open the online lobby in the window (with --connect: connected to that server)");
        hostLan = Flag("--host", "With --online: host a game on this machine's network at once and show the address for friends");
        name = Text("--name", "NAME", "The player's name online", "the saved profile's name");
        benchShots = Whole("--bench-shots", "With --quickplay: keep N extra shots flying across the arena (for frame-time measurements)", 0, 10000, "0");
        matchTime = Whole("--match-time", "With --quickplay: the match lasts S seconds (a rule set with a clock)", 5, 3600, "the rule set's default");
        trace = Text("--trace", "FILE", "With --connect: write what this player sees of the match to FILE, one line per event (shots, hits, health, motion; for the network bench)", "none");
        players = Whole("--players", "With --matchmake: the room's match starts once this many players are in it (or the matchmaking time is up)", 2, 64, "2");
        quickplay = Flag("--quickplay", "Skip the start screen: straight into Quick Play (--map, --rule and --bots choose it otherwise)");
        connect.Validators.Add(r =>
        {
            string? value = r.GetValueOrDefault<string?>();
            if (value is not null && !Endpoint.TryParse(value, out _, out _))
                r.AddError($"--connect needs HOST:PORT with a port from 1 to 65535, got '{value}'");
        });
    }

    /// <summary>The content folder to load.</summary>
    public string ContentDirectory { get; private set; } = ContentLoader.DefaultDirectory;

    /// <summary>Play an offline match (with --headless).</summary>
    public bool Offline { get; private set; }

    /// <summary>The offline match's settings; its length comes from the host's --seconds.</summary>
    public HeadlessMatchSettings Match { get; private set; } = new();

    /// <summary>The room server to join as a bot-driven player, or null.</summary>
    public string? ConnectHost { get; private set; }
    public int ConnectPort { get; private set; }
    public bool MatchMake { get; private set; }
    /// <summary>The room this process runs as the master its server started, or null.</summary>
    public string? HostRoom { get; private set; }

    /// <summary>Open the online lobby in the window.</summary>
    public bool Online { get; private set; }
    public bool Host { get; private set; }
    public string PlayerName { get; private set; } = "";
    /// <summary>The file a connected headless player traces its match into, or null.</summary>
    public string? TracePath { get; private set; }

    /// <summary>Players a matchmaking room waits for before its match starts, or null for the manager's own.</summary>
    public int? Players { get; private set; }

    /// <summary>Open the window straight into an offline match.</summary>
    public bool QuickPlay { get; private set; }

    /// <summary>Shots kept flying in the match (frame-time measurements).</summary>
    public int BenchShots { get; private set; }

    /// <summary>--map or --rule was given: the match they choose must exist.</summary>
    public bool MatchGiven { get; private set; }

    /// <summary>Length of the Quick Play match in seconds, or null for the rule set's.</summary>
    public int? MatchTime { get; private set; }

    public override void Read(ParseResult result)
    {
        ContentDirectory = result.GetValue(content) ?? ContentLoader.DefaultDirectory;
        Offline = result.GetValue(offline);
        Match = new HeadlessMatchSettings
        {
            Map = result.GetValue(map) ?? HeadlessMatchSettings.DefaultMap,
            Rule = result.GetValue(rule) ?? HeadlessMatchSettings.DefaultRule,
            Bots = result.GetValue(bots),
            Seed = result.GetValue(seed) ?? 1,
        };
        MatchGiven = Given(result, map) || Given(result, rule);
        MatchMake = result.GetValue(matchmake);
        HostRoom = result.GetValue(hostRoom) is { Length: > 0 } hosted ? hosted : null;
        Online = result.GetValue(online);
        Host = result.GetValue(hostLan);
        PlayerName = result.GetValue(name) ?? "";
        QuickPlay = result.GetValue(quickplay);
        BenchShots = result.GetValue(benchShots) ?? 0;
        MatchTime = result.GetValue(matchTime);
        TracePath = result.GetValue(trace);
        Players = result.GetValue(players);
        if (result.GetValue(connect) is { } endpoint && Endpoint.TryParse(endpoint, out string host, out int port))
        {
            ConnectHost = host;
            ConnectPort = port;
        }
    }
}
