/*
 * Turns the command line into a ServerArguments, or into messages and an exit code. Parse creates
 * a Declared, whose Root hands its options and their checks to System.CommandLine, then uses the
 * same option objects as keys to read the values back. Checks run in stages: a parser or validator
 * for one option, a validator on the root for options that exclude each other, and last, in Parse,
 * the limits that must fit together. The string helpers at the end do the converting; ParseConfig
 * and ParseRegions throw ArgumentException, which Declared turns into ordinary parse errors.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Skirmish.Rooms;
using Skirmish.Rooms.Server;

namespace Skirmish.Server;

/// <summary>Command line of the room server executable; each option is declared here once.</summary>
public sealed class ServerArguments
{
    /// <summary>Exit code for a command line that could not be used.</summary>
    public const int UsageErrorExit = 2;
    /// <summary>
    /// Loopback: without --bind, players on other machines cannot connect.
    /// </summary>
    private const string DefaultBind = "127.0.0.1";

    public int Port { get; private set; } = RoomServerSettings.DefaultPort;
    public string Bind { get; private set; } = DefaultBind;
    /// <summary>
    /// Has no setter, so Parse fills this one instance after construction, and Program adds Log and
    /// MatchHost to it before building the server.
    /// </summary>
    public RoomServerSettings Settings { get; } = new();
    public bool Directory { get; private set; }
    public FleetArguments Fleet { get; private set; } = new();
    /// <summary>Matchmade rooms get a master this server runs (a headless game process per room).</summary>
    public bool HostMatches { get; private set; }
    /// <summary>The game the hosted masters run: an executable, or a .dll run with dotnet; null to look beside the server.</summary>
    public string? HostApp { get; private set; }
    /// <summary>Seconds a hosted match lasts (rule sets with a clock); null for the rule set's own.</summary>
    public int? HostMatchSeconds { get; private set; }

    /// <summary>
    /// The option objects of one parse. They serve both as declarations and as the keys for reading
    /// results, so Root and the reading code in Parse must use the same instance.
    /// </summary>
    private sealed class Declared
    {
        /// <summary>
        /// Read for its default values, so the help text and an omitted option agree with what
        /// RoomServerSettings itself starts with. It is shared between parses, so it must not be
        /// written to; Apply gets the settings of the parse instead.
        /// </summary>
        private static readonly RoomServerSettings Defaults = new();

        public readonly Option<int> Port = new("--port")
        {
            Description = "UDP port",
            HelpName = "N",
            DefaultValueFactory = _ => RoomServerSettings.DefaultPort,
            CustomParser = r => PortOf(r, r.Tokens.Count == 1 ? r.Tokens[0].Value : ""),
        };
        public readonly Option<string> Bind = new("--bind")
        {
            Description = "Address to listen on; 0.0.0.0 (or ::) to take players from other machines",
            HelpName = "ADDRESS",
            DefaultValueFactory = _ => DefaultBind,
        };
        public readonly Option<string> Region = new("--region") { Description = "Region code reported to clients", HelpName = "CODE", DefaultValueFactory = _ => Defaults.Region };
        public readonly Option<string> AppId = new("--app-id") { Description = "Application id a client must send to be let in", HelpName = "ID", DefaultValueFactory = _ => Defaults.AppId };
        public readonly Option<string> ProtocolVersion = new("--protocol-version") { Description = "Protocol version a client must send", HelpName = "V", DefaultValueFactory = _ => Defaults.Version };
        /// <summary>
        /// Takes the name of the library's own version option, which Root has to remove first.
        /// </summary>
        public readonly Option<bool> BuildVersion = new("--version") { Description = "Print this build's version and exit", Arity = ArgumentArity.Zero };
        /// <summary>The server's limits: whole numbers (sizes may end in K or M), each with where it goes in the settings.</summary>
        public readonly (Option<int> Option, Action<RoomServerSettings, int> Apply)[] Limits =
        [
            (Limit("--max-connections", "N", "Connections beyond this are refused", Defaults.MaxConnections), (s, v) => s.MaxConnections = v),
            (Limit("--max-messages-per-second", "N", "Sustained messages a second per client, reliable ones and stream updates counted apart (bursts of twice that)",
                Defaults.MaxMessagesPerSecond), (s, v) => s.MaxMessagesPerSecond = v),
            (Limit("--max-player-state", "BYTES", "What the server keeps for one player: its properties and the objects it owns",
                Defaults.MaxPlayerStateBytes, size: true), (s, v) => s.MaxPlayerStateBytes = v),
            (Limit("--max-room-state", "BYTES", "What the server keeps for one room: its properties, objects and players' properties",
                Defaults.MaxRoomStateBytes, size: true), (s, v) => s.MaxRoomStateBytes = v),
            (Limit("--part-bytes", "BYTES", "A joiner gets its room, and the lobby its room list, in messages of about this size",
                Defaults.SnapshotPartBytes, size: true), (s, v) => s.SnapshotPartBytes = v),
            (Limit("--max-queued-per-receiver", "BYTES", "Reliable bytes that may wait for one client (at least twice --max-room-state); past it the flooder, or the slow client, is dropped",
                Defaults.MaxQueuedBytesPerReceiver, size: true), (s, v) => s.MaxQueuedBytesPerReceiver = v),
            (Limit("--max-queued-per-room", "BYTES", "Reliable bytes that may wait for all of one room's members together",
                Defaults.MaxQueuedBytesPerRoom, size: true), (s, v) => s.MaxQueuedBytesPerRoom = v),
            (Limit("--flood-bytes-per-second", "BYTES", "A client sending more reliable bytes a second than this while its receivers fall behind is the flood's cause",
                Defaults.MaxFloodBytesPerSecond, size: true), (s, v) => s.MaxFloodBytesPerSecond = v),
            (Limit("--keep-out", "S", "Seconds a client dropped for flooding is refused at its address (0: not at all)", Defaults.KeepOutSeconds, min: 0),
                (s, v) => s.KeepOutSeconds = v),
            (Limit("--seat-hold", "S", "Seconds a player whose link drops keeps its seat, character and score, for its client to take back (0: a drop is a leave)",
                (int)Defaults.SeatHoldSeconds, min: 0), (s, v) => s.SeatHoldSeconds = v),
            (Limit("--handshake-timeout", "MS", "A connection whose client has not answered the welcome by then is dropped", Defaults.HandshakeTimeoutMs),
                (s, v) => s.HandshakeTimeoutMs = v),
            (Limit("--max-pending-handshakes", "N", "Connections in their handshake at once, from all addresses", Defaults.MaxPendingHandshakes),
                (s, v) => s.MaxPendingHandshakes = v),
            (Limit("--max-pending-handshakes-per-address", "N", "Connections in their handshake at once from one address", Defaults.MaxPendingHandshakesPerAddress),
                (s, v) => s.MaxPendingHandshakesPerAddress = v),
        ];

        /// <summary>
        /// Builds one numeric limit. With the default min of 1 a zero is refused; limits where 0
        /// has a meaning, such as --keep-out and --seat-hold, pass min: 0. With size set, 64K is
        /// read as 65536.
        /// </summary>
        private static Option<int> Limit(string name, string helpName, string description, int defaultValue, int min = 1, bool size = false) => new(name)
        {
            Description = description,
            HelpName = helpName,
            DefaultValueFactory = _ => defaultValue,
            CustomParser = r =>
            {
                string text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
                if (TryWhole(text, size, out int value) && value >= min)
                    return value;
                // The message repeats the text as typed, suffix included, since TryWhole shortens
                // its own copy.
                r.AddError($"{name} needs a whole number of at least {min}{(size ? " (K and M for KiB and MiB)" : "")}, got '{text}'");
                // A placeholder to satisfy the signature: the error just added makes Parse return
                // null before it reads values.
                return 0;
            },
        };

        public readonly Option<bool> HostMatches = new("--host-matches")
        {
            Description = "Rooms made by matchmaking get a master this server runs (a headless game process per room, restarted if it dies), so no player hosts them [default: off]",
            Arity = ArgumentArity.Zero,
        };
        public readonly Option<string?> HostApp = new("--host-app")
        {
            Description = "With --host-matches: the game the masters run, an executable or a .dll [default: skirmish beside the server]",
            HelpName = "PATH",
        };
        /// <summary>
        /// Nullable and without a default factory, so leaving it out gives null, which stands for
        /// the rule set's own time.
        /// </summary>
        public readonly Option<int?> HostMatchTime = new("--host-match-time")
        {
            Description = "With --host-matches: seconds a hosted match lasts (rule sets with a clock) [default: the rule set's]",
            HelpName = "S",
            CustomParser = r =>
            {
                string text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
                // Both ends are allowed: 5 and 3600 pass, 4 and 3601 do not. As size is false, a
                // suffix as in 1K is refused too.
                if (TryWhole(text, size: false, out int value) && value is >= 5 and <= 3600)
                    return value;
                r.AddError($"--host-match-time needs whole seconds from 5 to 3600, got '{text}'");
                return null;
            },
        };

        public readonly Option<bool> Directory = new("--directory") { Description = "Run as the fleet's directory (region list and matchmaking across its room servers), or as a fixed directory of --regions [default: off]", Arity = ArgumentArity.Zero };
        public readonly FleetArguments.Declared Fleet = new();
        /// <summary>
        /// The parser yields the finished list, so Parse need not convert again. It stays null when
        /// the option is absent, which the root validator relies on.
        /// </summary>
        public readonly Option<List<Region>?> Regions = new("--regions")
        {
            Description = "The directory's regions: code=host:port,code=host:port [default: none]",
            HelpName = "LIST",
            CustomParser = r =>
            {
                // An exception leaving a parser would escape Parse as a crash; as an added error
                // it is printed like other usage mistakes. For instance, eu=a:1,eu=b:2 reports
                // that region codes must be unique.
                try
                {
                    return ParseRegions(r.Tokens.Count == 1 ? r.Tokens[0].Value : "");
                }
                catch (ArgumentException e)
                {
                    r.AddError("--regions: " + e.Message);
                    return null;
                }
            },
        };

        /// <summary>
        /// Holds the raw pairs. Each --config takes one pair, so two values need --config A=1
        /// --config B=2; in --config A=1 B=2 the second is not taken as a value.
        /// </summary>
        public readonly Option<List<string>> Config = new("--config")
        {
            Description = "A configuration value published to every client, e.g. Version=12 (the newest app version); may be given more than once [default: none]",
            HelpName = "KEY=VALUE",
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
        };

        /// <summary>
        /// Call once per instance: it adds validators to the Bind and Config options themselves, so
        /// a second call would report their errors twice.
        /// </summary>
        public RootCommand Root()
        {
            var root = new RootCommand("Skirmish room server: rooms for online play on one UDP port, or a directory of regions.");
            // ToList takes a copy first, because removing from root.Options while enumerating it
            // would throw.
            foreach (var version in root.Options.OfType<VersionOption>().ToList())
                root.Options.Remove(version);   // ours prints the stamped build version, whatever runs the parser
            // Wants a literal address, so a host name such as localhost is refused here, before
            // the server tries to open its socket.
            Bind.Validators.Add(r =>
            {
                string text = r.GetValueOrDefault<string>();
                if (!System.Net.IPAddress.TryParse(text, out _))
                    r.AddError($"--bind: '{text}' is not an IP address");
            });
            // Runs ParseConfig just for its exceptions and drops the result; Parse builds the
            // dictionary later from the same strings.
            Config.Validators.Add(r =>
            {
                try
                {
                    ParseConfig(r.GetValueOrDefault<List<string>>() ?? []);
                }
                catch (ArgumentException e)
                {
                    r.AddError("--config: " + e.Message);
                }
            });
            foreach (Option option in new Option[] { Port, Bind, Region, AppId, ProtocolVersion, Directory, Regions, Config, BuildVersion, HostMatches, HostApp, HostMatchTime })
                root.Options.Add(option);
            // Adding a limit takes one entry in the array: this loop declares it and the loop in
            // Parse applies it.
            foreach (var (option, _) in Limits)
                root.Options.Add(option);
            // Rules between options need the whole command, as one option's validator sees its own
            // value. GetValue answers whether a switch is on, GetResult whether an option was
            // given. The latter works because Regions, HostApp and HostMatchTime have no default
            // factory; with one, they would have a result even when left out.
            root.Validators.Add(command =>
            {
                bool directory = command.GetValue(Directory);
                bool regions = command.GetResult(Regions) is not null;
                if (!directory && regions)
                    command.AddError("--regions is only for --directory");
                bool hosting = command.GetValue(HostMatches);
                if (hosting && directory)
                    command.AddError("--host-matches is for a room server, not a directory");
                if (!hosting && (command.GetResult(HostApp) is not null || command.GetResult(HostMatchTime) is not null))
                    command.AddError("--host-app and --host-match-time are only for --host-matches");
            });
            Fleet.AddTo(root, Directory, Regions);
            return root;
        }
    }

    /// <summary>The parsed arguments, or null with the exit code: 0 after --help or --version, <see cref="UsageErrorExit"/> after an error (named on <paramref name="error"/>).</summary>
    public static ServerArguments? Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error, out int exitCode)
    {
        var declared = new Declared();
        var root = declared.Root();
        // Response files are turned off, so an argument starting with @ is taken as it stands and
        // not replaced by the contents of a file.
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        exitCode = 0;
        // Comes before values are read, as the parsers return placeholders such as 0 or null along
        // with their errors. Each error gets its own line, so several mistakes show in one run.
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors)
                error.WriteLine($"error: {e.Message}");
            error.WriteLine("Run with --help to see the options.");
            exitCode = UsageErrorExit;
            return null;
        }
        // Help is the one action invoked; it writes to the caller's writers instead of straight to
        // the console.
        if (result.Action is HelpAction)
        {
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        // Reached after the error check, so --version beside a bad option still fails. The exit
        // code stays 0.
        if (result.GetValue(declared.BuildVersion))
        {
            output.WriteLine(BuildVersion.Text);
            return null;
        }
        var parsed = new ServerArguments
        {
            Port = result.GetValue(declared.Port),
            Bind = result.GetValue(declared.Bind)!,
            Directory = result.GetValue(declared.Directory),
            Fleet = declared.Fleet.Read(result),
            HostMatches = result.GetValue(declared.HostMatches),
            HostApp = result.GetValue(declared.HostApp),
            HostMatchSeconds = result.GetValue(declared.HostMatchTime),
        };
        parsed.Settings.Region = result.GetValue(declared.Region)!;
        parsed.Settings.AppId = result.GetValue(declared.AppId)!;
        parsed.Settings.Version = result.GetValue(declared.ProtocolVersion)!;
        // Writes each limit to the settings, typed or default, so the comparison below sees the
        // final numbers.
        foreach (var (option, apply) in declared.Limits)
            apply(parsed.Settings, result.GetValue(option));
        // a joiner's copy of a full room waits for it whole at first
        string? clash = parsed.Settings.MaxQueuedBytesPerReceiver < 2L * parsed.Settings.MaxRoomStateBytes
            ? "--max-queued-per-receiver must be at least twice --max-room-state, so a full room reaches a joiner"
            : parsed.Settings.MaxQueuedBytesPerRoom < parsed.Settings.MaxQueuedBytesPerReceiver
                ? "--max-queued-per-room must be at least --max-queued-per-receiver"
                : null;
        // Checked here and not in a validator because raising one limit can clash with another's
        // default. With --max-room-state 8M, one receiver's queue must be at least 16M, and the
        // room's queue at least as large as that. The factor 2L makes the product a long: twice
        // 1536M would overflow an int.
        if (clash is not null)
        {
            error.WriteLine($"error: {clash}");
            error.WriteLine("Run with --help to see the options.");
            exitCode = UsageErrorExit;
            return null;
        }
        parsed.Settings.Regions = result.GetValue(declared.Regions) ?? [];
        // Does not throw here: the validator on Config has already run the same strings through
        // ParseConfig.
        parsed.Settings.Config = ParseConfig(result.GetValue(declared.Config) ?? []);
        return parsed;
    }

    /// <summary>
    /// Parser for --port. Port 0, which would ask the system to choose one, is refused by TryPort,
    /// so the 0 returned below goes with an error and never means a chosen port.
    /// </summary>
    private static int PortOf(ArgumentResult r, string text)
    {
        if (TryPort(text, out int port))
            return port;
        r.AddError($"--port: '{text}' is not a port number");
        return 0;
    }

    /// <summary>A whole number; with <paramref name="size"/> it may end in K or M (KiB, MiB).</summary>
    private static bool TryWhole(string text, bool size, out int value)
    {
        // Set first because the early return below must leave the out value assigned.
        value = 0;
        long factor = 1;
        // The length test keeps a lone K from being cut to an empty string. Either case works: 2m
        // becomes 2 with a factor of 1048576. Without size the letter stays in the text and the
        // number parse refuses it.
        if (size && text.Length > 1 && char.ToUpperInvariant(text[^1]) is 'K' or 'M')
        {
            factor = char.ToUpperInvariant(text[^1]) == 'K' ? 1024 : 1024 * 1024;
            text = text[..^1];
        }
        // NumberStyles.None accepts digits alone, so signs, spaces and separators fail and n
        // cannot be negative. Dividing the maximum, not multiplying n, avoids overflow: for M the
        // bound is 2047, so 2047M passes and 2048M is refused.
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n > int.MaxValue / factor)
            return false;
        value = (int)(n * factor);
        return true;
    }

    /// <summary>
    /// Accepts 1 to 65535, digits only. On false the out value may still hold a number out of
    /// range, such as 65536, so use it only after true.
    /// </summary>
    private static bool TryPort(string text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and < 65536;

    /// <summary>KEY=VALUE pairs; keys are letters, digits, '_', '-' and '.', a later key replaces an earlier one.</summary>
    public static Dictionary<string, string> ParseConfig(IEnumerable<string> pairs)
    {
        // Ordinal comparison keeps Version and version as two keys.
        var config = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string pair in pairs)
        {
            int eq = pair.IndexOf('=');
            // Splits at the first equals sign, so A=b=c gives key A with value b=c, and A= gives
            // an empty value. A missing sign (-1) or an empty key (0) is refused.
            if (eq <= 0)
                throw new ArgumentException($"'{pair}' is not KEY=VALUE");
            string key = pair[..eq], value = pair[(eq + 1)..];
            // The length counts characters while the limit is in bytes; the two agree because the
            // second test lets only ASCII through.
            if (key.Length > Skirmish.Rooms.Protocol.LobbyMessages.MaxConfigKeyBytes || !key.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
                throw new ArgumentException($"'{key}' is not a key (letters, digits, '_', '-', '.', at most {Skirmish.Rooms.Protocol.LobbyMessages.MaxConfigKeyBytes})");
            // Values may hold any characters, so their size is taken in UTF-8, where é counts as
            // two bytes.
            if (System.Text.Encoding.UTF8.GetByteCount(value) > Skirmish.Rooms.Protocol.LobbyMessages.MaxConfigValueBytes)
                throw new ArgumentException($"the value of '{key}' is longer than {Skirmish.Rooms.Protocol.LobbyMessages.MaxConfigValueBytes} bytes");
            config[key] = value;
        }
        // Counted after the loop, so repeated keys use up one entry.
        if (config.Count > Skirmish.Rooms.Protocol.LobbyMessages.MaxConfigEntries)
            throw new ArgumentException($"at most {Skirmish.Rooms.Protocol.LobbyMessages.MaxConfigEntries} values");
        return config;
    }

    /// <summary>
    /// Reads code=host:port entries in the order given and throws ArgumentException at the first
    /// bad one. For eu=[::1]:5055 the code is eu, the host ::1 and the port 5055.
    /// </summary>
    public static List<Region> ParseRegions(string text)
    {
        var regions = new List<Region>();
        // Blank entries are skipped, so a trailing comma does no harm; text with nothing else in
        // it ends at the check for no regions.
        foreach (string entry in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] codeAndAddress = entry.Split('=', 2);
            // The last colon is the one before the port, since an IPv6 host has colons of its own.
            // No equals sign or no colon gives -1 and an empty host gives 0, so one test below
            // covers them.
            int colon = codeAndAddress.Length == 2 ? codeAndAddress[1].LastIndexOf(':') : -1;
            if (colon <= 0 || codeAndAddress[0].Length == 0) throw new ArgumentException($"region '{entry}' is not code=host:port");
            // Brackets are only needed to set an IPv6 host apart from its port, so the region
            // stores the bare address.
            string host = codeAndAddress[1][..colon].Trim('[', ']');
            string portText = codeAndAddress[1][(colon + 1)..];
            if (!TryPort(portText, out int port)) throw new ArgumentException($"'{portText}' is not a port number");
            regions.Add(new Region(codeAndAddress[0], host, port));
        }
        if (regions.Count == 0) throw new ArgumentException("no regions given");
        if (regions.Select(r => r.Code).Distinct().Count() != regions.Count) throw new ArgumentException("region codes must be unique");
        return regions;
    }
}
