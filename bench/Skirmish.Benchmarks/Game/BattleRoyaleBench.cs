/*
 * Measures battle royale in two ways, picked by the first argument. Execute parses the options and
 * hands over to Speed, which plays two offline matches in turn, each in a world of its own, or to
 * Bytes, which keeps one world alive and measures it three times. The order in Bytes matters:
 * server, relays, master, room, watchers, then fighters, since each step uses what the one before
 * has set up. Its local functions share the clock, the last frame's time and the watchers' places.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Data.Content;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Rooms;
using Skirmish.Rooms.Server;
using Skirmish.Game.Boot;
using Skirmish.Game.Modes;

namespace Skirmish.Benchmarks.Game;

/// <summary>
/// Battle royale at full size.
/// <code>
/// taskset -c 2 dotnet run -c Release --project bench/Skirmish.Benchmarks -- br-speed [--seed 1]
/// dotnet run -c Release --project bench/Skirmish.Benchmarks -- br-bytes [--seconds 15]
/// </code>
/// br-speed plays a whole offline match of one player and 31 bots on Valley, from the wait to the
/// last survivor, and prints how many times faster than real time it ran. br-bytes puts 32 fighters
/// on a room server (the master driving 24 room-owned fighters, 8 players watching, everyone moving
/// over a 160 m map) and prints what each watching client receives per second without and with the
/// interest rule.
/// </summary>
public static class BattleRoyaleBench
{
    public static bool Handles(string command) => command is "br-speed" or "br-bytes";

    public static int Execute(string[] args)
    {
        int seed = 1;
        int seconds = 15;
        for (int i = 1; i < args.Length; i++)
        {
            // The check on i + 1 sends an option without a value to the throw below, and ++i steps
            // over the value so it is not read as an option. Seconds are held between 2 and 240,
            // so --seconds 1 measures for 2.
            if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--seconds" && i + 1 < args.Length) seconds = Math.Clamp(int.Parse(args[++i], CultureInfo.InvariantCulture), 2, 240);
            else throw new ArgumentException($"unknown option {args[i]}");
        }
        Log.MinimumLevel = LogLevel.Warning;
        return args[0] == "br-speed" ? Speed(seed) : Bytes(seconds);
    }

    private static int Speed(int seed)
    {
        var content = ContentLoader.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        // Prefs, room client and world are static state shared by successive matches, so they are
        // set up anew here and the world is reset afterwards even if the match throws.
        HeadlessMatchResult Play(int s)
        {
            // A new world starts without templates: the assets join each match's own.
            var host = new HeadlessHost(realClock: false);
            Skirmish.Game.Assets.GameAssets.Register(content);
            Prefs.Store = new MemoryPrefsStore();
            RoomService.UseClient(new RoomClient());
            GameBootstrap.Create(content, storeKey: "bench-store-key!");
            // A missing rule yields null and the pattern then leaves fillBots alone. The 31 also
            // stands in the match settings and the printed line, so change them together.
            if (BaseNetworkGameInstance.GameRules.GetValueOrDefault("BattleRoyale") is BattleRoyaleNetworkGameRule rule)
                rule.fillBots = 31;
            host.Step(HeadlessMatch.FrameTime);
            try
            {
                return HeadlessMatch.Run(host, content, new HeadlessMatchSettings { Map = "valley", Rule = "BattleRoyale", Bots = 31, Seconds = 1200, Seed = s });
            }
            finally
            {
                World.Reset();
            }
        }
        // The result is thrown away: this match lets the JIT compile the hot paths before the
        // timed one.
        Play(seed + 1000);
        var result = Play(seed);
        // A winner is inferred from stopping before the limit given to Run, so both 1200s must
        // stay equal: 900 s simulated counts as ended, 1200 s as no winner.
        int ended = result.SimulatedSeconds < 1200 ? 1 : 0;
        Console.WriteLine($"br-speed: Valley, 1 player and 31 bots, {result.SimulatedSeconds:0} s of battle royale{(ended == 1 ? " to the last survivor" : " (no winner)")} in " +
            $"{result.Wall.TotalSeconds:0.00} s: {result.SpeedFactor:0.0}x real time ({result.Frames} frames, {result.Wall.TotalMilliseconds * 1000 / result.Frames:0} µs a frame)");
        return 0;
    }

    private const string Template = "BenchFighter";
    /// <summary>
    /// Driven plus Watchers makes the 32 fighters that the report states as fixed text, so keep the
    /// sum or edit the text too.
    /// </summary>
    private const int Driven = 24;
    private const int Watchers = 8;

    private static int Bytes(int seconds)
    {
        using var server = new RoomServer(new RoomServerSettings { Region = "bench" });
        // Port 0 lets the system pick a free port; the relays read the chosen one from
        // server.Port, so the server must start before they are made.
        server.Start(0);
        server.RunInBackground();
        var host = new HeadlessHost(realClock: true);
        Templates.Register(Template, () =>
        {
            var go = new GameObject(Template);
            go.AddComponent<NetworkView>();
            go.AddComponent<NetworkTransform>();
            go.AddComponent<Wanderer>();
            return go;
        });
        var masterRelay = new CountingRelay(server.Port);
        var engine = RoomService.UseClient(new RoomClient());
        // One relay per watcher keeps each client's received bytes apart; Measure reads these and
        // leaves the master's relay out.
        var relays = Enumerable.Range(0, Watchers).Select(_ => new CountingRelay(server.Port)).ToArray();
        var watchers = relays.Select(_ => new RoomClient()).ToArray();
        foreach (var w in watchers) RoomService.RegisterCustomTypes(w);
        var places = new Vector3[Watchers];

        var clock = Stopwatch.StartNew();
        double last = 0;
        // Advances the world by the real time since the last frame, then sleeps out the rest of
        // 1/60 s: after 4 ms of work it waits about 12.7 ms. An overlong frame skips the sleep and
        // the next tick gets the larger step.
        void Frame()
        {
            double now = clock.Elapsed.TotalSeconds;
            host.World.Tick((float)(now - last));
            last = now;
            foreach (var w in watchers) w.Service();
            // The watching players walk too; their places are what the interest rule looks at.
            for (int i = 0; i < Watchers; i++)
                places[i] = Wanderer.At(1000 + i, (float)now);
            double wait = now + 1.0 / 60 - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        // Keeps running frames while it waits, because the clients only make progress when
        // serviced; a condition still false after 10 s throws with the name of the step.
        void Until(Func<bool> condition, string what)
        {
            var deadline = clock.Elapsed.TotalSeconds + 10;
            while (!condition())
            {
                if (clock.Elapsed.TotalSeconds > deadline) throw new TimeoutException($"timed out: {what}");
                Frame();
            }
        }
        engine.ConnectToMaster("127.0.0.1", masterRelay.Port, RoomServerSettings.DefaultAppId, RoomServerSettings.DefaultVersion, "master", "master");
        Until(() => engine.IsConnectedAndReady, "master connects");
        engine.CreateRoom("br", new RoomOptions { MaxPlayers = 32 });
        Until(() => engine.InRoom, "master creates the room");
        for (int i = 0; i < Watchers; i++)
        {
            var w = watchers[i];
            w.ConnectToMaster("127.0.0.1", relays[i].Port, RoomServerSettings.DefaultAppId, RoomServerSettings.DefaultVersion, $"player{i}", $"player{i}");
            Until(() => w.IsConnectedAndReady, "a player connects");
            w.JoinRoom("br");
            Until(() => w.InRoom, "a player joins");
        }
        for (int i = 0; i < Driven; i++)
            RoomService.InstantiateRoomObject(Template, Vector3.Zero, Quaternion.Identity);
        // Waiting for the full count on every watcher keeps the spawning out of the measured
        // traffic.
        Until(() => watchers.All(w => w.LiveObjects.Count == Driven), "the players see every fighter");

        // The rule is switched first and runs for a second before the counters are read, so
        // traffic from the previous rule does not leak into the figure.
        double Measure(StreamInterest? interest)
        {
            NetworkSystem.Current.Interest = interest;
            var warm = clock.Elapsed.TotalSeconds + 1;
            Until(() => clock.Elapsed.TotalSeconds > warm, "warm-up");
            long[] down = relays.Select(r => r.Down).ToArray();
            double start = clock.Elapsed.TotalSeconds;
            while (clock.Elapsed.TotalSeconds - start < seconds)
                Frame();
            double elapsed = clock.Elapsed.TotalSeconds - start;
            // Divides by the time really elapsed, as the last frame can overrun: 150,000 bytes in
            // 15 s gives 10,000 bytes per second for that client, and the clients are then
            // averaged.
            return relays.Select((r, i) => (r.Down - down[i]) / elapsed).Average();
        }
        double without = Measure(null);
        double with = Measure(new StreamInterest { watchers = () => places });
        var receivers = new (int Actor, Vector3? Position)[Watchers];
        double perReceiver = Measure(new StreamInterest
        {
            receivers = () =>
            {
                // Refills one shared array on each call instead of allocating, pairing each actor
                // number with the place Frame last wrote.
                for (int i = 0; i < Watchers; i++)
                    receivers[i] = (watchers[i].LocalPlayer!.ActorNumber, places[i]);
                return receivers;
            },
        });
        Console.WriteLine($"br-bytes: 32 fighters on 160 m (the master drives {Driven}, {Watchers} players watch), {seconds} s each way");
        Console.WriteLine($"  per watching client: {without / 1024:0.00} KB/s without the interest rule, {with / 1024:0.00} KB/s near any watcher ({with / without:P0}), {perReceiver / 1024:0.00} KB/s near each receiver ({perReceiver / without:P0})");

        // Clients are closed before the relays that carry their connections, and the server is
        // stopped last.
        foreach (var w in watchers) w.Dispose();
        engine.Dispose();
        masterRelay.Dispose();
        foreach (var r in relays) r.Dispose();
        server.Stop();
        return 0;
    }

    /// <summary>Walks between pseudo-random points of the map, the same path for the same id.</summary>
    private sealed class Wanderer : Behaviour
    {
        /// <summary>
        /// At t = 30 the leg is 2 and k is 0.5, halfway from point 2 to point 3. Each leg ends
        /// where the next begins, so the path never jumps.
        /// </summary>
        public static Vector3 At(int id, float t)
        {
            // Legs of 12 s between points drawn from the id and the leg number.
            int leg = (int)(t / 12f);
            float k = t / 12f - leg;
            return Vector3.Lerp(Point(id, leg), Point(id, leg + 1), k);
        }

        private static Vector3 Point(int id, int leg)
        {
            // A hash of id and leg replaces stored state. The low 16 bits give X and the high 16
            // give Z, each scaled from 0..65535 to -75..75.
            uint h = (uint)(id * 73856093) ^ (uint)(leg * 19349663);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return new Vector3((h & 0xffff) / 65535f * 150f - 75f, 0, (h >> 16) / 65535f * 150f - 75f);
        }

        private int id;

        public override void Start() => id = GetComponent<NetworkView>()!.ViewId;

        /// <summary>
        /// The position is computed from time rather than accumulated, so frame length does not
        /// alter the path and the spawn point at zero is soon overwritten.
        /// </summary>
        public override void Update() => transform.position = At(id, Time.unscaledTime);
    }
}
