using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Skirmish.Benchmarks.Rooms;

/// <summary>
/// The transport's own ceiling: a bare UDP relay (no protocol, no reliability, no lookups beyond a dictionary)
/// on one core, loaded like <c>rooms-load</c> (clients in rooms, 20 Hz, each datagram to the room's others), so
/// the room server's datagrams per core-second can be set beside what the kernel and a plain C# loop allow.
/// <code>
/// dotnet run -c Release --project bench/Skirmish.Benchmarks -- rooms-relay 3000 [--room-size 8] [--seconds 10] [--server-cpu 7] [--server-priority 10]
/// </code>
/// </summary>
public static class BareRelay
{
    public static bool Handles(string command) => command is "rooms-relay" or "rooms-relay-server";

    public static int Execute(string[] args)
    {
        var o = LoadOptions.Parse(args[1..]);
        return args[0] == "rooms-relay-server" ? Serve() : Load(o);
    }

    /// <summary>The relay: a datagram's first four bytes name its room; it goes to every other endpoint seen in that room.</summary>
    private static int Serve()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveBufferSize = 8 << 20, SendBufferSize = 8 << 20 };
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Console.WriteLine($"ready {((IPEndPoint)socket.LocalEndPoint!).Port}");
        long received = 0, sent = 0;
        var rooms = new Dictionary<int, List<SocketAddress>>();
        var known = new HashSet<SocketAddress>();
        var thread = new Thread(() =>
        {
            var buffer = new byte[2048];
            var from = new SocketAddress(AddressFamily.InterNetwork);
            while (true)
            {
                int n;
                try { n = socket.ReceiveFrom(buffer, SocketFlags.None, from); }
                catch (SocketException) { continue; }
                catch (ObjectDisposedException) { return; }
                Interlocked.Increment(ref received);
                if (n < 4) continue;
                int room = BinaryPrimitives.ReadInt32LittleEndian(buffer);
                if (!rooms.TryGetValue(room, out var members)) rooms[room] = members = [];
                if (!known.Contains(from))
                {
                    var copy = new SocketAddress(AddressFamily.InterNetwork);
                    from.Buffer.CopyTo(copy.Buffer);
                    known.Add(copy);
                    members.Add(copy);
                }
                foreach (SocketAddress to in members)
                {
                    if (to.Equals(from)) continue;
                    try { socket.SendTo(buffer.AsSpan(0, n), SocketFlags.None, to); Interlocked.Increment(ref sent); }
                    catch (SocketException) { }
                }
            }
        }) { IsBackground = true };
        thread.Start();
        while (Console.ReadLine() is string line && line != "quit")
            if (line == "figures") Console.WriteLine($"{Interlocked.Read(ref received)} {Interlocked.Read(ref sent)}");
        return 0;
    }

    private static int Load(LoadOptions o)
    {
        string self = typeof(BareRelay).Assembly.Location;
        string[] command = ["dotnet", self, "rooms-relay-server"];
        if (o.ServerCpu >= 0) command = ["taskset", "-c", o.ServerCpu.ToString(), .. command];
        if (o.ServerPriority > 0) command = ["nice", "-n", (-o.ServerPriority).ToString(), .. command];
        LoadOptions.KeepOffServerCore(o);
        using var relay = Process.Start(new ProcessStartInfo(command[0], command[1..]) { RedirectStandardInput = true, RedirectStandardOutput = true })!;
        string ready = relay.StandardOutput.ReadLine() ?? "";
        int port = int.Parse(ready.Split(' ')[1]);
        var target = new IPEndPoint(IPAddress.Loopback, port);
        var sockets = Enumerable.Range(0, o.Clients).Select(_ =>
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
            s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            return s;
        }).ToArray();
        long got = 0;
        using var stop = new CancellationTokenSource();
        var threads = Enumerable.Range(0, o.Workers).Select(w => new Thread(() =>
        {
            var mine = sockets.Where((_, i) => i % o.Workers == w).Select(s => (Socket: s, Index: Array.IndexOf(sockets, s))).ToArray();
            var payload = new byte[60];
            var buffer = new byte[2048];
            var clock = Stopwatch.StartNew();
            var next = mine.Select(m => m.Index % 50 / 1000.0).ToArray();
            while (!stop.IsCancellationRequested)
            {
                double now = clock.Elapsed.TotalSeconds;
                for (int k = 0; k < mine.Length; k++)
                {
                    var (s, index) = mine[k];
                    while (s.Available > 0)
                    {
                        try { s.Receive(buffer); Interlocked.Increment(ref got); }
                        catch (SocketException) { break; }
                    }
                    if (now < next[k]) continue;
                    next[k] += 0.05;
                    BinaryPrimitives.WriteInt32LittleEndian(payload, index / o.RoomSize);
                    try { s.SendTo(payload, target); } catch (SocketException) { }
                }
                Thread.Sleep(1);
            }
        }) { IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());
        Thread.Sleep(3000);
        relay.StandardInput.WriteLine("figures");
        long[] before = relay.StandardOutput.ReadLine()!.Split(' ').Select(long.Parse).ToArray();
        relay.Refresh();
        TimeSpan cpuBefore = relay.TotalProcessorTime;
        long gotBefore = Interlocked.Read(ref got);
        var window = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(o.Seconds));
        relay.StandardInput.WriteLine("figures");
        long[] after = relay.StandardOutput.ReadLine()!.Split(' ').Select(long.Parse).ToArray();
        relay.Refresh();
        double wall = window.Elapsed.TotalSeconds, cpu = (relay.TotalProcessorTime - cpuBefore).TotalSeconds / wall;
        double inRate = (after[0] - before[0]) / wall, outRate = (after[1] - before[1]) / wall;
        long delivered = Interlocked.Read(ref got) - gotBefore;
        stop.Cancel();
        threads.ForEach(t => t.Join());
        relay.StandardInput.WriteLine("quit");
        relay.WaitForExit(5000);
        foreach (Socket s in sockets) s.Dispose();
        Console.WriteLine($"bare relay         {o.Clients} clients in rooms of {o.RoomSize}{(o.ServerCpu >= 0 ? $", pinned to core {o.ServerCpu}" : "")}{(o.ServerPriority > 0 ? $" at nice -{o.ServerPriority}" : "")}: "
            + $"{inRate:F0}/s in, {outRate:F0}/s out at {cpu:P0} of one core");
        Console.WriteLine($"                   {(inRate + outRate) / Math.Max(0.01, cpu) / 1000:F0} k datagrams per core-second; "
            + $"{delivered / wall / Math.Max(1.0, inRate * (o.RoomSize - 1)):P1} of the relayed reached a client");
        return 0;
    }
}
