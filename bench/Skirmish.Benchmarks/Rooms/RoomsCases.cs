using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Layers;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;
using Skirmish.Rooms.Server;

namespace Skirmish.Benchmarks.Rooms;

/// <summary>
/// The room server's abuse cases against the real server executable in a process of its own (loopback only):
/// <code>
/// rooms-case memory     [--clients 500] [--idle 1000] [--rounds 3]  memory per idle connection; 500 clients make big rooms and vanish
/// rooms-case flood      [--seconds 20]      a flooder sends 32 KiB calls to a slow member while 20 other rooms stream
/// rooms-case handshakes [--seconds 10]      half-open requests from thousands of loopback addresses while players connect
/// </code>
/// Add --server-cpu N to pin the server to one core.
/// </summary>
public static class RoomsCases
{
    public static bool Handles(string command) => command == "rooms-case";

    public static int Execute(string[] args)
    {
        if (args.Length < 2) throw new ArgumentException("rooms-case memory|flood|handshakes [options]");
        var options = new Dictionary<string, int>();
        for (int i = 2; i + 1 < args.Length; i += 2) options[args[i]] = int.Parse(args[i + 1]);
        int Get(string name, int fallback) => options.GetValueOrDefault(name, fallback);
        int cpu = Get("--server-cpu", -1);
        switch (args[1])
        {
            case "memory": Memory(cpu, Get("--clients", 500), Get("--idle", 1000), Get("--rounds", 3)); break;
            case "flood": Flood(cpu, Get("--seconds", 20)); break;
            case "handshakes": Handshakes(cpu, Get("--seconds", 10)); break;
            default: throw new ArgumentException($"unknown case {args[1]}");
        }
        return 0;
    }

    private static readonly string[] Open = ["--max-pending-handshakes", "10000", "--max-pending-handshakes-per-address", "10000", "--max-connections", "10000"];

    private static void Memory(int cpu, int clients, int idle, int rounds)
    {
        using var server = new ServerProcess(cpu, Open);
        Thread.Sleep(2000);
        double start = server.ResidentMiB;
        Console.WriteLine($"server at start       {start:F1} MiB resident");

        // twice the idle clients connect and half of them leave again, so the server's collection after a crowd
        // has gone runs (what the handshakes left behind goes) and what stays is the idle connections' own
        var idlers = Enumerable.Range(0, 2 * idle).Select(i => server.Client($"idle{i}", manual: true)).ToList();
        ServerProcess.Pump(idlers, () => idlers.All(c => c.IsConnectedAndReady), 60, "idle clients connect");
        var settle = Stopwatch.StartNew();
        ServerProcess.Pump(idlers, () => settle.Elapsed.TotalSeconds > 3, 10, "settle");
        double withAll = server.ResidentMiB;
        foreach (RoomClient c in idlers.Skip(idle)) c.Disconnect();
        int trims = server.Lines.Count(l => l.Contains("memory given back"));
        settle.Restart();
        ServerProcess.Pump(idlers, () => settle.Elapsed.TotalSeconds > 8 || server.Lines.Count(l => l.Contains("memory given back")) > trims, 15, "half leave");
        idlers = [.. idlers.Take(idle)];
        ServerProcess.Pump(idlers, () => settle.Elapsed.TotalSeconds > 9, 15, "settle");
        double withIdle = server.ResidentMiB;
        foreach (RoomClient c in idlers) c.Disconnect();
        trims = server.Lines.Count(l => l.Contains("memory given back"));
        settle.Restart();
        ServerProcess.Pump(idlers, () => settle.Elapsed.TotalSeconds > 8 || server.Lines.Count(l => l.Contains("memory given back")) > trims, 15, "all leave");
        foreach (RoomClient c in idlers) c.Dispose();
        Thread.Sleep(500);
        double empty = server.ResidentMiB;
        Console.WriteLine($"idle connections   {2 * idle}: {withAll:F1} MiB resident; half of them left: {withIdle:F1} MiB; all left: {empty:F1} MiB; "
            + $"{(withIdle - empty) * 1024 / idle:F1} KiB resident per idle connection");
        RoomClient watcher = server.Client("watcher", manual: true);
        ServerProcess.Pump([watcher], () => watcher.IsConnectedAndReady, 20, "watcher connects");
        watcher.JoinLobby();
        var blob = new byte[8 * 1024];
        for (int round = 1; round <= rounds; round++)
        {
            var makers = Enumerable.Range(0, clients).Select(i => server.Client($"r{round}-{i}", manual: true)).ToList();
            var all = makers.Append(watcher).ToList();
            ServerProcess.Pump(all, () => makers.All(c => c.IsConnectedAndReady), 60, "room makers connect");
            var changed = new int[clients];
            for (int i = 0; i < clients; i++)
            {
                int index = i;
                makers[i].RoomPropertiesChanged += _ => changed[index]++;
                string name = $"{round}-{i}-".PadRight(128, 'n');
                makers[i].CreateRoom(name, new RoomOptions { CustomProperties = new PropertyTable { ["a"] = blob, ["b"] = blob, ["c"] = blob } });
            }
            ServerProcess.Pump(all, () => makers.All(c => c.InRoom), 60, "rooms made");
            // 24 KiB at creation and two writes of 24 KiB more: about 72 KiB of properties a room
            for (int part = 0; part < 2; part++)
                foreach (RoomClient c in makers) c.SetRoomProperties(new PropertyTable { [$"d{part}"] = blob, [$"e{part}"] = blob, [$"f{part}"] = blob });
            ServerProcess.Pump(all, () => changed.All(n => n >= 2), 60, "properties written");
            double peak = server.ResidentMiB;
            foreach (RoomClient c in makers) c.AbandonConnection();
            var gone = Stopwatch.StartNew();
            double emptyAt = -1;
            var samples = new List<string>();
            while (gone.Elapsed.TotalSeconds < 30)
            {
                watcher.Service();
                if (emptyAt < 0 && watcher.LobbyStatistics.Rooms == 0 && gone.Elapsed.TotalSeconds > 1) emptyAt = gone.Elapsed.TotalSeconds;
                Thread.Sleep(5);
                if (gone.ElapsedMilliseconds / 5000 > samples.Count) samples.Add($"{server.ResidentMiB:F0}");
            }
            double after = server.ResidentMiB;
            Console.WriteLine($"round {round}: {clients} rooms of 72 KiB {peak:F1} MiB; rooms gone after {emptyAt:F1} s; every 5 s: {string.Join(" ", samples)} MiB; "
                + $"30 s after {after:F1} MiB ({after - start:+0.0;-0.0} MiB from the start)");
            foreach (RoomClient c in makers) c.Dispose();
        }
        watcher.Dispose();
    }

    private static void Flood(int cpu, int seconds)
    {
        using var server = new ServerProcess(cpu, Open);
        Thread.Sleep(1000);
        double start = server.ResidentMiB;

        // twenty other rooms of five, streaming at 20 Hz, their latency measured
        var bots = new LoadBot[100];
        for (int i = 0; i < bots.Length; i++) bots[i] = new LoadBot(i, $"calm-{i / 5}", i % 5 == 0);
        var worker = new LoadWorker(bots, spin: true);
        foreach (LoadBot bot in bots) bot.Connect(server.Port);
        using var stop = new CancellationTokenSource();
        var calm = new Thread(() => worker.Run(stop.Token)) { IsBackground = true };
        calm.Start();

        RoomClient master = server.Client("master", manual: true);
        RoomClient slow = server.Client("slow", manual: true);
        ServerProcess.Pump([master, slow], () => master.IsConnectedAndReady && slow.IsConnectedAndReady, 30, "flood room members connect");
        master.CreateRoom("flood", new RoomOptions());
        ServerProcess.Pump([master, slow], () => master.InRoom, 10, "flood room");
        slow.JoinRoom("flood");
        ServerProcess.Pump([master, slow], () => slow.InRoom, 10, "slow member joins");
        while (bots.Any(b => !b.Ready)) Thread.Sleep(50);
        worker.Measuring = true;

        RoomClient flooder = server.Client("flooder", manual: true);
        var blob = new byte[16 * 1024 - 200];
        object[] call = [blob, blob];   // just under the 32 KiB a message may have
        int entries = 0, drops = 0;
        double firstDrop = -1, peak = 0;
        DisconnectCause? lastCause = null;
        string lastMessage = "";
        flooder.Disconnected += cause => { drops++; lastCause = cause; lastMessage = flooder.DisconnectMessage; };
        flooder.JoinedRoom += () => entries++;
        var clock = Stopwatch.StartNew();
        double nextSlow = 0, nextSample = 0, nextTry = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            double now = clock.Elapsed.TotalSeconds;
            flooder.Service();
            master.Service();
            if (now >= nextSlow)
            {
                slow.Service();   // about 8 passes a second: a member on a thin link
                nextSlow = now + 0.125;
            }
            if (!flooder.IsConnected && now >= nextTry)
            {
                // it comes straight back, as the probe's flooder did
                flooder.ConnectToMaster("127.0.0.1", server.Port, RoomServerSettings.DefaultAppId, RoomServerSettings.DefaultVersion, "flooder", "flooder");
                nextTry = now + 0.2;
            }
            else if (flooder.IsConnectedAndReady && !flooder.InRoom && !flooder.InLobby) flooder.JoinRoom("flood");
            if (flooder.InRoom)
            {
                for (int i = 0; i < 4; i++) flooder.Rpc(999, "RpcBlob", RpcTarget.Others, call);
                flooder.SendAllOutgoingCommands();
            }
            if (drops > 0 && firstDrop < 0) firstDrop = now;
            if (now >= nextSample)
            {
                peak = Math.Max(peak, server.ResidentMiB);
                nextSample = now + 0.25;
            }
            Thread.Sleep(1);
        }
        worker.Measuring = false;
        stop.Cancel();
        calm.Join();
        int[] sorted = [.. worker.LatencyMicros];
        Array.Sort(sorted);
        double p99 = sorted.Length == 0 ? 0 : sorted[(int)(0.99 * (sorted.Length - 1))] / 1000.0;
        Console.WriteLine($"server memory      {start:F1} MiB at start, {peak:F1} MiB at most during the flood, {server.ResidentMiB:F1} MiB after");
        Console.WriteLine($"flooder            first dropped after {firstDrop:F1} s ({lastCause}: {lastMessage}); {drops} drops, back in its room {entries} times in all");
        Console.WriteLine($"slow member        {(slow.InRoom ? "still in its room" : "dropped")}; master {(master.InRoom ? "still in its room" : "dropped")}");
        Console.WriteLine($"other rooms        p99 {p99:F2} ms added latency over {sorted.Length} stream updates (100 clients in rooms of 5)");
        foreach (string line in server.Lines.Where(l => l.Contains("dropping") || l.Contains("keeping")).Take(4)) Console.WriteLine($"  log: {line}");
        foreach (LoadBot bot in bots) bot.Client.Dispose();
        foreach (RoomClient c in new[] { master, slow, flooder }) c.Dispose();
    }

    private static void Handshakes(int cpu, int seconds)
    {
        using var server = new ServerProcess(cpu);
        byte[] request = CaptureRequest(server.Port);
        var target = new IPEndPoint(IPAddress.Loopback, server.Port);
        using var stop = new CancellationTokenSource();
        long sent = 0;
        // about 1,700 requests a second, each from one of 4,300 addresses in 127.0.0.0/8, never answered
        var flood = new Thread(() =>
        {
            var clock = Stopwatch.StartNew();
            while (!stop.IsCancellationRequested)
            {
                long due = (long)(clock.Elapsed.TotalSeconds * 1700);
                for (; sent < due; sent++)
                {
                    long n = sent % 4300;
                    using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                    s.Bind(new IPEndPoint(new IPAddress([127, 10, (byte)(n / 250), (byte)(1 + n % 250)]), 0));
                    s.SendTo(request, target);
                }
                Thread.Sleep(1);
            }
        }) { IsBackground = true };
        flood.Start();
        Thread.Sleep(2000);
        int tries = 0, firstTry = 0;
        var times = new List<double>();
        var run = Stopwatch.StartNew();
        while (run.Elapsed.TotalSeconds < seconds)
        {
            tries++;
            using RoomClient player = server.Client($"player{tries}", manual: true);
            var connect = Stopwatch.StartNew();
            try
            {
                ServerProcess.Pump([player], () => player.IsConnectedAndReady || !player.IsConnected, 15, "a player connects");
            }
            catch (TimeoutException)
            {
            }
            if (player.IsConnectedAndReady)
            {
                firstTry++;
                times.Add(connect.Elapsed.TotalMilliseconds);
            }
            else Console.WriteLine($"  try {tries} failed: {player.DisconnectMessage}");
            player.Disconnect();
            Thread.Sleep(500);
        }
        stop.Cancel();
        flood.Join();
        times.Sort();
        Console.WriteLine($"flood              {sent} requests from 4,300 loopback addresses over {run.Elapsed.TotalSeconds + 2:F0} s, none answered");
        Console.WriteLine($"players            {firstTry} of {tries} connected on their first try; connect time median {(times.Count > 0 ? times[times.Count / 2] : 0):F1} ms, "
            + $"longest {(times.Count > 0 ? times[^1] : 0):F1} ms");
        Console.WriteLine($"server memory      {server.ResidentMiB:F1} MiB");
        foreach (string line in server.Lines.Where(l => l.Contains("connection requests")).TakeLast(2)) Console.WriteLine($"  log: {line}");
    }

    /// <summary>A real client's first connection request datagram, as the transport sends it.</summary>
    private static byte[] CaptureRequest(int port)
    {
        using var sink = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        sink.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        sink.ReceiveTimeout = 5000;
        var net = new NetManager(new EventBasedNetListener(), new Redirect((IPEndPoint)sink.LocalEndPoint!)) { ChannelsCount = RoomServer.ChannelCount };
        net.Start();
        try
        {
            var w = new WireWriter();
            ConnectMessages.WriteRequest(w, new ConnectMessages.Request(ConnectPurpose.Play, RoomServerSettings.DefaultAppId, RoomServerSettings.DefaultVersion, "flood", "flood"));
            net.Connect("127.0.0.1", port, LiteNetLib.Utils.NetDataWriter.FromBytes(w.ToArray(), false));
            var buffer = new byte[2048];
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int n = sink.ReceiveFrom(buffer, ref from);
            return buffer[..n];
        }
        finally
        {
            net.Stop();
        }
    }

    private sealed class Redirect(IPEndPoint sink) : PacketLayerBase(0)
    {
        public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length) { }

        public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) => endPoint = sink;
    }
}
