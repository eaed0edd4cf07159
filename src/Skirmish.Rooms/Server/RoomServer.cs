using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using LiteNetLib;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Server;

/// <summary>
/// The embeddable room server (or region directory) on one UDP port. Messages are handled on the
/// transport's receive thread as they arrive (no hand-over to another thread on the relay path);
/// connections, disconnections and lobby updates on the thread that calls <see cref="Poll"/> (or the
/// background loop of <see cref="RunInBackground"/>). Room state is touched only under one lock.
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    internal const byte ReliableChannel = 0;
    internal const byte StreamChannel = 1;
    /// <summary>The reliable channels of remote calls beside the room's own (see <see cref="RpcChannel"/>); a call is relayed on the channel it came on.</summary>
    internal static readonly byte[] CallChannels = [(byte)RpcChannel.MatchFlow, (byte)RpcChannel.Combat, (byte)RpcChannel.Chat];
    internal const int ChannelCount = 5;

    internal static bool IsCallChannel(byte channel) => channel is (byte)RpcChannel.MatchFlow or (byte)RpcChannel.Combat or (byte)RpcChannel.Chat;

    private readonly RoomServerSettings settings;
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager net;
    private readonly Dictionary<int, ServerConnection> connections = [];
    private readonly WireWriter writer = new(1024);
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Lock gate = new();
    private double lastFlush;
    private bool flushPending;
    private Thread? loop;
    private volatile bool stopping;
    private int eventsThisPoll;
    private long messagesReceived, messagesSent, dropped, refused;
    private volatile int statConnections, statInRooms, statRooms, statHandshaking;

    public RoomServer(RoomServerSettings? settings = null)
    {
        this.settings = settings ?? new RoomServerSettings();
        net = new NetManager(listener)
        {
            ChannelsCount = ChannelCount,
            AutoRecycle = true,
            DisconnectTimeout = this.settings.DisconnectTimeoutMs,
            UpdateTime = this.settings.UpdateTimeMs,
            UnsyncedReceiveEvent = true,
            // every relayed message takes a pooled packet until the next flush, so the default pool runs dry under load;
            // but what the pool holds it keeps for good (up to a datagram each), so it is not made larger than load needs
            PacketPoolSize = 4096,
        };
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerConnectedEvent += OnPeerConnected;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
        listener.DeliveryEvent += OnDelivered;
    }

    /// <summary>Transport counters (datagrams in and out) for load measurements, once <see cref="CountDatagrams"/> was called.</summary>
    internal NetStatistics TransportStatistics => net.Statistics;
    internal void CountDatagrams() => net.EnableStatistics = true;

    public RoomServerSettings Settings => settings;
    public int Port => net.LocalPort;
    public bool IsRunning => net.IsRunning;

    public RoomServerStatistics Statistics => new(statConnections, statInRooms, statRooms,
        Interlocked.Read(ref messagesReceived), Interlocked.Read(ref messagesSent), Interlocked.Read(ref dropped), Interlocked.Read(ref refused),
        statHandshaking, Interlocked.Read(ref challenged));

    /// <summary>Clients past their handshake: the ones that count against the capacity and in the lobby's figures.</summary>
    private int EstablishedCount => connections.Count - handshaking;

    /// <summary>Opens the socket on <paramref name="bind"/> (loopback unless told otherwise); port 0 picks a free one.</summary>
    public void Start(int port = RoomServerSettings.DefaultPort, string bind = "127.0.0.1")
    {
        IPAddress address = IPAddress.Parse(bind);
        bool started = address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6
            ? net.Start(address.Equals(IPAddress.IPv6Any) ? IPAddress.Any : IPAddress.Loopback, address, port)
            : net.Start(address, address.Equals(IPAddress.Any) ? IPAddress.IPv6Any : IPAddress.IPv6Loopback, port);
        if (!started) throw new InvalidOperationException($"could not open UDP port {port} on {bind}");
        string role = settings.FrontDoor is not null ? "directory of the fleet"
            : settings.IsDirectory ? $"directory of {settings.Regions.Count} regions" : $"room server for region '{settings.Region}'";
        Log($"{role} listening on {bind}:{Port} (app '{settings.AppId}', version '{settings.Version}')");
    }

    /// <summary>Handles the connections, disconnections and lobby updates due since the last call. Returns the number of events handled.</summary>
    public int Poll()
    {
        lock (gate)
        {
            eventsThisPoll = 0;
            net.PollEvents();
            DropCondemned();
            ExpireHandshakes();
            ExpireHeldSeats();
            ExpireKeptSeats();
            SweepKeptOut();
            TrimWhenQuiet();
            TickIfDue();
            FlushLobby();
            if (eventsThisPoll > 0) flushPending = true;
            FlushIfDue();
            statConnections = EstablishedCount;
            statHandshaking = handshaking;
            return eventsThisPoll;
        }
    }

    /// <summary>
    /// Relays go out at once, but each early flush walks every peer, so the interval between flushes
    /// grows with the connection count to keep those walks near <see cref="RoomServerSettings.FlushWalkPeersPerSecond"/>. A send held
    /// back by the interval goes out with the next flush or the transport's own update.
    /// </summary>
    private void FlushIfDue()
    {
        if (!flushPending || settings.FlushIntervalMs < 0) return;
        double now = clock.Elapsed.TotalMilliseconds;
        if (now - lastFlush < Math.Max(settings.FlushIntervalMs, connections.Count * 1000.0 / Math.Max(1, settings.FlushWalkPeersPerSecond))) return;
        lastFlush = now;
        flushPending = false;
        net.TriggerUpdate();
    }

    /// <summary>Polls on a background thread until <see cref="Stop"/>.</summary>
    public void RunInBackground()
    {
        if (loop is not null) return;
        loop = new Thread(() => Run(CancellationToken.None)) { IsBackground = true, Name = "room-server" };
        loop.Start();
    }

    /// <summary>Polls on the calling thread until cancelled or stopped.</summary>
    public void Run(CancellationToken cancel)
    {
        while (!stopping && !cancel.IsCancellationRequested)
        {
            if (Poll() == 0) Thread.Sleep(1);
        }
    }

    /// <summary>Tells every client the server is shutting down, then closes the socket.</summary>
    public void Stop()
    {
        if (!net.IsRunning) return;
        stopping = true;
        if (loop is not null && loop != Thread.CurrentThread) loop.Join();
        loop = null;
        lock (gate) net.DisconnectAll(ConnectMessages.Refusal(DisconnectCause.ServerShutdown, "The server is shutting down."));
        net.TriggerUpdate();
        Thread.Sleep(20);
        // not under the lock: stopping waits for the receive thread, which may be waiting for the lock
        net.Stop();
        lock (gate)
        {
            connections.Clear();
            handshakes.Clear();
            handshakesByAddress.Clear();
            handshaking = 0;
            rooms.Clear();
            heldSeats.Clear();
            seatTickets.Clear();
            awaySeats.Clear();
            searching.Clear();
        }
        Log("stopped");
    }

    public void Dispose() => Stop();

    /// <summary>
    /// Log lines quote what clients sent (names, ids), so anything that could break or reorder a line is masked:
    /// control and format characters (bidirectional overrides among them) and line or paragraph separators.
    /// </summary>
    private void Log(string line)
    {
        if (settings.Log is null) return;
        settings.Log(MaskForLog(line));
    }

    private static string MaskForLog(string line)
    {
        bool clean = true;
        foreach (Rune r in line.EnumerateRunes())
            if (Masked(r)) { clean = false; break; }
        if (clean) return line;
        var masked = new StringBuilder(line.Length);
        foreach (Rune r in line.EnumerateRunes())
        {
            if (Masked(r)) masked.Append('?');
            else masked.Append(r.ToString());
        }
        return masked.ToString();
    }

    private static bool Masked(Rune r) => Rune.GetUnicodeCategory(r) is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    private void OnPeerConnected(NetPeer peer)
    {
        eventsThisPoll++;
        if (peer.Tag is not ServerConnection c) return;
        writer.Reset();
        LobbyMessages.WriteWelcome(writer, new LobbyMessages.Welcome(settings.IsDirectory ? "" : settings.Region, c.UserId, LobbyStats(), settings.Config));
        // its acknowledgement ends the handshake
        c.Peer.SendWithDeliveryEvent(writer.Span, ReliableChannel, DeliveryMethod.ReliableOrdered, c);
        Interlocked.Increment(ref messagesSent);
        if (settings.IsDirectory)
        {
            writer.Reset();
            LobbyMessages.WriteRegionList(writer, settings.FrontDoor?.Regions() ?? settings.Regions);
            Send(c, writer);
        }
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        eventsThisPoll++;
        if (peer.Tag is not ServerConnection c) return;
        if (c.Established) Log($"- {c} ({info.Reason})");
        // a goodbye is a leave; a link that went quiet or broke keeps its seat for the client to come back
        Forget(c, keepSeat: info.Reason is not (DisconnectReason.RemoteConnectionClose or DisconnectReason.DisconnectPeerCalled));
    }

    /// <summary>Drops a client that broke the rules; the server and the other clients carry on.</summary>
    private void Kick(ServerConnection c, DisconnectCause cause, string why)
    {
        if (c.Dropped) return;
        Interlocked.Increment(ref dropped);
        Log($"dropping {c}: {cause} ({why})");
        net.DisconnectPeer(c.Peer, ConnectMessages.Refusal(cause, why));
        Forget(c);
        if (cause is DisconnectCause.Flooding or DisconnectCause.RateLimited) KeepOut(c);
    }

    private void Forget(ServerConnection c, bool keepSeat = false)
    {
        if (c.Dropped) return;
        c.Dropped = true;
        searching.Remove(c);
        if (!c.Established) EndHandshake(c);
        if (c.Room is not null && !(keepSeat && KeepSeat(c))) LeaveRoom(c, notify: false);
        connections.Remove(c.Peer.Id);
        statConnections = EstablishedCount;
        statsDirty = true;
    }

    /// <summary>Runs on the transport's receive thread.</summary>
    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        lock (gate)
        {
            long sentBefore = messagesSent;
            Handle(peer, reader, channel, method);
            DropCondemned();
            // a batched stream update queues nothing until the tick, so it calls for no early flush (a walk of every peer)
            if (messagesSent != sentBefore) flushPending = true;
            FlushIfDue();
        }
    }

    private void Handle(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer.Tag is not ServerConnection c || c.Dropped || c.Condemned) return;
        Interlocked.Increment(ref messagesReceived);
        Establish(c);
        if (c.Dropped) return;
        int size = reader.AvailableBytes;
        bool stream = channel == StreamChannel || method is DeliveryMethod.Unreliable or DeliveryMethod.Sequenced;
        if (size > (stream ? WireLimits.MaxStreamBytes : settings.MaxMessageBytes))
        {
            Kick(c, DisconnectCause.ProtocolViolation, $"message of {size} bytes is too large");
            return;
        }
        RateLimiter rate = stream ? c.StreamRate : c.ReliableRate;
        if (!rate.TryTake())
        {
            // a lost stream update is normal, a lost reliable message is not: over the rate those end the connection
            if (!stream || rate.IsAbusive) Kick(c, DisconnectCause.RateLimited, "too many messages");
            return;
        }
        if (!stream) c.InboundBytes.Add(size);
        try
        {
            sender = c;
            var r = new WireReader(reader.GetRemainingBytesSpan());
            Dispatch(c, ref r, stream, IsCallChannel(channel) ? channel : ReliableChannel);
        }
        catch (ProtocolException e)
        {
            Kick(c, DisconnectCause.ProtocolViolation, e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a fault in handling one message ends that client, not the server and its other rooms
            Log($"error handling a message from {c}: {e}");
            Kick(c, DisconnectCause.ProtocolViolation, "message could not be handled");
        }
        finally
        {
            sender = null;
        }
    }

    private void Dispatch(ServerConnection c, ref WireReader r, bool stream, byte channel)
    {
        byte code = r.ReadByte();
        if (stream != (code is (byte)OpCode.Stream or (byte)OpCode.StreamTo)
            || (channel != ReliableChannel && code != (byte)OpCode.Rpc)) throw new ProtocolException($"message {code} on the wrong channel");
        if (settings.FrontDoor is { } door && c.Purpose == ConnectPurpose.Directory && !stream)
        {
            DispatchFrontDoor(c, (OpCode)code, ref r, door);
            return;
        }
        if (settings.IsDirectory || c.Purpose != ConnectPurpose.Play)
            throw new ProtocolException("this connection only lists regions");
        switch ((OpCode)code)
        {
            case OpCode.JoinLobby: r.EnsureEnd(); JoinLobby(c); break;
            case OpCode.LeaveLobby: r.EnsureEnd(); LeaveLobby(c); break;
            case OpCode.CreateRoom: { var m = RoomMessages.ReadCreateRoom(ref r); r.EnsureEnd(); CreateRoom(c, m); break; }
            case OpCode.JoinRoom: { var (name, password) = RoomMessages.ReadJoinRoom(ref r); r.EnsureEnd(); JoinRoom(c, name, password); break; }
            case OpCode.HostRoom: { var (name, key) = RoomMessages.ReadHostRoom(ref r); r.EnsureEnd(); HostRoom(c, name, key); break; }
            case OpCode.JoinRandomRoom: { var expected = ValueCodec.ReadTableBody(ref r); r.EnsureEnd(); JoinRandom(c, expected); break; }
            case OpCode.JoinOrCreateRoom:
            {
                var expected = ValueCodec.ReadTableBody(ref r);
                var m = RoomMessages.ReadCreateRoom(ref r);
                r.EnsureEnd();
                JoinOrCreate(c, expected, m);
                break;
            }
            case OpCode.LeaveRoom: r.EnsureEnd(); LeaveRoom(c, notify: true); break;
            case OpCode.SetRoomProperties: { var t = ValueCodec.ReadTableBody(ref r); r.EnsureEnd(); SetRoomProperties(c, t); break; }
            case OpCode.SetPlayerProperties:
            {
                var m = RoomMessages.ReadPlayerProperties(ref r, withSender: false, null);
                r.EnsureEnd();
                SetPlayerProperties(c, m);
                break;
            }
            case OpCode.SetRoomOptions: { var m = RoomMessages.ReadSetRoomOptions(ref r); r.EnsureEnd(); SetRoomOptions(c, m); break; }
            case OpCode.SetMasterClient: { int actor = r.ReadInt(); r.EnsureEnd(); SetMaster(c, actor); break; }
            case OpCode.RemovePlayer: { var (actor, reason) = RoomMessages.ReadRemovePlayer(ref r); r.EnsureEnd(); RemovePlayer(c, actor, reason); break; }
            case OpCode.Instantiate:
            {
                ReadOnlySpan<byte> body = ObjectMessages.CheckObjectBody(ref r, out int view, out string template);
                r.EnsureEnd();
                Instantiate(c, view, template, body);
                break;
            }
            case OpCode.Destroy: { int view = r.ReadInt(); r.EnsureEnd(); Destroy(c, view); break; }
            case OpCode.Rpc: { var m = ObjectMessages.ReadRpcRequest(ref r); Rpc(c, m, ObjectMessages.CheckedArgs(ref r), channel); break; }
            case OpCode.Stream: { int view = r.ReadInt(); Stream(c, view, ObjectMessages.CheckedArgs(ref r)); break; }
            case OpCode.StreamTo: { int target = r.ReadInt(); int view = r.ReadInt(); Stream(c, view, ObjectMessages.CheckedArgs(ref r), target); break; }
            case OpCode.LoadScene: { string scene = RoomMessages.ReadName(ref r); r.EnsureEnd(); LoadScene(c, scene); break; }
            case OpCode.ResumeSeat: { string ticket = r.ReadString(FleetMessages.MaxTicketBytes); r.EnsureEnd(); ResumeSeat(c, ticket); break; }
            case OpCode.ClaimSeat: { string ticket = r.ReadString(FleetMessages.MaxTicketBytes); r.EnsureEnd(); ClaimSeat(c, ticket); break; }
            case OpCode.SubmitScore: { var score = FleetMessages.ReadSubmitScore(ref r); r.EnsureEnd(); SubmitScore(c, score); break; }
            default: throw new ProtocolException($"unknown operation {code}");
        }
    }

    private long Send(ServerConnection c, WireWriter w, byte channel = ReliableChannel) => Send(c, w.Span, channel);

    /// <summary>Queues a reliable message; returns the bytes then waiting for the client.</summary>
    private long Send(ServerConnection c, ReadOnlySpan<byte> data, byte channel = ReliableChannel)
    {
        if (c.Dropped || c.Condemned) return 0;
        c.Peer.Send(data, channel, DeliveryMethod.ReliableOrdered);
        Interlocked.Increment(ref messagesSent);
        return CheckBacklog(c);
    }

    /// <summary>Tells the client what the server will not keep; one that keeps pushing past that is dropped.</summary>
    private void RefuseOverBudget(ServerConnection c, OpCode op, string message)
    {
        Fail(c, op, ErrorCode.OverBudget, message);
        if (c.BudgetStrikes.Strike()) Kick(c, DisconnectCause.OverBudget, "kept sending past its budget");
    }

    private void Fail(ServerConnection c, OpCode op, short code, string message)
    {
        writer.Reset();
        RoomMessages.WriteFailed(writer, op, code, message);
        Send(c, writer);
    }

    private double Now => clock.Elapsed.TotalSeconds;
}
