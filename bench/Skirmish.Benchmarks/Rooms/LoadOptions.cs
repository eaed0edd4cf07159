namespace Skirmish.Benchmarks.Rooms;

internal sealed class LoadOptions
{
    public int Clients { get; private set; } = 200;
    public int Seconds { get; private set; } = 20;
    public int RoomSize { get; private set; } = 10;
    public int Workers { get; private set; } = 8;
    public int Port { get; set; }
    /// <summary>The core the server process is pinned to (taskset); -1 leaves it to the scheduler.</summary>
    public int ServerCpu { get; private set; } = -1;
    /// <summary>The rooms gather stream updates into the server's tick (<c>--batched 1</c>) instead of relaying each at once.</summary>
    public bool Batched { get; private set; }
    /// <summary>Client processes the harness clients are spread over (0: one per 500 clients), so the load generator is not the bottleneck.</summary>
    public int ClientProcesses { get; private set; }
    /// <summary>A client process's share: the first bot's index and how many (set by the harness for its children).</summary>
    public int First { get; private set; }
    public int Count { get; private set; }
    /// <summary>The server's early-flush budget in peers walked a second (0: the server's default).</summary>
    public int FlushWalk { get; private set; }
    /// <summary>Raises the server's scheduling priority by this much (nice), so on a shared machine it has its core to itself.</summary>
    public int ServerPriority { get; private set; }
    /// <summary>The transport's own update period in the server, ms (0: the server's default).</summary>
    public int UpdateMs { get; private set; }

    /// <summary>Keeps this process (the load generator) off the server's core.</summary>
    public static void KeepOffServerCore(LoadOptions o)
    {
        if (o.ServerCpu < 0 || o.ServerCpu >= Environment.ProcessorCount || Environment.ProcessorCount > 64 || !OperatingSystem.IsLinux()) return;
        long all = Environment.ProcessorCount == 64 ? -1L : (1L << Environment.ProcessorCount) - 1;
        System.Diagnostics.Process.GetCurrentProcess().ProcessorAffinity = (nint)(all & ~(1L << o.ServerCpu));
    }

    /// <summary>The client count may come first on its own (<c>rooms-load 1000</c>) or as <c>--clients N</c>.</summary>
    public static LoadOptions Parse(string[] args)
    {
        var o = new LoadOptions();
        int i = 0;
        if (args.Length > 0 && int.TryParse(args[0], out int clients))
        {
            o.Clients = clients;
            i = 1;
        }
        for (; i < args.Length; i += 2)
        {
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out int value)) throw new ArgumentException($"{args[i]} needs a number");
            switch (args[i])
            {
                case "--clients": o.Clients = value; break;
                case "--seconds": o.Seconds = Math.Clamp(value, 1, 240); break;
                case "--room-size": o.RoomSize = Math.Max(2, value); break;
                case "--workers": o.Workers = Math.Max(1, value); break;
                case "--port": o.Port = value; break;
                case "--server-cpu": o.ServerCpu = value; break;
                case "--batched": o.Batched = value != 0; break;
                case "--client-processes": o.ClientProcesses = Math.Max(0, value); break;
                case "--first": o.First = value; break;
                case "--count": o.Count = value; break;
                case "--flush-walk": o.FlushWalk = Math.Max(0, value); break;
                case "--update-ms": o.UpdateMs = Math.Max(0, value); break;
                case "--server-priority": o.ServerPriority = Math.Clamp(value, 0, 19); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        o.Clients = Math.Max(o.Clients, o.RoomSize);
        return o;
    }
}
