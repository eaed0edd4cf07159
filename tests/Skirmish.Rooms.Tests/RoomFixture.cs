using System.Collections.Concurrent;
using LiteNetLib;
using Skirmish.Rooms.Protocol;
using Skirmish.Rooms.Server;

namespace Skirmish.Rooms.Tests;

/// <summary>
/// An in-process server on a free loopback port and any number of clients. Every wait is bounded
/// (<see cref="Pump"/> fails the test at its deadline), and transport errors logged meanwhile fail it too.
/// The transport's logger is one for the process; it hands each error to the fixture of the test
/// whose threads logged it, so tests side by side never fail on each other's errors.
/// </summary>
public sealed class RoomFixture : IDisposable
{
    public const string AppId = RoomServerSettings.DefaultAppId;
    public const string Version = RoomServerSettings.DefaultVersion;

    // The fixture of the calling flow: the test, and the transport threads its server and clients start.
    private static readonly AsyncLocal<RoomFixture?> Current = new();
    private readonly ConcurrentQueue<string> transportErrors = new();
    private readonly List<RoomClient> clients = [];

    static RoomFixture() => NetDebug.Logger = new TransportLog();

    public RoomFixture(Action<RoomServerSettings>? configure = null, bool start = true)
    {
        Current.Value = this;
        var settings = new RoomServerSettings { Region = "test", DisconnectTimeoutMs = 1500, Log = line => ServerLogLines.Enqueue(line) };
        configure?.Invoke(settings);
        Server = new RoomServer(settings);
        if (!start) return;
        Server.Start(0);
        Server.RunInBackground();
    }

    public RoomServer Server { get; }
    /// <summary>Garbage datagrams make the transport log errors; tests that send them on purpose set this.</summary>
    public bool ExpectTransportNoise { get; set; }
    public int Port => Server.Port;
    public ConcurrentQueue<string> ServerLogLines { get; } = new();

    public RoomClient NewClient(RoomClientOptions? options = null)
    {
        var client = new RoomClient(options ?? new RoomClientOptions { DisconnectTimeoutMs = 1500 }) { SendRate = 0 };
        clients.Add(client);
        return client;
    }

    /// <summary>A client connected to this server (and, if asked, in the lobby).</summary>
    public RoomClient Connected(string nickname, bool lobby = false, int? port = null)
    {
        RoomClient client = NewClient();
        Assert.True(client.ConnectToMaster("127.0.0.1", port ?? Port, AppId, Version, $"user-{nickname}", nickname));
        Pump(() => client.IsConnectedAndReady, $"{nickname} connects");
        if (lobby)
        {
            client.JoinLobby();
            Pump(() => client.InLobby, $"{nickname} joins the lobby");
        }
        return client;
    }

    public RoomClient InNewRoom(string nickname, string roomName, RoomOptions? options = null)
    {
        RoomClient client = Connected(nickname);
        client.CreateRoom(roomName, options ?? new RoomOptions { PublishUserId = true });
        Pump(() => client.InRoom, $"{nickname} creates {roomName}");
        return client;
    }

    public RoomClient Joined(string nickname, string roomName, string password = "")
    {
        RoomClient client = Connected(nickname);
        client.JoinRoom(roomName, password);
        Pump(() => client.InRoom, $"{nickname} joins {roomName}");
        return client;
    }

    /// <summary>Services every client until the condition holds; fails after the timeout.</summary>
    public void Pump(Func<bool> condition, string what, int timeoutMs = 5000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (true)
        {
            foreach (RoomClient c in clients) c.Service();
            if (condition()) break;
            if (DateTime.UtcNow > deadline) Assert.Fail($"timed out waiting until: {what}");
            Thread.Sleep(2);
        }
        if (ExpectTransportNoise) transportErrors.Clear();
        Assert.True(transportErrors.IsEmpty, "transport errors: " + string.Join("; ", transportErrors.Take(5)));
    }

    private int markers;

    /// <summary>
    /// Shows that something did not happen: a marker call from <paramref name="from"/> to the others, awaited in
    /// every given log. Whatever <paramref name="from"/> sent before it has then been handled by the server and
    /// anything relayed from it has arrived (one ordered channel all the way). Returns the marker's method name.
    /// </summary>
    public string RoundTrip(RoomClient from, params EventLog[] to)
    {
        string name = $"RpcMarker{++markers}";
        Assert.True(from.Rpc(999, name, RpcTarget.Others));
        Pump(() => to.All(l => l.Calls.Any(c => c.Method == name)), $"marker {name}");
        return name;
    }

    /// <summary>Services every client for a while (pacing a burst; a check that something did not happen uses <see cref="RoundTrip"/>).</summary>
    public void PumpFor(int ms)
    {
        var end = DateTime.UtcNow.AddMilliseconds(ms);
        while (DateTime.UtcNow < end)
        {
            foreach (RoomClient c in clients) c.Service();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        foreach (RoomClient c in clients) c.Dispose();
        Server.Stop();
    }

    private sealed class TransportLog : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            if (level == NetLogLevel.Error) Current.Value?.transportErrors.Enqueue(string.Format(str, args));
        }
    }
}

/// <summary>Records what a client's events said, in order.</summary>
public sealed class EventLog
{
    public List<string> Lines { get; } = [];
    public List<RoomInfo> RoomUpdates { get; } = [];
    public List<RpcCall> Calls { get; } = [];
    public List<StreamData> Streams { get; } = [];
    public List<(short Code, string Message)> Failures { get; } = [];
    public List<PropertyTable> RoomChanges { get; } = [];
    public DisconnectCause? Cause { get; private set; }

    public EventLog(RoomClient c)
    {
        c.ConnectedToMaster += () => Lines.Add("connected");
        c.JoinedLobby += () => Lines.Add("lobby");
        c.CreatedRoom += () => Lines.Add("created");
        c.JoinedRoom += () => Lines.Add("joined");
        c.LeftRoom += () => Lines.Add("left");
        c.RemovedFromRoom += reason => Lines.Add($"removed: {reason}");
        c.PlayerEntered += p => Lines.Add($"entered {p.ActorNumber}");
        c.PlayerLeft += p => Lines.Add($"player-left {p.ActorNumber}");
        c.MasterClientSwitched += p => Lines.Add($"master {p.ActorNumber}");
        c.ObjectInstantiated += o => Lines.Add($"object {o.ViewId}");
        c.ObjectDestroyed += o => Lines.Add($"destroyed {o.ViewId}");
        c.SceneLoadRequested += s => Lines.Add($"scene {s}");
        c.RoomListUpdate += list => RoomUpdates.AddRange(list);
        c.RpcReceived += Calls.Add;
        c.StreamReceived += Streams.Add;
        c.RoomPropertiesChanged += RoomChanges.Add;
        c.CreateRoomFailed += (code, m) => Failures.Add((code, m));
        c.JoinRoomFailed += (code, m) => Failures.Add((code, m));
        c.JoinRandomFailed += (code, m) => Failures.Add((code, m));
        c.OperationFailed += (_, code, m) => Failures.Add((code, m));
        c.Disconnected += cause => Cause = cause;
    }
}
