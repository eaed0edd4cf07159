/*
 * Clients send to the front socket, and one background thread moves datagrams between it and the
 * server. Each client endpoint gets its own back socket, so the server sees separate peers and a
 * reply can be traced to its client by the socket it arrives on. Datagrams that survive the loss
 * draw wait in a queue ordered by due time.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Skirmish.Rooms.Tests;

/// <summary>
/// A loopback UDP relay in front of a server that drops and delays datagrams in both directions
/// (the transport's own simulation switches do nothing in its release build), and can cut the link:
/// while <see cref="Cut"/> is on nothing passes either way.
/// </summary>
public sealed class LossyRelay : IDisposable
{
    private readonly record struct Pending(Socket Via, EndPoint To, byte[] Data);

    private readonly Socket front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Dictionary<EndPoint, Socket> backs = [];
    private readonly Dictionary<Socket, EndPoint> clientOf = [];
    /// <summary>
    /// The priority is the Stopwatch timestamp at which the datagram is due, so the earliest one is
    /// at the head.
    /// </summary>
    private readonly PriorityQueue<Pending, long> pending = new();
    private readonly IPEndPoint target;
    private readonly Random rng;
    private readonly Thread thread;
    private readonly int lossPercent, delayMs;
    private volatile bool stop, cut;

    public LossyRelay(int targetPort, int lossPercent, int delayMs, int seed = 1)
    {
        target = new IPEndPoint(IPAddress.Loopback, targetPort);
        this.lossPercent = lossPercent;
        this.delayMs = delayMs;
        rng = new Random(seed);
        front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        thread = new Thread(Loop) { IsBackground = true, Name = "lossy-relay" };
        thread.Start();
    }

    public int Port => ((IPEndPoint)front.LocalEndPoint!).Port;
    public int Dropped { get; private set; }

    /// <summary>The switch of the link: on, every datagram is dropped (none of them counts in <see cref="Dropped"/>).</summary>
    public bool Cut
    {
        get => cut;
        set => cut = value;
    }

    private void Loop()
    {
        var buffer = new byte[2048];
        var readable = new List<Socket>();
        while (!stop)
        {
            readable.Clear();
            readable.Add(front);
            lock (backs) readable.AddRange(backs.Values);
            // The timeout is in microseconds: the thread wakes at least about every millisecond to
            // send what is due and to notice a stop, even with no traffic.
            Socket.Select(readable, null, null, 1000);
            foreach (Socket s in readable)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int n;
                try { n = s.ReceiveFrom(buffer, ref from); }
                catch (SocketException) { continue; }
                if (cut) continue;
                // The draw is 0 to 99, so 0 percent drops nothing and 100 drops everything. It is
                // made in each direction: at 10 percent, about 81 of 100 round trips survive.
                if (rng.Next(100) < lossPercent) { Dropped++; continue; }
                long due = Stopwatch.GetTimestamp() + delayMs * Stopwatch.Frequency / 1000;
                // The range copies the bytes, which is needed because the next receive overwrites
                // the buffer.
                if (s == front) pending.Enqueue(new Pending(BackFor(from), target, buffer[..n]), due);
                else pending.Enqueue(new Pending(front, clientOf[s], buffer[..n]), due);
            }
            long now = Stopwatch.GetTimestamp();
            while (pending.TryPeek(out Pending p, out long due) && due <= now)
            {
                pending.Dequeue();
                // Checked again because the link may have been cut while the datagram was waiting.
                if (cut) continue;
                try { p.Via.SendTo(p.Data, p.To); }
                catch (SocketException) { }
            }
        }
    }

    private Socket BackFor(EndPoint client)
    {
        lock (backs)
        {
            if (backs.TryGetValue(client, out Socket? back)) return back;
            back = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            backs[client] = back;
            clientOf[back] = client;
            return back;
        }
    }

    public void Dispose()
    {
        stop = true;
        // The loop uses the sockets and the map, so it must have ended before they are disposed
        // and read without the lock.
        thread.Join();
        front.Dispose();
        foreach (Socket s in backs.Values) s.Dispose();
    }
}
