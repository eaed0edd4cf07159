/*
 * Measures traffic and frame cost of a networked match inside one process: a room server, an
 * engine client that creates the room and its characters, and plain clients that watch. Execute
 * connects them in that order, driving frames through Until while it waits, then lets a warm-up
 * pass before it takes a snapshot of the counters. A timed loop runs the same frame with a
 * stopwatch around the engine's tick, and the printed figures are differences from the snapshot
 * divided by elapsed time or frames. BenchCharacter supplies the load by writing its synchronised
 * variables and transform in Update.
 */
using System.Diagnostics;
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Rooms;
using Skirmish.Rooms.Server;

namespace Skirmish.Benchmarks.Game;

/// <summary>
/// The bridge under a full room: the engine's client is the master of 15 room-owned characters, each
/// with all nineteen synchronised variables and a synchronised transform, moving and taking damage
/// every frame at 60 frames a second; three plain clients watch. Every client talks to the server
/// through a counting relay, so the byte figures are the real UDP payloads both ways.
/// <code>
/// dotnet run -c Release --project bench/Skirmish.Benchmarks -- net-load [--seconds 20] [--churn all] [--rate 20]
/// </code>
/// <c>--rate</c> is the observed-state updates a second (the game's matches stream at 20).
/// With <c>--churn all</c> every variable changes every frame (the worst case); by default hit points
/// and armour change every frame, experience every 2 s, score and kills every 5 s, deaths every 10 s.
/// </summary>
public static class NetworkBridgeLoad
{
    private const string Template = "BenchCharacter";
    private const int Characters = 15;
    private const int Observers = 3;

    public static bool Handles(string command) => command == "net-load";

    public static int Execute(string[] args)
    {
        int seconds = 20;
        bool churnAll = false;
        int rate = 20;
        // Starts at 1 because args[0] is the command. An option given without its value matches
        // none of the branches and ends in the same exception as an unknown one. Seconds are
        // clamped to 1–240 and the rate to 1–60; any --churn value other than "all" keeps the
        // default.
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length) seconds = Math.Clamp(int.Parse(args[++i]), 1, 240);
            else if (args[i] == "--churn" && i + 1 < args.Length) churnAll = args[++i] == "all";
            else if (args[i] == "--rate" && i + 1 < args.Length) rate = Math.Clamp(int.Parse(args[++i]), 1, 60);
            else throw new ArgumentException($"unknown option {args[i]}");
        }
        Log.MinimumLevel = LogLevel.Warning;
        // Static because the template factory builds characters without arguments. It is set
        // before the first one is created.
        BenchCharacter.ChurnAll = churnAll;

        long streamsRelayed = 0;
        using var server = new RoomServer(new RoomServerSettings { Region = "bench" });
        // Counted with Interlocked because the server runs in the background while this thread
        // reads the total.
        server.StreamRelaying = _ => Interlocked.Increment(ref streamsRelayed);
        server.Start(0);
        server.RunInBackground();

        var host = new HeadlessHost(realClock: true);
        // The factory must be registered under this name before InstantiateRoomObject asks for it
        // below.
        Templates.Register(Template, () =>
        {
            var go = new GameObject(Template);
            go.AddComponent<NetworkView>();
            go.AddComponent<NetworkTransform>();
            go.AddComponent<BenchCharacter>();
            return go;
        });

        // A relay of its own for each client keeps the byte counts apart. The relays take the
        // server's port, so the server has to be started first.
        var masterRelay = new CountingRelay(server.Port);
        var engine = RoomService.UseClient(new RoomClient { SerializationRate = rate });
        var observerRelays = Enumerable.Range(0, Observers).Select(_ => new CountingRelay(server.Port)).ToArray();
        var observers = observerRelays.Select(_ => new RoomClient()).ToArray();
        foreach (var o in observers) RoomService.RegisterCustomTypes(o);

        var clock = Stopwatch.StartNew();
        double last = 0;
        // One frame while waiting: tick the engine, service the watchers, then sleep for the rest
        // of 1/60 s. The time worked is deducted, so 4 ms of work leaves about 12.7 ms of sleep,
        // and a frame that overruns does not sleep at all.
        void Frame()
        {
            double now = clock.Elapsed.TotalSeconds;
            host.World.Tick((float)(now - last));
            last = now;
            foreach (var o in observers) o.Service();
            double wait = now + 1.0 / 60 - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        // Keeps running frames while it waits, because the clients on this thread make progress
        // only when they are serviced. After 10 s it throws, naming the step that got stuck.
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
        // The engine's client enters the room before any watcher, so that it is the master when
        // the room objects are created.
        engine.CreateRoom("bench", new RoomOptions { MaxPlayers = 16 });
        Until(() => engine.InRoom, "master creates the room");
        for (int i = 0; i < Observers; i++)
        {
            var o = observers[i];
            o.ConnectToMaster("127.0.0.1", observerRelays[i].Port, RoomServerSettings.DefaultAppId, RoomServerSettings.DefaultVersion, $"watcher{i}", $"watcher{i}");
            Until(() => o.IsConnectedAndReady, "a watcher connects");
            o.JoinRoom("bench");
            Until(() => o.InRoom, "a watcher joins");
        }
        // These positions hold just until the first Update, which puts every character on its
        // circle.
        for (int i = 0; i < Characters; i++)
            RoomService.InstantiateRoomObject(Template, new Vector3(i * 3, 0, 0), Quaternion.Identity);
        Until(() => observers.All(o => o.LiveObjects.Count == Characters), "the watchers see every character");
        // Two more seconds of frames keep the burst of joining and spawning out of the figures.
        var warmUp = clock.Elapsed.TotalSeconds + 2;
        Until(() => clock.Elapsed.TotalSeconds > warmUp, "warm-up");

        var system = NetworkSystem.Current;
        // The counters have been running since the start, so their values now are kept and
        // subtracted when printing.
        long masterUp = masterRelay.Up, masterDown = masterRelay.Down, streams = Interlocked.Read(ref streamsRelayed);
        long[] obsUp = observerRelays.Select(r => r.Up).ToArray(), obsDown = observerRelays.Select(r => r.Down).ToArray();
        long bridge = system.BridgeTicks, sentBatches = system.StreamUpdatesSent;
        int frames0 = Time.frameCount;
        long tickTicks = 0;
        double start = clock.Elapsed.TotalSeconds;
        // Repeats the body of Frame in order to time the engine's tick alone; the watchers'
        // service and the sleep stay outside tickTicks. It shares the variable last with Frame, so
        // the first step here continues from the warm-up without a jump.
        while (clock.Elapsed.TotalSeconds - start < seconds)
        {
            long t0 = Stopwatch.GetTimestamp();
            double now = clock.Elapsed.TotalSeconds;
            host.World.Tick((float)(now - last));
            last = now;
            tickTicks += Stopwatch.GetTimestamp() - t0;
            foreach (var o in observers) o.Service();
            double wait = now + 1.0 / 60 - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        double elapsed = clock.Elapsed.TotalSeconds - start;
        int frames = Time.frameCount - frames0;
        // Also applied to BridgeTicks, which must therefore be counted in Stopwatch ticks.
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

        Console.WriteLine($"net-load: 1 master, {Characters} characters x (19 variables + transform), {Observers} watchers, {elapsed:0.0} s, " +
            $"{frames / elapsed:0} frames/s, variables churn: {(churnAll ? "all every frame" : "hp/armour every frame, others now and then")}");
        // KB here are 1,024 bytes, averaged over the measured time and printed in the order in
        // which the watchers were created.
        Console.WriteLine($"  watcher down  {string.Join(" / ", observerRelays.Select((r, i) => $"{(r.Down - obsDown[i]) / elapsed / 1024:0.00}"))} KB/s" +
            $"   up {string.Join(" / ", observerRelays.Select((r, i) => $"{(r.Up - obsUp[i]) / elapsed / 1024:0.00}"))} KB/s");
        Console.WriteLine($"  master    down  {(masterRelay.Down - masterDown) / elapsed / 1024:0.00} KB/s   up {(masterRelay.Up - masterUp) / elapsed / 1024:0.00} KB/s");
        Console.WriteLine($"  server    stream updates relayed {(Interlocked.Read(ref streamsRelayed) - streams) / elapsed:0.0}/s " +
            $"(master sent {(system.StreamUpdatesSent - sentBatches) / elapsed:0.0}/s)");
        Console.WriteLine($"  bridge    {Ms(system.BridgeTicks - bridge) / frames:0.000} ms/frame (client service, observed writes, sends)" +
            $"   whole frame {Ms(tickTicks) / frames:0.000} ms");

        // The clients go first, then the relays they talk through, and the server last.
        foreach (var o in observers) o.Dispose();
        engine.Dispose();
        masterRelay.Dispose();
        foreach (var r in observerRelays) r.Dispose();
        server.Stop();
        return 0;
    }

    /// <summary>A bot with every variable, moving in a circle and taking damage all the time.</summary>
    private sealed class BenchCharacter : BaseNetworkGameCharacter
    {
        public static bool ChurnAll { get; set; }

        /// <summary>
        /// Nothing in this class assigns these components, yet Start writes through them, so they
        /// must be filled in before Start runs.
        /// </summary>
        public SyncHpRpcComponent syncHp = null!;
        public SyncArmorRpcComponent syncArmor = null!;
        public SyncExpRpcComponent syncExp = null!;
        public SyncLevelRpcComponent syncLevel = null!;
        public SyncStatPointRpcComponent syncStatPoint = null!;
        public SyncWatchAdsCountRpcComponent syncWatchAdsCount = null!;
        public SyncIsInvincibleRpcComponent syncIsInvincible = null!;
        public SyncSelectCharacterRpcComponent syncSelectCharacter = null!;
        public SyncSelectHeadRpcComponent syncSelectHead = null!;
        public SyncSelectWeaponIndexRpcComponent syncSelectWeaponIndex = null!;
        public SyncSelectWeaponsRpcComponent syncSelectWeapons = null!;
        public SyncSelectCustomEquipmentsRpcComponent syncSelectCustomEquipments = null!;
        public SyncAttributeAmountsRpcComponent syncAttributeAmounts = null!;
        public SyncExtraRpcComponent syncExtra = null!;
        public SyncBotNameRpcComponent syncBotName = null!;

        private readonly int[] weapons = [11, 12, 13];
        private readonly AttributeAmounts amounts = new AttributeAmounts(4).Increase(1).Increase(2);
        /// <summary>
        /// Shifts the character's clock, and with it its angle, so that they do not all move and
        /// change in step. A ViewId of 1003 gives 3.
        /// </summary>
        private float phase;

        public override bool IsDead => false;
        public override bool IsBot => true;

        /// <summary>
        /// Without ChurnAll, the values written here are not written again by this class, so they
        /// are part of the initial state and not of the steady load.
        /// </summary>
        public override void Start()
        {
            base.Start();
            phase = ViewId % 100;
            syncBotName.Value = $"Bot {ViewId}";
            syncExtra.Value = "bench";
            syncSelectWeapons.Value = weapons;
            syncSelectCustomEquipments.Value = weapons;
            syncAttributeAmounts.Value = amounts;
        }

        public override void Update()
        {
            base.Update();
            float t = Time.unscaledTime + phase;
            // A circle of radius 10 at one radian a second: a round takes about 6.28 s at a speed
            // of 10 units a second, so the transform changes on every frame.
            transform.position = new Vector3(MathF.Cos(t) * 10, 0, MathF.Sin(t) * 10);
            transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t);
            int frame = Time.frameCount;
            // The frame number gives a new value each frame. Armour is halved by integer division
            // and so changes every second frame: frames 100 and 101 both give 50.
            syncHp.Value = frame;
            syncArmor.Value = frame / 2;
            // Truncation to int makes the value step once every 2 s; the same method below gives
            // steps of 5 s and 10 s.
            syncExp.Value = (int)(t / 2);
            syncScore.Value = (int)(t / 5);
            syncKillCount.Value = (int)(t / 5);
            syncDieCount.Value = (int)(t / 10);
            if (!ChurnAll)
                return;
            syncAssistCount.Value = frame;
            syncLevel.Value = frame;
            syncStatPoint.Value = frame;
            // The cast keeps the low eight bits, so the count wraps from 255 to 0 and still
            // changes every frame.
            syncWatchAdsCount.Value = (byte)frame;
            syncIsInvincible.Value = (frame & 1) == 0;
            syncSelectCharacter.Value = frame;
            syncSelectHead.Value = frame;
            // Stays within 0 to 2, the valid indexes of the three weapons.
            syncSelectWeaponIndex.Value = frame % 3;
            syncSelectWeapons.Value = weapons;
            syncSelectCustomEquipments.Value = weapons;
            syncAttributeAmounts.Value = amounts;
            syncExtra.Value = frame.ToString();
            syncBotName.Value = $"Bot {frame}";
        }
    }
}
