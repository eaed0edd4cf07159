using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Layers;
using Skirmish.Rooms.Protocol;
using Skirmish.Rooms.Server;

namespace Skirmish.Rooms.Tests;

/// <summary>
/// Connection requests that are never completed: a real client's request datagram, captured once and
/// sent again from many sockets on another loopback address that never read the answer.
/// </summary>
public sealed class HandshakeFlood : IDisposable
{
    private readonly List<Socket> sockets = [];

    public static byte[] CaptureRequest(int port)
    {
        using var sink = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        sink.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        sink.ReceiveTimeout = 5000;
        var net = new NetManager(new EventBasedNetListener(), new Redirect((IPEndPoint)sink.LocalEndPoint!)) { ChannelsCount = RoomServer.ChannelCount };
        net.Start();
        try
        {
            var w = new WireWriter();
            ConnectMessages.WriteRequest(w, new ConnectMessages.Request(ConnectPurpose.Play, RoomFixture.AppId, RoomFixture.Version, "flood", "flood"));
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

    /// <summary>
    /// Sends the request once from each of <paramref name="count"/> new ports on <paramref name="from"/>. With
    /// <paramref name="answerChallenges"/> each socket repeats its request with the server's cookie (so its address
    /// is proven) and then still never finishes the handshake.
    /// </summary>
    public void Send(byte[] request, int port, int count, string from = "127.0.0.2", bool answerChallenges = false)
    {
        var target = new IPEndPoint(IPAddress.Loopback, port);
        var buffer = new byte[2048];
        for (int i = 0; i < count; i++)
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            s.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
            s.SendTo(request, target);
            sockets.Add(s);
            if (!answerChallenges) continue;
            s.ReceiveTimeout = 5000;
            int n = s.Receive(buffer);
            // the challenge is the datagram's payload, at its end
            const int Tail = 2 + 24;
            byte[]? cookie = n >= Tail ? ConnectMessages.ReadChallenge(buffer.AsSpan(n - Tail, Tail)) : null;
            Assert.NotNull(cookie);
            // the request's payload runs to the end of its datagram, so the cookie goes after it; the pause lets the
            // transport forget the first request, which it does only after sending the challenge
            Thread.Sleep(2);
            s.SendTo([.. request, (byte)cookie.Length, .. cookie], target);
        }
    }

    public void Dispose()
    {
        foreach (Socket s in sockets) s.Dispose();
    }

    /// <summary>Sends the client's datagrams to the sink instead of the server.</summary>
    private sealed class Redirect(IPEndPoint sink) : PacketLayerBase(0)
    {
        public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length) { }

        public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) =>
            endPoint = sink;
    }
}
