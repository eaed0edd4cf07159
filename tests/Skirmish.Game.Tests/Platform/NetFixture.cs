using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;
using Skirmish.Rooms.Server;

namespace Skirmish.Game.Tests.Platform;

/// <summary>
/// A real room server on a free loopback port, the engine world with its own client behind the
/// bridge, and plain clients acting as the other players. Every wait is bounded; warnings logged
/// by the game are collected so tests can say which ones they expect.
/// </summary>
internal sealed class NetFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly List<RoomClient> plain = [];
    private readonly Action<LogLevel, string> onLog;
    private readonly Action<NetworkView, string, object?[]> onSend;

    public NetFixture(bool server = true)
    {
        Host = new HeadlessHost();
        Prefs.Store = new MemoryPrefsStore();
        onLog = (level, line) =>
        {
            if (level >= LogLevel.Warning)
                lock (Warnings) Warnings.Add(line);
        };
        Log.Logged += onLog;
        onSend = (view, method, args) => Sent.Add((view.ViewId, method, args));
        RoomService.CallSending += onSend;
        if (server)
        {
            Server = new RoomServer(new RoomServerSettings { Region = "test", DisconnectTimeoutMs = 1500 });
            Server.Start(0);
            Server.RunInBackground();
        }
        Engine = new RoomClient(new RoomClientOptions { DisconnectTimeoutMs = 1500 });
        RoomService.UseClient(Engine);
        TestTemplates.Register();
    }

    public HeadlessHost Host { get; }
    public RoomServer? Server { get; }
    public RoomClient Engine { get; }
    public List<string> Warnings { get; } = [];

    /// <summary>Every call the engine's client sent, in order.</summary>
    public List<(int ViewId, string Method, object?[] Args)> Sent { get; } = [];

    public object?[][] SentArgs(string method) => Sent.Where(s => s.Method == method).Select(s => s.Args).ToArray();

    public static double Now => Time.unscaledTimeAsDouble;

    /// <summary>A one-player offline room: the engine's client is the master, no socket.</summary>
    public static NetFixture Offline()
    {
        var f = new NetFixture(server: false);
        RoomService.OfflineMode = true;
        Assert.True(f.Engine.CreateRoom("offline"));
        return f;
    }

    /// <summary>A plain client connected to the server, or (<paramref name="port"/>) to a relay in front of it.</summary>
    public RoomClient Plain(string nickname, int? port = null)
    {
        var c = new RoomClient(new RoomClientOptions { DisconnectTimeoutMs = 1500 }) { SendRate = 0 };
        RoomService.RegisterCustomTypes(c);
        plain.Add(c);
        Assert.True(c.ConnectToMaster("127.0.0.1", port ?? Server!.Port, RoomServerSettings.DefaultAppId, RoomServerSettings.DefaultVersion, $"user-{nickname}", nickname));
        Pump(() => c.IsConnectedAndReady, $"{nickname} connects");
        return c;
    }

    /// <summary>A plain client in <paramref name="room"/>; <paramref name="listen"/> hooks it up before it joins, so nothing sent on its arrival is missed.</summary>
    public RoomClient PlainInRoom(string nickname, string room, bool create, Action<RoomClient>? listen = null, int? port = null)
    {
        var c = Plain(nickname, port);
        listen?.Invoke(c);
        Assert.True(create ? c.CreateRoom(room, new RoomOptions { PublishUserId = true }) : c.JoinRoom(room));
        Pump(() => c.InRoom, $"{nickname} enters {room}");
        return c;
    }

    public void EngineConnects(string nickname = "engine", int? port = null)
    {
        Assert.True(Engine.ConnectToMaster("127.0.0.1", port ?? Server!.Port, RoomServerSettings.DefaultAppId, RoomServerSettings.DefaultVersion, $"user-{nickname}", nickname));
        Pump(() => Engine.IsConnectedAndReady, "the engine connects");
    }

    public void EngineCreates(string room)
    {
        EngineConnects();
        Assert.True(Engine.CreateRoom(room, new RoomOptions { PublishUserId = true }));
        Pump(() => Engine.InRoom, "the engine creates the room");
    }

    public void EngineJoins(string room, int? port = null)
    {
        EngineConnects(port: port);
        Assert.True(Engine.JoinRoom(room));
        Pump(() => Engine.InRoom, "the engine joins the room");
    }

    /// <summary>Steps engine frames and services the plain clients until the condition holds.</summary>
    public void Pump(Func<bool> condition, string what, int timeoutMs = 5000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"timed out waiting until: {what}");
            Step();
        }
    }

    /// <summary>Runs frames for a stretch of engine time (to show that something does not happen).</summary>
    public void PumpFor(float seconds)
    {
        for (float t = 0; t < seconds; t += Frame)
            Step();
    }

    /// <summary>
    /// Services the clients and runs zero-length frames until <paramref name="condition"/> holds: what
    /// is on its way arrives without game time passing, however slow the machine is.
    /// </summary>
    public void Deliver(Func<bool> condition, string what, int timeoutMs = 5000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"timed out waiting until: {what}");
            foreach (var c in plain)
                c.Service();
            Host.Step(0f);
            Thread.Sleep(1);
        }
    }

    public void Step()
    {
        foreach (var c in plain)
            c.Service();
        Host.Step(Frame);
        Thread.Sleep(1);
    }

    public string[] WarningsContaining(string text)
    {
        lock (Warnings) return Warnings.Where(w => w.Contains(text, StringComparison.Ordinal)).ToArray();
    }

    public void Dispose()
    {
        Log.Logged -= onLog;
        RoomService.CallSending -= onSend;
        foreach (var c in plain)
            c.Dispose();
        Engine.Dispose();
        Server?.Stop();
        RoomService.UseClient(new RoomClient());
        World.Reset();
    }
}

/// <summary>An observed-state update as a remote driver would send it (for clients outside the engine).</summary>
internal static class StreamBatches
{
    public static byte[] Transform(double sentAt, int viewId, Vector3 position, Quaternion rotation, byte teleports = 0)
    {
        var state = new NetworkStreamWriter();
        state.WriteVector3(position);
        state.WriteRotation(rotation);
        state.WriteByte(teleports);
        return Of(sentAt, viewId, state);
    }

    /// <summary>A batch of one view's observed state, sent at <paramref name="sentAt"/> by the sender's clock.</summary>
    public static byte[] Of(double sentAt, int viewId, NetworkStreamWriter state)
    {
        var w = new NetworkStreamWriter();
        w.WriteByte(1);
        w.WriteBytes(BitConverter.GetBytes(sentAt));
        w.WriteInt(viewId);
        w.WriteShort((short)state.Length);
        w.WriteBytes(state.Written);
        return w.ToArray();
    }

    public static void Send(RoomClient driver, byte[] batch)
    {
        driver.Stream(driver.LocalPlayer!.ActorNumber * 1000, batch);
        driver.SendAllOutgoingCommands();
    }
}

/// <summary>Records the calls and streams a plain client receives.</summary>
internal sealed class Received
{
    public Received(RoomClient c)
    {
        c.RpcReceived += call => { lock (Calls) Calls.Add(call); };
        c.StreamReceived += s => { lock (Streams) Streams.Add(s); };
        c.ObjectInstantiated += o => Objects.Add(o);
    }

    public List<RpcCall> Calls { get; } = [];
    public List<StreamData> Streams { get; } = [];
    public List<NetObject> Objects { get; } = [];

    public RpcCall[] Of(string method)
    {
        lock (Calls) return Calls.Where(c => c.Method == method).ToArray();
    }
}
