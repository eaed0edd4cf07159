using System.Diagnostics;
using LiteNetLib;
using Skirmish.Rooms.Protocol;
using Skirmish.Rooms.Server;

namespace Skirmish.Rooms;

/// <summary>
/// Client of the room service. Network events are queued by the transport and handled, with every
/// event of this class, inside <see cref="Service"/> on the game's thread; outgoing messages are
/// queued and sent at <see cref="SendRate"/> or by <see cref="SendAllOutgoingCommands"/>.
/// </summary>
public sealed partial class RoomClient : IDisposable
{
    private enum State { Disconnected, Connecting, Connected }

    private readonly record struct Incoming(byte[]? Data, bool Stream, bool Closed, DisconnectCause Cause, byte Channel = 0);
    private readonly record struct Outgoing(byte[] Data, byte Channel, DeliveryMethod Method);

    private readonly RoomClientOptions options;
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager net;
    private readonly Queue<Incoming> incoming = new();
    private readonly List<Outgoing> outbox = [];
    private readonly WireWriter writer = new(512);
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private NetPeer? peer;
    private State state;
    private bool disconnectRequested;
    private double lastSendTime, lastSerializeTime, lastUpdateTime;
    private long lastReceiveTicks;

    public RoomClient(RoomClientOptions? options = null)
    {
        this.options = options ?? new RoomClientOptions();
        net = new NetManager(listener)
        {
            ChannelsCount = RoomServer.ChannelCount,
            AutoRecycle = true,
            DisconnectTimeout = this.options.DisconnectTimeoutMs,
            ReconnectDelay = 200,
            MaxConnectAttempts = 15,
            EnableStatistics = true,
        };
        listener.PeerConnectedEvent += _ => { };
        listener.NetworkReceiveEvent += (from, reader, channel, method) =>
        {
            if (from != peer) return;
            Interlocked.Exchange(ref lastReceiveTicks, clock.ElapsedTicks);
            incoming.Enqueue(new Incoming(reader.GetRemainingBytes(), channel == RoomServer.StreamChannel, false, DisconnectCause.None, channel));
        };
        listener.PeerDisconnectedEvent += OnTransportDisconnected;
    }

    /// <summary>Custom value types that calls, streams, properties and instantiation data may carry.</summary>
    public TypeRegistry Types { get; } = new();

    /// <summary>Outgoing flushes per second.</summary>
    public int SendRate { get; set; } = 20;
    /// <summary>How often per second <see cref="SerializeTick"/> asks for observed streams.</summary>
    public int SerializationRate { get; set; } = 10;
    /// <summary>When on, the scene the master client loads is requested on this client too, late joins included.</summary>
    public bool AutomaticallySyncScene { get; set; }
    /// <summary>When off, received messages wait in the queue (for instance while a scene loads).</summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    public bool IsConnected => OfflineMode || state != State.Disconnected;
    public bool IsConnectedAndReady => OfflineMode || (state == State.Connected && phase == Phase.Play);
    public bool InLobby { get; private set; }
    public bool InRoom => CurrentRoom is not null;
    public Room? CurrentRoom { get; private set; }
    public Player? LocalPlayer { get; private set; }
    /// <summary>This client is the master the server runs for its room (see <see cref="HostRoom"/>).</summary>
    public bool IsHostingRoom => hostingRoom && InRoom;
    private bool hostingRoom;
    public bool IsMasterClient => CurrentRoom is not null && LocalPlayer is not null && CurrentRoom.MasterClientId == LocalPlayer.ActorNumber;
    /// <summary>Region code of the server this client is connected to.</summary>
    public string CloudRegion { get; private set; } = "";

    /// <summary>The configuration values the last server (or directory) published; empty until one did.</summary>
    public IReadOnlyDictionary<string, string> ServerConfig { get; private set; } = new Dictionary<string, string>();

    /// <summary>Raised on the game thread when <see cref="ServerConfig"/> changed.</summary>
    public event Action? ServerConfigChanged;
    public string UserId { get; private set; } = "";
    public string AppId { get; private set; } = "";
    public string AppVersion { get; private set; } = "";
    /// <summary>The last statistics the lobby sent.</summary>
    public LobbyStatistics LobbyStatistics { get; private set; }
    /// <summary>Round trip to the server in milliseconds, as the transport's pings measure it; 0 offline or unconnected.</summary>
    public int RoundTripMs => !OfflineMode && peer is { } p && state != State.Disconnected ? p.RoundTripTime : 0;

    /// <summary>
    /// Share of this client's packets the link lost over the last few seconds (those the transport
    /// had to send again), 0 to 100; 0 offline or unconnected. A window, not the session's total, so
    /// a stall long past (a scene load) does not colour it for good.
    /// </summary>
    public float PacketLossPercent
    {
        get
        {
            if (OfflineMode || peer is not { } p || state == State.Disconnected)
                return 0f;
            double now = clock.Elapsed.TotalSeconds;
            long sent = p.Statistics.PacketsSent, lost = p.Statistics.PacketLoss;
            if (lossWindowStart < 0 || sent < lossSent)
                (lossWindowStart, lossSent, lossLost) = (now, sent, lost);
            else if (now - lossWindowStart >= LossWindow)
            {
                long dSent = sent - lossSent;
                lossPercent = dSent > 0 ? Math.Clamp(100f * (lost - lossLost) / dSent, 0f, 100f) : 0f;
                (lossWindowStart, lossSent, lossLost) = (now, sent, lost);
            }
            return lossPercent;
        }
    }

    private const double LossWindow = 5;
    private double lossWindowStart = -1;
    private long lossSent, lossLost;
    private float lossPercent;

    /// <summary>Seconds since anything last came from the server; 0 offline or unconnected.</summary>
    public double SecondsSinceReceive => !OfflineMode && peer is not null && state != State.Disconnected
        ? Math.Max(0, (clock.ElapsedTicks - Interlocked.Read(ref lastReceiveTicks)) / (double)Stopwatch.Frequency) : 0;

    /// <summary>Why the last connection ended, as the server put it (empty if it gave no reason).</summary>
    public string DisconnectMessage { get; private set; } = "";

    public string NickName
    {
        get => nickName;
        set
        {
            nickName = value ?? "";
            if (LocalPlayer is not null) LocalPlayer.NickName = nickName;
            if (!OfflineMode && state == State.Connected && phase == Phase.Play)
            {
                writer.Reset();
                RoomMessages.WriteSetPlayerProperties(writer, LocalPlayer?.ActorNumber ?? 0, nickName, null, Types);
                Enqueue();
            }
        }
    }
    private string nickName = "";

    public void RegisterType(Type type, byte code, Func<object, byte[]> serialize, Func<byte[], object> deserialize) =>
        Types.Register(type, code, serialize, deserialize);

    /// <summary>
    /// Connects to a room server. Returns false, doing nothing, while in the lobby or a room (or already connecting).
    /// <see cref="ConnectedToMaster"/> follows once the server has accepted the client.
    /// </summary>
    public bool ConnectToMaster(string host, int port, string appId, string version, string userId = "", string nickname = "")
    {
        if (InLobby || InRoom || state != State.Disconnected) return false;
        OfflineMode = false;
        AppId = appId;
        AppVersion = version;
        UserId = userId ?? "";
        nickName = nickname ?? "";
        return Open(host, port, ConnectPurpose.Play);
    }

    private bool Open(string host, int port, ConnectPurpose purpose, byte[]? cookie = null)
    {
        if (!net.IsRunning)
        {
            bool started = options.ManualNetworkUpdate ? net.StartInManualMode(0) : net.Start();
            if (!started) throw new InvalidOperationException("could not open a UDP socket");
        }
        if (cookie is null) challengesAnswered = 0;
        opening = (host, port, purpose);
        writer.Reset();
        ConnectMessages.WriteRequest(writer, new ConnectMessages.Request(purpose, AppId, AppVersion, UserId, nickName) { Cookie = cookie ?? [] });
        disconnectRequested = false;
        DisconnectMessage = "";
        state = State.Connecting;
        lastReceiveTicks = clock.ElapsedTicks;
        lossWindowStart = -1;
        lossPercent = 0f;
        peer = net.Connect(host, port, LiteNetLib.Utils.NetDataWriter.FromBytes(writer.ToArray(), false));
        if (peer is null)
        {
            state = State.Disconnected;
            incoming.Enqueue(new Incoming(null, false, true, DisconnectCause.NetworkError));
            return false;
        }
        return true;
    }

    /// <summary>Ends the connection (or offline play); <see cref="Disconnected"/> follows with <see cref="DisconnectCause.DisconnectByClient"/>.</summary>
    public void Disconnect()
    {
        if (OfflineMode)
        {
            OfflineMode = false;
            Disconnected?.Invoke(DisconnectCause.DisconnectByClient);
            return;
        }
        if (AbandonReconnect()) return;
        if (peer is null) return;
        SendAllOutgoingCommands();
        disconnectRequested = true;
        peer.Disconnect();
    }

    /// <summary>The frame step: reads the network, dispatches queued events, runs the serialisation tick and sends at the send rate.</summary>
    public void Service()
    {
        double now = clock.Elapsed.TotalSeconds;
        if (net.IsRunning)
        {
            net.PollEvents();
            if (options.ManualNetworkUpdate)
            {
                net.ManualUpdate((float)((now - lastUpdateTime) * 1000));
                lastUpdateTime = now;
            }
        }
        ServicePings();
        ServiceSeatSearch();
        ServiceReconnect();
        DropStaleCalls();
        // calls that waited for their room or object go first: they came before what is still queued
        while (IsMessageQueueRunning && (releasedCalls.Count > 0 || incoming.Count > 0))
            Handle(releasedCalls.Count > 0 ? releasedCalls.Dequeue() : incoming.Dequeue());
        if (InRoom && SerializationRate > 0 && now - lastSerializeTime >= 1.0 / SerializationRate)
        {
            lastSerializeTime = now;
            SerializeTick?.Invoke();
        }
        if (SendRate <= 0 || now - lastSendTime >= 1.0 / SendRate) SendAllOutgoingCommands();
    }

    /// <summary>Sends every queued message now.</summary>
    public void SendAllOutgoingCommands()
    {
        lastSendTime = clock.Elapsed.TotalSeconds;
        if (outbox.Count == 0) return;
        // while the seat is being taken back nothing goes out but that request: the room is not ours yet
        if (peer is not null && state == State.Connected && !reconnecting)
            foreach (Outgoing o in outbox) peer.Send(o.Data, o.Channel, o.Method);
        outbox.Clear();
        if (!net.IsRunning) return;
        if (options.ManualNetworkUpdate)
        {
            double now = clock.Elapsed.TotalSeconds;
            net.ManualUpdate((float)((now - lastUpdateTime) * 1000));
            lastUpdateTime = now;
        }
        else net.TriggerUpdate();
    }

    private void Enqueue(bool stream = false, byte channel = RoomServer.ReliableChannel)
    {
        outbox.Add(stream
            ? new Outgoing(writer.ToArray(), RoomServer.StreamChannel, DeliveryMethod.Sequenced)
            : new Outgoing(writer.ToArray(), channel, DeliveryMethod.ReliableOrdered));
    }

    private bool CanSend => !OfflineMode && state == State.Connected && phase == Phase.Play && !reconnecting;

    /// <summary>
    /// The server answers a first request with a cookie, and the request is repeated with it (a few times at
    /// most, should the server keep asking).
    /// </summary>
    private bool AnswerChallenge(NetPeer from, DisconnectInfo info)
    {
        if (from != peer || disconnectRequested || info.Reason != DisconnectReason.ConnectionRejected || challengesAnswered >= MaxChallenges
            || info.AdditionalData is not { AvailableBytes: > 0 } data || ConnectMessages.ReadChallenge(Unread(data)) is not { } cookie)
            return false;
        challengesAnswered++;
        Open(opening.Host, opening.Port, opening.Purpose, cookie);   // a failure to open is reported as a closed connection
        return true;
    }

    /// <summary>What is left in the reader, without reading it (a refusal is looked at twice).</summary>
    internal static ReadOnlySpan<byte> Unread(LiteNetLib.Utils.NetDataReader data) => data.RawData.AsSpan(data.Position, data.AvailableBytes);

    private const int MaxChallenges = 3;
    private int challengesAnswered;
    private (string Host, int Port, ConnectPurpose Purpose) opening = ("", 0, ConnectPurpose.Play);

    private void OnTransportDisconnected(NetPeer from, DisconnectInfo info)
    {
        if (AnswerChallenge(from, info)) return;
        if (OnPingOrDirectoryClosed(from, info)) return;
        if (from != peer) return;
        DisconnectCause cause = info.Reason switch
        {
            _ when disconnectRequested => DisconnectCause.DisconnectByClient,
            DisconnectReason.DisconnectPeerCalled => DisconnectCause.DisconnectByClient,
            DisconnectReason.Timeout => DisconnectCause.Timeout,
            DisconnectReason.ConnectionFailed => DisconnectCause.ConnectionFailed,
            DisconnectReason.ConnectionRejected or DisconnectReason.RemoteConnectionClose => RemoteCause(info),
            _ => DisconnectCause.NetworkError,
        };
        incoming.Enqueue(new Incoming(null, false, true, cause));
    }

    private DisconnectCause RemoteCause(DisconnectInfo info)
    {
        if (info.AdditionalData is null || info.AdditionalData.AvailableBytes == 0)
            return info.Reason == DisconnectReason.ConnectionRejected ? DisconnectCause.Refused : DisconnectCause.ServerShutdown;
        var (cause, message) = ConnectMessages.ReadRefusal(info.AdditionalData.GetRemainingBytesSpan());
        DisconnectMessage = message;
        return cause;
    }

    private void Handle(Incoming item)
    {
        if (item.Closed)
        {
            if (ReconnectInstead(item.Cause)) return;
            reconnecting = resuming = false;
            if (RetrySeatSearch(item.Cause, DisconnectMessage.Length > 0 ? DisconnectMessage : $"The directory went away ({item.Cause}).")) return;
            peer = null;
            state = State.Disconnected;
            phase = Phase.Play;
            InLobby = false;
            ClearRoom();
            outbox.Clear();
            if (!OfflineMode) Disconnected?.Invoke(item.Cause);
            return;
        }
        if (HoldsBack(item)) return;
        try
        {
            var r = new WireReader(item.Data);
            Dispatch(ref r);
        }
        catch (ProtocolException e)
        {
            options.Log?.Invoke($"[RoomClient] dropped a malformed message: {e.Message}");
        }
    }

    /// <summary>Messages received and not yet handled, and messages queued and not yet sent (for tests).</summary>
    internal int QueuedIncoming => incoming.Count;
    internal int QueuedOutgoing => outbox.Count;

    /// <summary>Drops the socket without a goodbye, as a crashed process would (for fault tests).</summary>
    internal void AbandonConnection()
    {
        net.Stop(false);
        peer = null;
        state = State.Disconnected;
        ClearRoom();
    }

    public void Dispose()
    {
        if (net.IsRunning) net.Stop();
        StopPinger();
    }
}
