/*
 * Measures the fleet's matchmaking in two ways, chosen by the first argument. In the throughput
 * run, Grains hosts a silo here and starts this same program again as a child that runs Agents;
 * once the child has reported its servers, Run drives concurrent callers against the matchmaker
 * grains. In the answer run, Answer starts a directory and two room servers, then has real clients
 * search in rounds. Both wait for a child through WaitFor before using it, both take their ports
 * from the free-port helpers, and both end their children in a finally block. The exit code is 0
 * only when every request got a seat, or every room filled.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Skirmish.Fleet;
using Orleans;
using Skirmish.Rooms;

namespace Skirmish.Fleet.Benchmarks;

/// <summary>
/// The fleet's figures. <c>fleet-grains</c>: matchmaking requests per second through the grains, the
/// silo and the room servers' agents in this process (pin it to a core with taskset for the one-core
/// figure). <c>fleet-answer</c>: a directory and two room servers as processes, rounds of players
/// searching at once; the time from a player's request to the directory's answer. Bounded; stops by itself.
/// <code>
/// taskset -c 3 dotnet run -c Release --project bench/Skirmish.Fleet.Benchmarks -- fleet-grains [--seconds 10] [--callers 64] [--servers 4]
/// dotnet run -c Release --project bench/Skirmish.Fleet.Benchmarks -- fleet-answer [--players 40] [--rounds 10]
/// </code>
/// </summary>
public static class FleetBench
{
    public static bool Handles(string command) => command is "fleet-grains" or "fleet-answer" or "fleet-agents";

    /// <summary>
    /// Needs a command in args[0] that Handles has accepted; anything but the two named cases falls
    /// through to Answer. The async commands are waited for here, so the caller gets a plain exit
    /// code.
    /// </summary>
    public static int Execute(string[] args)
    {
        // Reads the number after the first occurrence of name. A missing, unparsable, zero or
        // negative value gives the fallback, so no caller can receive a 0 that was typed in.
        int Option(string name, int fallback)
        {
            int at = Array.IndexOf(args, name);
            return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int value) && value > 0 ? value : fallback;
        }
        // Because Option turns down 0, the agents' core is given one higher than its number:
        // --agents-core 4 pins to core 3, --agents-core 1 to core 0, and leaving it out gives 0 -
        // 1 = -1, which means no pinning.
        return args[0] switch
        {
            "fleet-grains" => Grains(Option("--seconds", 10), Option("--callers", 64), Option("--servers", 4), Option("--agents-core", 0) - 1).GetAwaiter().GetResult(),
            "fleet-agents" => Agents(Option("--gateway", 0), Option("--servers", 4)).GetAwaiter().GetResult(),
            _ => Answer(Option("--players", 40), Option("--rounds", 10)),
        };
    }

    /// <summary>Stands in for a room server: holds every seat asked for, up to the room's size.</summary>
    private sealed class Agent : IRoomServerAgent
    {
        /// <summary>
        /// Seats held, by room name. Counts only grow, as nothing here gives a seat back.
        /// </summary>
        private readonly ConcurrentDictionary<string, int> rooms = new();

        /// <summary>
        /// Grain calls may arrive together, so the count is changed only through the dictionary's
        /// atomic operations.
        /// </summary>
        public Task<bool> Reserve(SeatReservation r)
        {
            // Whoever creates the room takes its first seat; a name that is already there is
            // refused.
            if (r.NewRoom) return Task.FromResult(rooms.TryAdd(r.Room, 1));
            bool held = false;
            // The update may run again when another caller changes the count first. held is set on
            // each run, so it ends up matching the value that was stored. With MaxPlayers 8, a
            // count of 7 becomes 8 and the seat is held; a count of 8 stays 8 and the answer is
            // false.
            rooms.AddOrUpdate(r.Room, 1, (_, n) => (held = n < r.MaxPlayers) ? n + 1 : n);
            return Task.FromResult(held);
        }
    }

    /// <summary>
    /// The silo and the requests in this process (the directory's side); the room servers' agents in a
    /// child process of their own (on <paramref name="agentsCore"/> when given), as room servers are.
    /// </summary>
    private static async Task<int> Grains(int seconds, int callers, int servers, int agentsCore)
    {
        // Kept in a variable because the child needs it to reach the silo; the silo port is used
        // by the silo alone.
        int gateway = FreeTcpPort();
        await using var silo = await FleetHost.StartSilo(new FleetCluster { SiloPort = FreeTcpPort(), GatewayPort = gateway });
        string self = Path.Combine(AppContext.BaseDirectory, "Skirmish.Fleet.Benchmarks.dll");
        var start = agentsCore >= 0
            ? new ProcessStartInfo("taskset", ["-c", $"{agentsCore}", "dotnet", self, "fleet-agents", "--gateway", $"{gateway}", "--servers", $"{servers}"])
            : new ProcessStartInfo("dotnet", [self, "fleet-agents", "--gateway", $"{gateway}", "--servers", $"{servers}"]);
        // Output carries the child's "ready" line. Input is never written to: closing it is the
        // signal to stop.
        start.RedirectStandardOutput = true;
        start.RedirectStandardInput = true;
        using var agents = Process.Start(start)!;
        try
        {
            // The child prints this after its first full report, so the region knows its servers
            // before the first request goes out.
            WaitFor(agents, "ready");
            // the directory's side: requests from the silo's own grain factory, as the front door makes them
            string[] maps = ["Valley", "Harbour", "Ridge"];
            // Built once per map and shared, so the measured loop does not pay for filling
            // dictionaries.
            var filters = maps.Select(m => (IReadOnlyDictionary<string, string>)new Dictionary<string, string> { ["G"] = "s:Deathmatch", ["S"] = "s:" + m, ["MM"] = "b:True" }).ToArray();
            // Map and filter use the same index, so they agree: n = 4 gives 4 % 3 = 1, Harbour in
            // both.
            MatchRequest Request(int n) => new("eu", "Deathmatch", maps[n % maps.Length], filters[n % maps.Length], 8, $"u{n}", $"p{n}", [0]);

            Console.WriteLine($"fleet-grains: {callers} callers, {servers} room servers in another process, {Environment.ProcessorCount} core(s) for the silo's process, {seconds} s");
            await Run(silo.Grains, Request, callers, TimeSpan.FromSeconds(2), null);   // warm-up
            // Read after the warm-up, so start-up and first-call costs stay out of the processor
            // figure.
            var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            var latencies = new ConcurrentBag<double>();
            var (requests, elapsed, failed) = await Run(silo.Grains, Request, callers, TimeSpan.FromSeconds(seconds), latencies);
            var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
            var sorted = latencies.Order().ToArray();
            Console.WriteLine($"  {requests} requests in {elapsed.TotalSeconds:F1} s: {requests / elapsed.TotalSeconds:F0} requests/s, {failed} without a seat");
            Console.WriteLine($"  answer p50 {Percentile(sorted, 0.50):F2} ms, p99 {Percentile(sorted, 0.99):F2} ms, max {sorted[^1]:F2} ms");
            // Processor time over wall time, summed over all threads: 15 s of processor time in a
            // 10 s run prints 150 %.
            Console.WriteLine($"  silo's whole process: {cpu.TotalSeconds / elapsed.TotalSeconds * 100:F0} % of a core, {Process.GetCurrentProcess().WorkingSet64 / (1024 * 1024)} MB resident");
            return failed == 0 ? 0 : 1;
        }
        finally
        {
            // Ends the child's ReadLine loop, which lets it cancel its reports and dispose its
            // client. It is killed only if that takes over five seconds.
            agents.StandardInput.Close();
            if (!agents.WaitForExit(5000)) agents.Kill();
        }
    }

    /// <summary>The room servers' side: agents that hold seats and report every two seconds, until standard input closes.</summary>
    private static async Task<int> Agents(int gateway, int servers)
    {
        await using var client = await FleetHost.StartClient(null, [new IPEndPoint(IPAddress.Loopback, gateway)], TimeSpan.FromSeconds(10));
        var references = new List<(ServerAddress, IRoomServerAgent)>();
        // the runtime holds observers weakly: these keep them alive
        var agents = Enumerable.Range(0, servers).Select(_ => new Agent()).ToList();
        for (int i = 0; i < servers; i++)
            references.Add((new ServerAddress($"s{i}", "eu", "127.0.0.1", 5000 + i, 1_000_000), client.Client.CreateObjectReference<IRoomServerAgent>(agents[i])));
        // Sends one report per server, one after another, each with the reference through which
        // the grains can call that agent back.
        async Task Report()
        {
            foreach (var (address, reference) in references)
                await client.Client.GetGrain<IRegionGrain>("eu").Report(address, new ServerLoad(0, 0, 0, 0), reference, []);
        }
        // Awaited before "ready" is printed; otherwise the parent could start asking while the
        // region knows no server.
        await Report();
        using var stop = new CancellationTokenSource();
        var reporting = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    // Only the delay takes the token, so a report already under way finishes, and
                    // the cancellation surfaces here as the exception caught below.
                    await Task.Delay(2000, stop.Token);
                    await Report();
                }
            }
            catch (OperationCanceledException)
            {
            }
        });
        Console.WriteLine("ready");
        // ReadLine returns null once the parent closes the pipe. The blocking read runs on a pool
        // thread, so this method waits without holding its own.
        await Task.Run(() => { while (Console.ReadLine() is not null) { } });
        await stop.CancelAsync();
        // Waits for a last report to finish, because the client is disposed when this method
        // returns.
        await reporting;
        // Without this use the list could be collected during the waits above, as no later code
        // reads it.
        GC.KeepAlive(agents);
        return 0;
    }

    /// <summary>
    /// Keeps the given number of callers busy, each sending its next request only after the last
    /// was answered. Time is checked before a request, so the run overshoots the length a little;
    /// the true elapsed time is returned for working out rates. Null latencies discards the
    /// timings.
    /// </summary>
    private static async Task<(long Requests, TimeSpan Elapsed, long Failed)> Run(IGrainFactory grains, Func<int, MatchRequest> request, int callers,
        TimeSpan length, ConcurrentBag<double>? latencies)
    {
        long count = 0, failed = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, callers).Select(async caller =>
        {
            while (clock.Elapsed < length)
            {
                // The shared counter gives each request its own number, starting at 1, whichever
                // caller sends it.
                int n = (int)Interlocked.Increment(ref count);
                var r = request(n);
                long start = Stopwatch.GetTimestamp();
                // The grain is picked by the request's MatchKey, so requests with equal keys meet
                // in the same grain.
                var answer = await grains.GetGrain<IMatchmakerGrain>(r.MatchKey).Find(r);
                latencies?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (!answer.Found) Interlocked.Increment(ref failed);
            }
        }));
        // Plain reads are enough here, as every caller has finished.
        return (count, clock.Elapsed, failed);
    }

    /// <summary>Two room servers and a directory as processes; every round, the players search at once, play a moment, and leave.</summary>
    private static int Answer(int players, int rounds)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Skirmish.Server.dll");
        int gateway = FreeTcpPort(), directoryPort = FreeUdpPort();
        var processes = new List<Process>();
        // Records each process as it starts, so the finally block ends it even when a later step
        // throws.
        Process Start(params string[] args)
        {
            var p = Process.Start(new ProcessStartInfo("dotnet", [dll, .. args]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            processes.Add(p);
            return p;
        }
        try
        {
            var directory = Start("--directory", "--port", $"{directoryPort}", "--gateway-port", $"{gateway}", "--silo-port", $"{FreeTcpPort()}");
            // The room servers are given this process's gateway, so it must be up before they
            // start.
            WaitFor(directory, "directory of the fleet listening");
            var servers = new[] { Start("--port", $"{FreeUdpPort()}", "--region", "eu", "--fleet", $"127.0.0.1:{gateway}"),
                                  Start("--port", $"{FreeUdpPort()}", "--region", "eu", "--fleet", $"127.0.0.1:{gateway}") };
            // Both were started before either is waited for, so they come up side by side.
            foreach (var s in servers) WaitFor(s, "in the fleet as");
            var answers = new List<double>();
            var searches = new List<double>();
            var expected = new Skirmish.Rooms.Protocol.PropertyTable { ["G"] = "Deathmatch", ["S"] = "Valley", ["MM"] = true };
            var create = new RoomOptions { MaxPlayers = 8, LobbyProperties = ["G", "S", "MM"] };
            int badRounds = 0;
            for (int round = 0; round < rounds; round++)
            {
                var clients = Enumerable.Range(0, players).Select(_ => new RoomClient { SendRate = 0 }).ToList();
                var asked = new long[players];
                for (int i = 0; i < players; i++)
                {
                    // The handler runs after the loop has moved on, and a for variable is shared
                    // by all passes; the copy keeps each player's own index.
                    int n = i;
                    RoomClient c = clients[i];
                    bool warmUp = round == 0;
                    c.SeatFound += _ =>
                    {
                        if (warmUp) return;
                        answers.Add(c.LastSeatAnswerTime.TotalMilliseconds);
                        searches.Add(Stopwatch.GetElapsedTime(asked[n]).TotalMilliseconds);
                    };
                    // Taken before FindSeat, so the whole-search time includes connecting to the
                    // directory.
                    asked[i] = Stopwatch.GetTimestamp();
                    clients[i].FindSeat([("127.0.0.1", directoryPort)], "skirmish", "1.0", "eu", expected, create, $"r{round}p{i}", $"r{round}p{i}");
                }
                var deadline = DateTime.UtcNow.AddSeconds(20);
                // Waits until every client sees a room of exactly 8, so players should be a
                // multiple of 8: 40 fill five rooms, while 42 would wait out the 20 seconds and
                // count as a bad round. A timeout does not end the benchmark.
                while (!clients.All(c => c.InRoom && c.CurrentRoom!.PlayerCount == 8) && DateTime.UtcNow < deadline)
                {
                    foreach (var c in clients) c.Service();
                    Thread.Sleep(1);
                }
                // Grouped by server port as well as name, so equal names on two servers count as
                // two rooms.
                var rooms = clients.Where(c => c.InRoom).GroupBy(c => (c.ServerPort, c.CurrentRoom!.Name)).ToList();
                bool full = clients.All(c => c.InRoom) && rooms.All(r => r.Count() == 8);
                if (!full) badRounds++;
                Console.WriteLine($"  round {round + 1}: {rooms.Count} rooms on {rooms.Select(r => r.Key.ServerPort).Distinct().Count()} servers, sizes {string.Join(" ", rooms.Select(r => r.Count()))}{(full ? "" : "  <- not all full")}");
                foreach (var c in clients) c.Disconnect();
                // Goes on servicing for at least 100 ms, so the disconnects can go out before the
                // clients are disposed.
                for (int i = 0; i < 50; i++) { foreach (var c in clients) c.Service(); Thread.Sleep(2); }
                foreach (var c in clients) c.Dispose();
                Thread.Sleep(300);
            }
            var sorted = answers.Order().ToArray();
            var whole = searches.Order().ToArray();
            Console.WriteLine($"fleet-answer: {players} players × {rounds} rounds (the first a warm-up), 2 room servers, 1 directory (embedded silo)");
            Console.WriteLine($"  matchmaking answers {sorted.Length} (the directory's question to its answer): p50 {Percentile(sorted, 0.5):F1} ms, p99 {Percentile(sorted, 0.99):F1} ms, max {sorted[^1]:F1} ms");
            Console.WriteLine($"  whole searches (connecting to the directory included; all players share one loopback address): p50 {Percentile(whole, 0.5):F1} ms, p99 {Percentile(whole, 0.99):F1} ms");
            Console.WriteLine($"  rounds with a room not full: {badRounds}");
            return badRounds == 0 ? 0 : 1;
        }
        finally
        {
            foreach (var p in processes)
            {
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                p.WaitForExit(5000);
                p.Dispose();
            }
        }
    }

    /// <summary>
    /// Blocks until the child prints a line containing text. A null line means its output has
    /// ended, so waiting longer is pointless and the method throws.
    /// </summary>
    private static void WaitFor(Process p, string text)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            string? line = p.StandardOutput.ReadLine();
            if (line is null) break;
            if (line.Contains(text, StringComparison.Ordinal))
            {
                // keep reading so the child never blocks on a full pipe
                _ = Task.Run(() => { while (p.StandardOutput.ReadLine() is not null) { } });
                _ = Task.Run(() => { while (p.StandardError.ReadLine() is not null) { } });
                return;
            }
        }
        throw new InvalidOperationException($"a fleet process did not print '{text}'");
    }

    /// <summary>
    /// Needs values in ascending order. With 360 of them, p = 0.99 gives 356.4, cut to index 356;
    /// the Min keeps p = 1 on the last value. An empty array gives 0.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    /// <summary>
    /// Binding to port 0 makes the system choose an unused port, which is then released for the
    /// caller's process to bind.
    /// </summary>
    private static int FreeTcpPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // Read before Stop, since a stopped listener no longer reports the port it was assigned.
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// TCP and UDP ports are numbered separately, so a UDP port needs a probe of its own kind.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }
}
