/*
 * Measures how a room server copes with many streaming clients, by running the server, the clients
 * and one latency probe as separate processes on one machine. Execute picks a role from the first
 * argument; RunLoad is the parent, and StartChild runs the same assembly again for the other
 * roles. Parent and children talk in single lines over stdin and stdout: a child says it is ready,
 * then obeys "measure" and "figures", and its reply is one line of fields split by spaces that
 * Report reads by position. Samples too large for a line go through temp files that the reader
 * deletes. The server has to be ready before any client starts, and its memory baseline is taken
 * while it is still empty.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Skirmish.Rooms.Server;

namespace Skirmish.Benchmarks.Rooms;

/// <summary>
/// Load harness: N headless clients in rooms of 10 on loopback, each streaming 20 Hz state and
/// writing one player property a second, spread over client processes (one per 500 clients unless told), against a room server in a child process (so its CPU
/// and memory are its own). One room runs in a probe process of its own on a thread that never
/// sleeps, so its latency shows the server and the kernel, not the harness's own scheduling and
/// collections. Bounded in time; stops by itself.
/// <code>
/// dotnet run -c Release --project bench/Skirmish.Benchmarks -- rooms-load 1000 [--seconds 20] [--room-size 10] [--workers 8] [--client-processes N] [--server-cpu 7] [--server-priority 10] [--batched 1]
/// </code>
/// </summary>
public static class RoomsLoad
{
    /// <summary>
    /// "rooms-load" is the command a user types; the other three are the roles StartChild passes to
    /// child processes. A new role needs an entry here and in Execute, where an unlisted command
    /// falls through to RunLoad.
    /// </summary>
    public static bool Handles(string command) => command is "rooms-load" or "rooms-server" or "rooms-probe" or "rooms-clients";

    public static int Execute(string[] args)
    {
        var options = LoadOptions.Parse(args[1..]);
        return args[0] switch
        {
            "rooms-server" => RunServer(options),
            "rooms-probe" => RunProbe(options),
            "rooms-clients" => RunClients(options),
            _ => RunLoad(options),
        };
    }

    /// <summary>The server process: reports "ready", answers the harness's commands on stdin, stops on "quit" or end of input.</summary>
    private static int RunServer(LoadOptions o)
    {
        // every harness client connects at once from the one loopback address
        var settings = new RoomServerSettings
        {
            MaxConnections = o.Clients + 100,
            MaxPendingHandshakes = o.Clients + 100,
            MaxPendingHandshakesPerAddress = o.Clients + 100,
            Region = "load",
        };
        // Zero or less leaves the value RoomServerSettings already has, here and for UpdateMs.
        if (o.FlushWalk > 0) settings.FlushWalkPeersPerSecond = o.FlushWalk;
        if (o.UpdateMs > 0) settings.UpdateTimeMs = o.UpdateMs;
        using var server = new RoomServer(settings);
        server.CountDatagrams();
        var inbound = new List<int>(1 << 20);
        // Shared by the command loop below and the server's callbacks, hence the Volatile reads
        // and writes. Samples are kept only while it is true.
        bool measuring = false;
        long sentBefore = 0, receivedBefore = 0, allocatedBefore = 0, pauseBefore = 0;
        int gcBefore = 0;
        var window = new Stopwatch();
        // The bots stamp Stopwatch time first in each stream; the clock is the machine's monotonic one, shared by the processes.
        server.StreamRelaying = values =>
        {
            // Only a payload of at least 11 bytes whose third byte is 6 carries a stamp, in bytes
            // 3 to 10. The elapsed time comes in units of 100 ns, so dividing by 10 stores
            // microseconds: 12,340 units become 1,234.
            if (Volatile.Read(ref measuring) && values.Length >= 11 && values[2] == 6)
                inbound.Add((int)(Stopwatch.GetElapsedTime(BitConverter.ToInt64(values[3..11])).Ticks / 10));
        };
        var ticks = new List<(double Late, double Took)>(1 << 12);
        var tickStamps = new List<long>(1 << 12);
        server.Ticked = (late, took, rooms) =>
        {
            if (!Volatile.Read(ref measuring)) return;
            ticks.Add((late, took));
            // the probe's arrivals are set beside the ticks of the probe's own room
            if (rooms.Any(r => r.Name == "probe")) tickStamps.Add(Stopwatch.GetTimestamp() - (long)(took * Stopwatch.Frequency / 1000));
        };
        var waits = new List<double>(1 << 20);
        // Without batching this list stays empty and its quantiles print as "-".
        if (o.Batched) server.TickWaited = ms => { if (Volatile.Read(ref measuring)) waits.Add(ms); };
        server.Start(o.Port);
        server.RunInBackground();
        // Printed only after Start, because the parent blocks on this line before it launches
        // clients that connect to the port.
        Console.WriteLine("ready");
        while (Console.ReadLine() is string line && line != "quit")
        {
            switch (line)
            {
                case "measure":
                    // The counters are running totals, so their values now are kept and subtracted
                    // at "figures". The flag is raised last, once all baselines are in place.
                    sentBefore = server.TransportStatistics.PacketsSent;
                    receivedBefore = server.TransportStatistics.PacketsReceived;
                    allocatedBefore = GC.GetTotalAllocatedBytes();
                    gcBefore = GC.CollectionCount(0);
                    pauseBefore = (long)GC.GetTotalPauseDuration().TotalMicroseconds;
                    window.Restart();
                    Volatile.Write(ref measuring, true);
                    break;
                case "figures":
                {
                    Volatile.Write(ref measuring, false);
                    double seconds = window.Elapsed.TotalSeconds;
                    // Gives a callback that had already passed the flag check time to add its
                    // sample before the lists are copied.
                    Thread.Sleep(50);
                    int[] sorted = [.. inbound];
                    Array.Sort(sorted);
                    // Fourteen fields, which Report checks by count and reads by index. A new
                    // field, or a space inside one, shifts the rest, so change both ends together.
                    Console.WriteLine(string.Join(' ',
                        Quantile(sorted, 0.5), Quantile(sorted, 0.99), sorted.Length,
                        (server.TransportStatistics.PacketsSent - sentBefore) / seconds,
                        (server.TransportStatistics.PacketsReceived - receivedBefore) / seconds,
                        GC.CollectionCount(0) - gcBefore,
                        ((long)GC.GetTotalPauseDuration().TotalMicroseconds - pauseBefore) / 1000.0,
                        (GC.GetTotalAllocatedBytes() - allocatedBefore) / seconds / 1e6,
                        ticks.Count, TickQuantile(ticks.Select(t => t.Late), 0.99), TickQuantile(ticks.Select(t => t.Took), 0.99),
                        TickQuantile(waits, 0.5), TickQuantile(waits, 0.99), WriteStamps([.. tickStamps])));
                    break;
                }
                case "gc":
                    // Collects first, so the number printed is live heap and not garbage waiting
                    // for a collection. ServerHeap reads only the first of the two fields.
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    Console.WriteLine($"{GC.GetTotalMemory(true)} {server.Statistics.Connections}");
                    break;
            }
        }
        server.Stop();
        return 0;
    }

    /// <summary>The probe process: one room on one spinning thread; "measure" starts the samples, "figures" prints and ends.</summary>
    private static int RunProbe(LoadOptions o)
    {
        // the members' send times spread over a tick (a bot's index sets its phase), so the probe sees every wait for the tick, not one
        var bots = Enumerable.Range(0, o.RoomSize).Select(i => new LoadBot(1_000_000 + i * 1000 + i * 50 / o.RoomSize, "probe", i == 0, o.Batched)).ToArray();
        var worker = new LoadWorker(bots, spin: true) { RecordArrivals = o.Batched };
        foreach (LoadBot bot in bots) bot.Connect(o.Port);
        using var run = new CancellationTokenSource();
        var thread = new Thread(() => worker.Run(run.Token)) { IsBackground = true, Priority = ThreadPriority.AboveNormal };
        thread.Start();
        // Waits at most 60 s. A probe with any member missing prints "not ready", which makes
        // StartChild throw in the parent, whereas a client process reports how many got in and the
        // run goes on.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (bots.Any(b => !b.Ready) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Console.WriteLine(bots.All(b => b.Ready) ? "ready" : "not ready");
        while (Console.ReadLine() is string line)
        {
            if (line == "measure") worker.Measuring = true;
            if (line != "figures") continue;
            worker.Measuring = false;
            // The thread must have ended before its sample lists are copied, since it is the one
            // filling them.
            run.Cancel();
            thread.Join();
            int[] sorted = [.. worker.LatencyMicros];
            Array.Sort(sorted);
            // Eight fields, matched by the length check in Report. The seventh counts samples
            // above 50,000 µs, which is one 20 Hz tick of 50 ms.
            Console.WriteLine(string.Join(' ', Quantile(sorted, 0.5), Quantile(sorted, 0.9), Quantile(sorted, 0.99), Quantile(sorted, 1.0), sorted.Length,
                GC.CollectionCount(0), sorted.Count(us => us > 50_000), WriteStamps([.. worker.Arrivals])));
            break;
        }
        foreach (LoadBot bot in bots) bot.Client.Dispose();
        return 0;
    }

    /// <summary>A client process: its share of the harness clients on its own threads; "measure" starts the counts, "figures" prints them and ends.</summary>
    private static int RunClients(LoadOptions o)
    {
        // Indexes are global over all client processes, and both the room and the creator flag
        // follow from them. With rooms of 10, bots 500 to 509 share "load-50" and 500 gets the
        // flag, so First has to be a multiple of the room size.
        var bots = Enumerable.Range(o.First, o.Count).Select(i => new LoadBot(i, $"load-{i / o.RoomSize}", i % o.RoomSize == 0, o.Batched)).ToArray();
        // Deals the bots out by their position in the array: with 8 workers, the first takes
        // positions 0, 8, 16 and so on. A room's members are thus spread over several threads.
        var workers = Enumerable.Range(0, o.Workers).Select(w => new LoadWorker(bots.Where((_, i) => i % o.Workers == w).ToArray())).ToList();
        foreach (LoadBot bot in bots) bot.Connect(o.Port);
        using var run = new CancellationTokenSource();
        var threads = workers.Select(w => new Thread(() => w.Run(run.Token)) { IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (bots.Any(b => !b.Ready) && DateTime.UtcNow < deadline) Thread.Sleep(50);
        // The parent takes the last word of this line as the number of bots in their rooms, so the
        // count has to stay at the end.
        Console.WriteLine($"ready {bots.Count(b => b.Ready)}");
        int gcs = 0;
        while (Console.ReadLine() is string line && line != "quit")
        {
            if (line == "measure")
            {
                gcs = GC.CollectionCount(0);
                workers.ForEach(w => w.Measuring = true);
            }
            if (line != "figures") continue;
            workers.ForEach(w => w.Measuring = false);
            run.Cancel();
            threads.ForEach(t => t.Join());
            // The process id keeps client processes from overwriting each other's samples. The
            // file is complete before its path is printed, so the parent can open it as soon as
            // the line arrives.
            string samples = Path.Combine(Path.GetTempPath(), $"rooms-load-{Environment.ProcessId}.bin");
            File.WriteAllBytes(samples, System.Runtime.InteropServices.MemoryMarshal.AsBytes(workers.SelectMany(w => w.LatencyMicros).ToArray().AsSpan()).ToArray());
            // Six fields; the parent leaves out a line with any other count. The mean is written
            // in the invariant culture because it is parsed that way. The loop then waits for
            // "quit", which keeps the connections open while the parent measures the server's
            // heap.
            Console.WriteLine(string.Join(' ', workers.Sum(w => w.StreamsSent), workers.Sum(w => w.StreamsReceived), workers.Sum(w => w.PropertiesReceived),
                workers.Average(w => w.MeanLoopMs).ToString("F3", System.Globalization.CultureInfo.InvariantCulture), GC.CollectionCount(0) - gcs, samples));
        }
        foreach (LoadBot bot in bots) bot.Client.Dispose();
        return 0;
    }

    /// <summary>
    /// Runs the whole measurement: starts the server, takes its empty memory size, starts clients
    /// and probe, warms up, measures for the chosen time, gathers one line from each child and
    /// reports. The finally block stops the children on every way out.
    /// </summary>
    private static int RunLoad(LoadOptions o)
    {
        o.Port = FreeUdpPort();
        // One room's worth of clients is left to the probe process. For 1000 clients in rooms of
        // 10 that gives 990 harness clients, 99 rooms and, at up to 500 clients each, 2 processes.
        // The clamp keeps the process count from exceeding the rooms, and at one when there are
        // none.
        int harnessClients = Math.Max(0, o.Clients - o.RoomSize);
        int rooms = (harnessClients + o.RoomSize - 1) / o.RoomSize;
        int processes = Math.Clamp(o.ClientProcesses > 0 ? o.ClientProcesses : (harnessClients + 499) / 500, 1, Math.Max(1, rooms));
        // the load generator keeps off the server's core, so what the server measures is the server
        string? clientCpus = o.ServerCpu >= 0
            ? string.Join(',', Enumerable.Range(0, Environment.ProcessorCount).Where(c => c != o.ServerCpu))
            : null;
        Console.WriteLine($"rooms-load: {o.Clients} clients in rooms of {o.RoomSize} (one room in the probe process), {o.Seconds} s measured, "
            + $"{processes} client processes of {o.Workers} threads, port {o.Port}, {Environment.ProcessorCount} cores, {(o.Batched ? "batched 20 Hz tick" : "immediate relay")}"
            + (o.ServerCpu >= 0 ? $", server pinned to core {o.ServerCpu}, clients on the others" : "")
            + (o.ServerPriority > 0 ? $", server at nice -{o.ServerPriority}" : ""));
        Console.WriteLine($"machine load       {MachineLoad()} before (other work shares these cores)");
        LoadOptions.KeepOffServerCore(o);
        var children = new List<Process>();
        using Process server = StartChild("rooms-server", o, [], o.ServerCpu >= 0 ? o.ServerCpu.ToString() : null);
        Process? probe = null;
        try
        {
            // Taken before any client connects, so the later difference is what the connections
            // added. Refresh is needed because Process caches its figures.
            long heapBefore = ServerHeap(server);
            server.Refresh();
            long rssBefore = server.WorkingSet64;

            var setup = Stopwatch.StartNew();
            for (int k = 0; k < processes; k++)
            {
                // whole rooms to each process, so a room's creator and members share one
                int firstRoom = rooms * k / processes, endRoom = rooms * (k + 1) / processes;
                // With 99 rooms and 2 processes, the first gets rooms 0 to 48 (490 clients from 0)
                // and the second rooms 49 to 98 (500 clients from 490). Min trims the last process
                // when the final room is not full.
                int first = firstRoom * o.RoomSize, count = Math.Min(harnessClients, endRoom * o.RoomSize) - first;
                // Does not wait, so the client processes connect side by side. Their first output
                // line is still unread and is consumed in the sum below.
                children.Add(StartChild("rooms-clients", o, ["--first", first.ToString(), "--count", count.ToString(), "--workers", o.Workers.ToString()], clientCpus, wait: false));
            }
            probe = StartChild("rooms-probe", o, [], clientCpus);
            // The probe counts in full, since StartChild returns only when all its members are
            // ready. A client process that ended without a line adds 0.
            int ready = o.RoomSize + children.Sum(c => int.TryParse(c.StandardOutput.ReadLine()?.Split(' ')[^1], out int n) ? n : 0);
            Console.WriteLine($"setup: {ready}/{o.Clients} clients in rooms after {setup.Elapsed.TotalSeconds:F1} s");
            if (ready < o.Clients) Console.WriteLine("warning: not every client reached its room; figures cover the ready ones");

            Thread.Sleep(3000);                     // warm-up: every bot streaming
            children.ForEach(c => c.StandardInput.WriteLine("measure"));
            server.StandardInput.WriteLine("measure");
            probe.StandardInput.WriteLine("measure");
            server.Refresh();
            TimeSpan cpuStart = server.TotalProcessorTime, userStart = server.UserProcessorTime;
            long[] udpStart = UdpErrors(), coreStart = CoreTicks(o.ServerCpu);
            var window = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(o.Seconds));
            // Read before "figures" is sent, so that sorting and printing the samples does not
            // count as server CPU time.
            server.Refresh();
            TimeSpan cpuEnd = server.TotalProcessorTime, userEnd = server.UserProcessorTime;
            long[] udpEnd = UdpErrors(), coreEnd = CoreTicks(o.ServerCpu);
            double wall = window.Elapsed.TotalSeconds;
            // Every child is told to stop before any reply is read, so the windows close close
            // together and not one after another's sorting.
            children.ForEach(c => c.StandardInput.WriteLine("figures"));
            probe.StandardInput.WriteLine("figures");
            server.StandardInput.WriteLine("figures");
            // A child that died yields an empty string, which splits into one field and is dropped
            // here; the sums then cover the remaining processes.
            var shares = children.Select(c => (c.StandardOutput.ReadLine() ?? "").Split(' ')).Where(f => f.Length == 6).ToList();
            string probeFigures = probe.StandardOutput.ReadLine() ?? "";
            string serverFigures = server.StandardOutput.ReadLine() ?? "";
            long rssAfter = server.WorkingSet64;
            long heapAfter = ServerHeap(server);

            var clients = new ClientFigures(
                shares.Sum(f => long.Parse(f[0])), shares.Sum(f => long.Parse(f[1])), shares.Sum(f => long.Parse(f[2])),
                shares.Count == 0 ? 0 : shares.Average(f => double.Parse(f[3], System.Globalization.CultureInfo.InvariantCulture)),
                shares.Sum(f => int.Parse(f[4])), [.. shares.SelectMany(f => ReadSamples(f[5]))]);
            // CPU seconds over wall seconds: 15 s of CPU in a 20 s window is 0.75 of a core. The
            // value can pass 1 when several threads are busy.
            var figures = new Figures(ready, wall, (cpuEnd - cpuStart).TotalSeconds / wall, (userEnd - userStart).TotalSeconds / wall,
                rssAfter - rssBefore, heapAfter - heapBefore, probeFigures.Split(' '), serverFigures.Split(' '), clients,
                [.. udpEnd.Zip(udpStart, (a, b) => a - b)], CoreBusy(coreStart, coreEnd));
            Report(o, figures);
            Console.WriteLine($"machine load       {MachineLoad()} after");
            return 0;
        }
        finally
        {
            // Clients go first and the server last. Each has 5 s to leave after "quit" before it
            // is killed.
            foreach (Process? child in children.Append(probe).Append(server))
            {
                if (child is null) continue;
                try
                {
                    child.StandardInput.WriteLine("quit");
                    child.StandardInput.Close();
                    if (!child.WaitForExit(5000)) child.Kill();
                }
                catch (Exception e) when (e is InvalidOperationException or IOException)
                {
                }
            }
            probe?.Dispose();
            children.ForEach(c => c.Dispose());
        }
    }

    /// <summary>
    /// Totals over the client processes, except MeanLoopMs, which is an average of their averages.
    /// Samples are latencies in microseconds, unsorted until Report sorts them in place.
    /// </summary>
    private sealed record ClientFigures(long Sent, long Received, long Properties, double MeanLoopMs, int Gcs, int[] Samples);

    /// <summary>
    /// CpuShare, UserShare and CoreBusy are fractions of one core, with CoreBusy at -1 when it
    /// could not be read. Probe and Server hold the raw reply fields, whose number must be checked
    /// before indexing.
    /// </summary>
    private sealed record Figures(int Ready, double Wall, double CpuShare, double UserShare, long RssDelta, long HeapDelta,
        string[] Probe, string[] Server, ClientFigures Clients, long[] UdpErrors, double CoreBusy);

    private static void Report(LoadOptions o, Figures f)
    {
        int[] samples = f.Clients.Samples;
        Array.Sort(samples);
        long sent = f.Clients.Sent, got = f.Clients.Received, props = f.Clients.Properties;
        string[] p = f.Probe, s = f.Server;
        Console.WriteLine($"clients            {f.Ready} in {(f.Ready + o.RoomSize - 1) / o.RoomSize} rooms");
        // Each update should reach everyone else in the room: in rooms of 10, 1,000 sent means
        // 9,000 expected, so 8,910 received is 99 %. Max avoids dividing by zero when nothing was
        // sent.
        double share = got / Math.Max(1.0, sent * (o.RoomSize - 1));
        Console.WriteLine($"streams            {sent / f.Wall:F0}/s sent, {got / f.Wall:F0}/s delivered ({share:P1} of expected), "
            + $"property events {props / f.Wall:F0}/s (harness clients)");
        Console.WriteLine($"server CPU         {f.CpuShare:P0} of one core ({f.UserShare:P0} user, {f.CpuShare - f.UserShare:P0} kernel)"
            + (f.CoreBusy >= 0 ? $"; its core was {f.CoreBusy:P0} busy in all ({Math.Max(0, f.CoreBusy - f.CpuShare):P0} other processes)" : ""));
        // A probe that gave no reply leaves a single empty field, and this part is skipped.
        if (p.Length == 8)
        {
            Console.WriteLine($"added latency      p50 {p[0]} ms, p90 {p[1]} ms, p99 {p[2]} ms, max {p[3]} ms with {share:P1} of updates delivered "
                + $"(probe room: sender's stamp to the receiver's event through the server; {p[4]} samples, {p[5]} probe GCs)");
            if (o.Batched)
                Console.WriteLine($"                   {double.Parse(p[6]) / Math.Max(1.0, double.Parse(p[4])):P1} of the probe's updates took longer than one tick (50 ms)");
        }
        Console.WriteLine($"all clients        p50 {Quantile(samples, 0.5)} ms, p99 {Quantile(samples, 0.99)} ms, max {Quantile(samples, 1.0)} ms "
            + $"(the same for every harness client, with the harness's own scheduling and {f.Clients.Gcs} collections)");
        if (s.Length == 14)
        {
            Console.WriteLine($"  of which inbound p50 {s[0]} ms, p99 {s[1]} ms (sender's stamp to the server's relay, measured in the server; {s[2]} samples)");
            // Traffic in both directions per second, scaled up to a full core: 150,000 datagrams a
            // second at 0.75 of a core print as 200 k. The second figure divides the other way,
            // CPU microseconds by updates delivered.
            double moved = double.Parse(s[3]) + double.Parse(s[4]);
            Console.WriteLine($"server work        {moved / Math.Max(0.01, f.CpuShare) / 1000:F0} k datagrams per core-second (set beside rooms-relay's bare ceiling); "
                + $"{f.CpuShare * 1e6 / Math.Max(1.0, got / f.Wall):F1} core-µs per delivered update");
            Console.WriteLine($"server datagrams   {double.Parse(s[3]):F0}/s out, {double.Parse(s[4]):F0}/s in; "
                + $"{s[5]} collections pausing {double.Parse(s[6]):F1} ms in all, {double.Parse(s[7]):F1} MB/s allocated");
            if (s[8] != "0")
                Console.WriteLine($"ticks              {s[8]} ({double.Parse(s[8]) / f.Wall:F1}/s), p99 {s[9]} ms behind schedule, p99 {s[10]} ms to send one; updates waited p50 {s[11]} ms, p99 {s[12]} ms in the server for their tick");
            // The two stamp files come from different processes but can be compared because both
            // use the machine's monotonic clock. No line is printed when no arrival could be
            // matched to a tick.
            if (p.Length == 8 && AfterTick(ReadStamps(s[13]), ReadStamps(p[7])) is { Length: > 0 } after)
                Console.WriteLine($"                   the probe's updates arrived p50 {after[after.Length / 2]:F2} ms, p99 {after[Math.Min(after.Length - 1, (int)(after.Length * 0.99))]:F2} ms after the tick that sent them");
        }
        if (f.UdpErrors.Length == 3)
            Console.WriteLine($"UDP drops          {f.UdpErrors[0]} receive errors, {f.UdpErrors[1]} full receive buffers, {f.UdpErrors[2]} full send buffers (the whole machine's, in the window)");
        Console.WriteLine($"client loop        mean {f.Clients.MeanLoopMs:F2} ms per pass");
        // Growth since the empty server, divided by all ready clients including the probe's. Max
        // guards against a run where none got in.
        Console.WriteLine($"server memory      {f.RssDelta / Math.Max(1, f.Ready) / 1024.0:F1} KiB resident per connection, "
            + $"{f.HeapDelta / Math.Max(1, f.Ready) / 1024.0:F1} KiB managed heap per connection");
    }

    /// <summary>
    /// Writes the stamps as raw 8-byte values and returns the path, which travels as the last field
    /// of a reply. The process id keeps the server's file and the probe's apart.
    /// </summary>
    private static string WriteStamps(long[] stamps)
    {
        string path = Path.Combine(Path.GetTempPath(), $"rooms-load-stamps-{Environment.ProcessId}.bin");
        File.WriteAllBytes(path, System.Runtime.InteropServices.MemoryMarshal.AsBytes(stamps.AsSpan()).ToArray());
        return path;
    }

    /// <summary>
    /// Deletes the file once read, so a path can be read only once; a missing file gives an empty
    /// array.
    /// </summary>
    private static long[] ReadStamps(string path)
    {
        if (!File.Exists(path)) return [];
        byte[] bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return System.Runtime.InteropServices.MemoryMarshal.Cast<byte, long>(bytes).ToArray();
    }

    /// <summary>Each arrival's time since the last tick before it, sorted, in ms.</summary>
    private static double[] AfterTick(long[] ticks, long[] arrivals)
    {
        Array.Sort(ticks);
        var after = new List<double>(arrivals.Length);
        foreach (long a in arrivals)
        {
            int i = Array.BinarySearch(ticks, a);
            // On a miss BinarySearch returns the complement of the next larger element's index.
            // With ticks 100, 200, 300 and an arrival at 250 it returns ~2, which becomes 1, the
            // tick at 200. An arrival before the first tick ends at -1 and is skipped.
            if (i < 0) i = ~i - 1;
            if (i < 0) continue;
            double ms = (a - ticks[i]) * 1000.0 / Stopwatch.Frequency;
            after.Add(ms);
        }
        after.Sort();
        return [.. after];
    }

    private static IEnumerable<int> ReadSamples(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return System.Runtime.InteropServices.MemoryMarshal.Cast<byte, int>(bytes).ToArray();
    }

    /// <summary>
    /// Takes the three averages that open /proc/loadavg, or question marks on a system without that
    /// file.
    /// </summary>
    private static string MachineLoad()
    {
        string[] load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ') : ["?", "?", "?"];
        return $"{load[0]} {load[1]} {load[2]} (1, 5, 15 min) on {Environment.ProcessorCount} cores";
    }

    /// <summary>The machine's UDP InErrors, RcvbufErrors and SndbufErrors (Linux), or nothing.</summary>
    private static long[] UdpErrors()
    {
        if (!File.Exists("/proc/net/snmp")) return [];
        string[] lines = [.. File.ReadLines("/proc/net/snmp").Where(l => l.StartsWith("Udp: "))];
        // The kernel prints a line of names and then a line of values, both starting with "Udp:".
        // Columns are looked up by name, and since index 0 is that prefix and -1 means absent,
        // only a positive index is read; otherwise the count is 0.
        if (lines.Length < 2) return [];
        string[] names = lines[0].Split(' '), values = lines[1].Split(' ');
        return [.. new[] { "InErrors", "RcvbufErrors", "SndbufErrors" }.Select(n => Array.IndexOf(names, n)).Select(i => i > 0 ? long.Parse(values[i]) : 0)];
    }

    /// <summary>One core's busy and total ticks from /proc/stat, or nothing.</summary>
    private static long[] CoreTicks(int core)
    {
        if (core < 0 || !File.Exists("/proc/stat")) return [];
        // The space after the number keeps core 1 from matching "cpu10".
        string? line = File.ReadLines("/proc/stat").FirstOrDefault(l => l.StartsWith($"cpu{core} "));
        if (line is null) return [];
        long[] t = [.. line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(long.Parse)];
        // Once the label is skipped, the fourth and fifth columns are idle and I/O wait time;
        // everything else counts as busy.
        long idle = t[3] + t[4];
        return [t.Sum() - idle, t.Sum()];
    }

    /// <summary>
    /// Busy ticks over total ticks between two readings: from [100, 1000] to [1000, 2000] gives
    /// 0.9. Returns -1 when either reading is empty or no time passed, which Report takes as
    /// unknown.
    /// </summary>
    private static double CoreBusy(long[] before, long[] after) =>
        before.Length == 2 && after.Length == 2 && after[1] > before[1] ? (after[0] - before[0]) / (double)(after[1] - before[1]) : -1;

    /// <summary>
    /// Sorts for itself and takes values already in ms, unlike Quantile.
    /// </summary>
    private static string TickQuantile(IEnumerable<double> values, double q)
    {
        double[] sorted = [.. values.Order()];
        return sorted.Length == 0 ? "-" : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))].ToString("F2");
    }

    /// <summary>
    /// Needs an ascending array in microseconds and returns ms as text. For 200 samples, 0.99 picks
    /// index 198, while 1.0 would give 200 and is capped to 199, the maximum.
    /// </summary>
    private static string Quantile(int[] sorted, double q) =>
        sorted.Length == 0 ? "-" : (sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))] / 1000.0).ToString("F2");

    /// <summary>
    /// Starts this assembly again in the given role, with extra options last. With wait it returns
    /// only after the child says "ready" and throws on anything else, including a child that ended;
    /// without it the caller must read that first line.
    /// </summary>
    private static Process StartChild(string role, LoadOptions o, string[] extra, string? cpus, bool wait = true)
    {
        string self = typeof(RoomsLoad).Assembly.Location;
        string[] command = ["dotnet", self, role, "--port", o.Port.ToString(), "--clients", o.Clients.ToString(), "--room-size", o.RoomSize.ToString(),
            "--batched", o.Batched ? "1" : "0", "--flush-walk", o.FlushWalk.ToString(), "--update-ms", o.UpdateMs.ToString(), .. extra];
        // Both taskset and nice replace themselves with the command they are given, so the Process
        // returned is the child itself and its CPU and memory figures are the right ones. A
        // priority of 10 becomes nice -10.
        if (cpus is not null) command = ["taskset", "-c", cpus, .. command];
        if (role == "rooms-server" && o.ServerPriority > 0) command = ["nice", "-n", (-o.ServerPriority).ToString(), .. command];
        var start = new ProcessStartInfo(command[0], command[1..])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        if (role == "rooms-server")
        {
            // the collector the server executable runs with (its project's settings), not this harness's
            start.Environment["DOTNET_gcConcurrent"] = "0";
            start.Environment["DOTNET_GCConserveMemory"] = "5";
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start the {role} process");
        if (!wait) return process;
        string? line = process.StandardOutput.ReadLine();
        if (line != "ready") throw new InvalidOperationException($"{role} process said '{line}'");
        return process;
    }

    /// <summary>
    /// Replies carry no label and are matched by order alone, so call this only when no other
    /// answer from the server is outstanding. An unreadable reply counts as 0.
    /// </summary>
    private static long ServerHeap(Process server)
    {
        server.StandardInput.WriteLine("gc");
        string line = server.StandardOutput.ReadLine() ?? "";
        return long.TryParse(line.Split(' ')[0], out long bytes) ? bytes : 0;
    }

    /// <summary>
    /// Binding to port 0 lets the system pick a free port. The socket closes on return, which
    /// leaves the number for the server to bind.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
