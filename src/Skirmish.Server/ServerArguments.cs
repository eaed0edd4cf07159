using Skirmish.Rooms;
using Skirmish.Rooms.Server;

namespace Skirmish.Server;

/// <summary>Command line of the room server executable.</summary>
public sealed class ServerArguments
{
    public int Port { get; private set; } = RoomServerSettings.DefaultPort;
    public string Bind { get; private set; } = "127.0.0.1";
    public RoomServerSettings Settings { get; } = new();
    public bool Directory { get; private set; }
    public bool ShowHelp { get; private set; }

    public const string Usage = """
        Skirmish room server
          --port N            UDP port (default 5055)
          --bind ADDRESS      address to listen on (default 127.0.0.1)
          --region CODE       region code reported to clients (default "local")
          --app-id ID         application id clients must send (default "skirmish")
          --version V         protocol version clients must send (default "1.0")
          --max-connections N connection limit (default 4000)
          --directory         run as a region directory instead of a room server
          --regions LIST      directory regions: code=host:port,code=host:port
        """;

    /// <summary>Parses the arguments; a bad value throws <see cref="ArgumentException"/> with a message for the operator.</summary>
    public static ServerArguments Parse(string[] args)
    {
        var parsed = new ServerArguments();
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--port": parsed.Port = ParsePort(Value()); break;
                case "--bind": parsed.Bind = System.Net.IPAddress.TryParse(Value(), out _) ? args[i] : throw new ArgumentException($"--bind: '{args[i]}' is not an IP address"); break;
                case "--region": parsed.Settings.Region = Value(); break;
                case "--app-id": parsed.Settings.AppId = Value(); break;
                case "--version": parsed.Settings.Version = Value(); break;
                case "--max-connections":
                    parsed.Settings.MaxConnections = int.TryParse(Value(), out int max) && max > 0 ? max : throw new ArgumentException("--max-connections needs a positive number");
                    break;
                case "--directory": parsed.Directory = true; break;
                case "--regions": parsed.Settings.Regions = ParseRegions(Value()); break;
                case "--help" or "-h": parsed.ShowHelp = true; break;
                default: throw new ArgumentException($"unknown argument '{args[i]}'");
            }
        }
        if (parsed.Directory && parsed.Settings.Regions.Count == 0) throw new ArgumentException("--directory needs --regions code=host:port,...");
        if (!parsed.Directory && parsed.Settings.Regions.Count > 0) throw new ArgumentException("--regions is only for --directory");
        return parsed;
    }

    private static int ParsePort(string text) =>
        int.TryParse(text, out int port) && port is > 0 and < 65536 ? port : throw new ArgumentException($"'{text}' is not a port number");

    public static List<Region> ParseRegions(string text)
    {
        var regions = new List<Region>();
        foreach (string entry in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] codeAndAddress = entry.Split('=', 2);
            int colon = codeAndAddress.Length == 2 ? codeAndAddress[1].LastIndexOf(':') : -1;
            if (colon <= 0 || codeAndAddress[0].Length == 0) throw new ArgumentException($"region '{entry}' is not code=host:port");
            string host = codeAndAddress[1][..colon].Trim('[', ']');
            regions.Add(new Region(codeAndAddress[0], host, ParsePort(codeAndAddress[1][(colon + 1)..])));
        }
        if (regions.Select(r => r.Code).Distinct().Count() != regions.Count) throw new ArgumentException("region codes must be unique");
        return regions;
    }
}
