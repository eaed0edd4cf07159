/*
 * Opens a LiteNetLib connection to a room server and lets a test put its own bytes on it,
 * recording what comes back. Connect sends a play request with an empty cookie; when the server
 * ends that attempt with a challenge, the disconnect handler connects again to the same port with
 * the cookie it was given. Events are raised from Poll, so a test has to keep calling it for the
 * connection, the received messages or the closing to show up.
 */
using LiteNetLib;
using Skirmish.Rooms.Protocol;
using Skirmish.Rooms.Server;

namespace Skirmish.Rooms.Tests;

/// <summary>A client that speaks the transport correctly but sends whatever bytes a test wants.</summary>
public sealed class RawPeer : IDisposable
{
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager net;

    public RawPeer()
    {
        net = new NetManager(listener) { ChannelsCount = RoomServer.ChannelCount, AutoRecycle = true };
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            // A challenge arrives as a disconnect, so it leads to a second attempt and leaves
            // Closed false. The refusal below reads the same data, so this look must not use it
            // up.
            if (info.AdditionalData is { AvailableBytes: > 0 } challenge && ConnectMessages.ReadChallenge(RoomClient.Unread(challenge)) is { } cookie)
            {
                Connect(port, cookie);
                return;
            }
            Closed = true;
            if (info.AdditionalData is { AvailableBytes: > 0 } data) Cause = ConnectMessages.ReadRefusal(data.GetRemainingBytesSpan()).Cause;
        };
        listener.PeerConnectedEvent += _ => Open = true;
        listener.NetworkReceiveEvent += (_, reader, channel, _) =>
        {
            // Stream messages are dropped before either list sees them; a message on the reliable
            // channel lands in both.
            if (channel == RoomServer.StreamChannel) return;
            // AutoRecycle takes the reader back after the handler, so the bytes are copied out to
            // be kept.
            byte[] data = reader.GetRemainingBytes();
            if (channel == RoomServer.ReliableChannel) Received.Add(data);
            ReceivedOn.Add((channel, data));
        };
        net.Start();
    }

    public NetPeer? Peer { get; private set; }
    public bool Open { get; private set; }
    public bool Closed { get; private set; }
    public DisconnectCause? Cause { get; private set; }
    /// <summary>Every reliable message from the server, in order.</summary>
    public List<byte[]> Received { get; } = [];
    /// <summary>Every reliable message from the server on any channel, with its channel, in the order they came.</summary>
    public List<(byte Channel, byte[] Data)> ReceivedOn { get; } = [];

    private int port;

    /// <summary>Connects, answering the server's challenge as a client does.</summary>
    public void Connect(int port) => Connect(port, []);

    private void Connect(int port, byte[] cookie)
    {
        this.port = port;
        Open = Closed = false;
        Cause = null;
        var w = new WireWriter();
        ConnectMessages.WriteRequest(w, new ConnectMessages.Request(ConnectPurpose.Play, RoomFixture.AppId, RoomFixture.Version, "raw", "raw") { Cookie = cookie });
        Peer = net.Connect("127.0.0.1", port, LiteNetLib.Utils.NetDataWriter.FromBytes(w.ToArray(), false));
    }

    public void SendOn(byte channel, byte[] data) => Peer?.Send(data, channel, DeliveryMethod.ReliableOrdered);

    public void Send(byte[] data, bool stream = false) =>
        Peer?.Send(data, stream ? RoomServer.StreamChannel : RoomServer.ReliableChannel, stream ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);

    public void Poll() => net.PollEvents();

    public void Dispose() => net.Stop();
}
