using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;
using Skirmish.Rooms.Server;

namespace Skirmish.Benchmarks.Rooms;

/// <summary>
/// Load harness: N headless clients in rooms of 10 on loopback, each streaming 20 Hz state and
/// writing one player property a second, against a room server in a child process (so its CPU
/// and memory are its own). Bounded in time; stops by itself.
/// <code>
/// dotnet run -c Release --project bench/Skirmish.Benchmarks -- rooms-load --clients 200 --seconds 20
/// </code>
/// </summary>
public static class RoomsLoad
{
    public static bool Handles(string command) => command is "rooms-load" or "rooms-server";

    public static int Execute(string[] args)
    {
        var options = LoadOptions.Parse(args[1..]);
        return args[0] == "rooms-server" ? RunServer(options) : RunLoad(options);
    }

    /// <summary>The child process: a room server that reports "ready" and stops when stdin closes or says quit.</summary>
    private static int RunServer(LoadOptions o)
    {
        using var server = new RoomServer(new RoomServerSettings { MaxConnections = o.Clients + 100, Region = "load" });
        server.CountDatagrams();
        long sentBefore = 0, receivedBefore = 0, allocatedBefore = 0;
        var window = Stopwatch.StartNew();
        var inbound = new List<int>(1 << 20);
        bool measuring = false;
        // The bots stamp Stopwatch time first in each stream; the clock is the machine's monotonic one, shared by both processes.
        server.StreamRelaying = values =>
        {
            if (Volatile.Read(ref measuring) && values.Length >= 11 && values[2] == 6)
                inbound.Add((int)(Stopwatch.GetElapsedTime(BitConverter.ToInt64(values[3..11])).Ticks / 10));
        };
        server.Start(o.Port);
        server.RunInBackground();
        Console.WriteLine("ready");
        while (Console.ReadLine() is string line && line != "quit")
        {
            if (line == "measure")
            {
                Volatile.Write(ref measuring, true);
                sentBefore = server.TransportStatistics.PacketsSent;
                receivedBefore = server.TransportStatistics.PacketsReceived;
                allocatedBefore = GC.GetTotalAllocatedBytes();
                window.Restart();
            }
            if (line == "inbound")
            {
                Volatile.Write(ref measuring, false);
                double seconds = window.Elapsed.TotalSeconds;
                long sent = server.TransportStatistics.PacketsSent - sentBefore, received = server.TransportStatistics.PacketsReceived - receivedBefore;
                Thread.Sleep(50);
                int[] sorted = [.. inbound];
                Array.Sort(sorted);
                double P(double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))] / 1000.0;
                Console.WriteLine($"inbound {P(0.5):F2} {P(0.99):F2} {sorted.Length} {sent / seconds:F0} {received / seconds:F0} {GC.CollectionCount(0)} {GC.GetTotalPauseDuration().TotalMilliseconds:F0} {(GC.GetTotalAllocatedBytes() - allocatedBefore) / seconds / 1e6:F1}");
            }
            if (line == "gc")
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                Console.WriteLine($"mem {GC.GetTotalMemory(true)} {server.Statistics.Connections}");
            }
        }
        server.Stop();
        return 0;
    }

    private static int RunLoad(LoadOptions o)
    {
        o.Port = FreeUdpPort();
        Console.WriteLine($"rooms-load: {o.Clients} clients in rooms of {o.RoomSize}, {o.Seconds} s measured, {o.Workers} client threads, port {o.Port}");
        using var server = StartServerProcess(o);
        try
        {
            long heapBefore = ServerHeap(server);
            server.Refresh();
            long rssBefore = server.WorkingSet64;

            var bots = new LoadBot[o.Clients];
            for (int i = 0; i < bots.Length; i++) bots[i] = new LoadBot(i, $"load-{i / o.RoomSize}", i % o.RoomSize == 0);
            // the first room runs on a thread of its own that never sleeps: its latency is the server's and the kernel's, not the harness's
            var probe = new LoadWorker(bots[..o.RoomSize], spin: true);
            var rest = bots[o.RoomSize..];
            var workers = Enumerable.Range(0, o.Workers).Select(w => new LoadWorker(rest.Where((_, i) => i % o.Workers == w).ToArray())).Prepend(probe).ToList();
            var setup = Stopwatch.StartNew();
            foreach (LoadBot bot in bots) bot.Connect(o.Port);
            using var run = new CancellationTokenSource();
            var threads = workers.Select(w => new Thread(() => w.Run(run.Token)) { IsBackground = true }).ToList();
            threads.ForEach(t => t.Start());

            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (bots.Any(b => !b.Ready) && DateTime.UtcNow < deadline) Thread.Sleep(50);
            int ready = bots.Count(b => b.Ready);
            Console.WriteLine($"setup: {ready}/{bots.Length} clients in rooms after {setup.Elapsed.TotalSeconds:F1} s");
            if (ready < bots.Length) Console.WriteLine("warning: not every client reached its room; figures cover the ready ones");

            Thread.Sleep(3000);                     // warm-up: every bot streaming
            workers.ForEach(w => w.Measuring = true);
            server.StandardInput.WriteLine("measure");
            server.Refresh();
            TimeSpan cpuStart = server.TotalProcessorTime;
            var window = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(o.Seconds));
            server.Refresh();
            TimeSpan cpuEnd = server.TotalProcessorTime;
            double wall = window.Elapsed.TotalSeconds;
            workers.ForEach(w => w.Measuring = false);
            server.StandardInput.WriteLine("inbound");
            string inbound = server.StandardOutput.ReadLine() ?? "";
            long rssAfter = server.WorkingSet64;
            long heapAfter = ServerHeap(server);

            run.Cancel();
            threads.ForEach(t => t.Join());
            Report(o, workers, ready, (cpuEnd - cpuStart).TotalSeconds / wall, wall, rssAfter - rssBefore, heapAfter - heapBefore, inbound);
            foreach (LoadBot bot in bots) bot.Client.Dispose();
            return 0;
        }
        finally
        {
            try
            {
                server.StandardInput.WriteLine("quit");
                if (!server.WaitForExit(5000)) server.Kill();
            }
            catch (InvalidOperationException)
            {
            }
        }
    }

    private static void Report(LoadOptions o, List<LoadWorker> workers, int ready, double cpuShare, double wall, long rssDelta, long heapDelta, string inbound)
    {
        var samples = workers.SelectMany(w => w.LatencyMicros).ToArray();
        Array.Sort(samples);
        int[] probe = [.. workers[0].LatencyMicros];
        Array.Sort(probe);
        static double Q(int[] sorted, double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))] / 1000.0;
        double P(double q) => Q(samples, q);
        long sent = workers.Sum(w => w.StreamsSent), got = workers.Sum(w => w.StreamsReceived), props = workers.Sum(w => w.PropertiesReceived);
        Console.WriteLine($"clients            {ready} in {(ready + o.RoomSize - 1) / o.RoomSize} rooms");
        Console.WriteLine($"streams            {sent / wall:F0}/s sent, {got / wall:F0}/s delivered ({got / Math.Max(1.0, sent * (o.RoomSize - 1)):P1} of expected), property events {props / wall:F0}/s");
        Console.WriteLine($"server CPU         {cpuShare:P0} of one core");
        Console.WriteLine($"probe quantiles    " + string.Join(" ", new[] { 0.1, 0.25, 0.5, 0.75, 0.9, 0.95, 0.98, 0.99, 0.995 }.Select(q => $"{q}:{Q(probe, q):F1}")));
        Console.WriteLine($"added latency      p50 {Q(probe, 0.5):F2} ms, p99 {Q(probe, 0.99):F2} ms, max {Q(probe, 1.0):F2} ms (probe room on its own spinning thread: sender stamp to receiver event; {probe.Length} samples)");
        Console.WriteLine($"all clients        p50 {P(0.50):F2} ms, p99 {P(0.99):F2} ms, max {P(1.0):F2} ms (same, every client, with the harness's own scheduling; {samples.Length} samples)");
        string[] leg = inbound.Split(' ');
        if (leg.Length == 9)
        {
            Console.WriteLine($"  of which inbound p50 {leg[1]} ms, p99 {leg[2]} ms (sender stamp to the server's relay, measured in the server; {leg[3]} samples)");
            Console.WriteLine($"server datagrams   {leg[4]}/s out, {leg[5]}/s in; server GCs {leg[6]}, paused {leg[7]} ms in all, {leg[8]} MB/s allocated");
        }
        Console.WriteLine($"harness GCs        {GC.CollectionCount(0)}, paused {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms in all");
        Console.WriteLine($"client loop        mean {workers.Average(w => w.MeanLoopMs):F2} ms per pass (part of the figures above)");
        Console.WriteLine($"server memory      {rssDelta / Math.Max(1, ready) / 1024.0:F1} KiB resident per connection, {heapDelta / Math.Max(1, ready) / 1024.0:F1} KiB managed heap per connection");
    }

    private static Process StartServerProcess(LoadOptions o)
    {
        string self = typeof(RoomsLoad).Assembly.Location;
        var start = new ProcessStartInfo("dotnet", [self, "rooms-server", "--port", o.Port.ToString(), "--clients", o.Clients.ToString()])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the server process");
        string? line = process.StandardOutput.ReadLine();
        if (line != "ready") throw new InvalidOperationException($"server process said '{line}'");
        return process;
    }

    private static long ServerHeap(Process server)
    {
        server.StandardInput.WriteLine("gc");
        string line = server.StandardOutput.ReadLine() ?? "";
        return line.StartsWith("mem ", StringComparison.Ordinal) ? long.Parse(line.Split(' ')[1]) : 0;
    }

    private static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
