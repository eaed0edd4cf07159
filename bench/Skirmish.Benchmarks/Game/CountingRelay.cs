/*
 * Forwards UDP datagrams between one client and a loopback server while adding up their payload
 * bytes. The client sends to the front socket and the back socket talks to the server. A
 * background thread started by the constructor does all the forwarding until Dispose, and other
 * threads may read the totals meanwhile.
 */
using System.Net;
using System.Net.Sockets;

namespace Skirmish.Benchmarks.Game;

/// <summary>A loopback UDP relay in front of the server for one client, counting the payload bytes each way.</summary>
internal sealed class CountingRelay : IDisposable
{
    private readonly Socket front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Socket back = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly IPEndPoint server;
    private readonly Thread thread;
    /// <summary>
    /// Sender of the latest datagram on the front socket. Until there is one, datagrams from the
    /// server are dropped uncounted, having nowhere to go.
    /// </summary>
    private EndPoint? client;
    private long up, down;
    private volatile bool stop;

    public CountingRelay(int serverPort)
    {
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        thread = new Thread(Loop) { IsBackground = true, Name = "counting-relay" };
        thread.Start();
    }

    public int Port => ((IPEndPoint)front.LocalEndPoint!).Port;

    /// <summary>UDP payload bytes from the client to the server.</summary>
    public long Up => Interlocked.Read(ref up);

    /// <summary>UDP payload bytes from the server to the client.</summary>
    public long Down => Interlocked.Read(ref down);

    private void Loop()
    {
        var buffer = new byte[2048];
        var readable = new List<Socket>(2);
        while (!stop)
        {
            readable.Clear();
            readable.Add(front);
            readable.Add(back);
            // Select cuts the list down to the sockets with data, which is why it is refilled each
            // round. The 1000 µs timeout lets an idle loop notice stop.
            Socket.Select(readable, null, null, 1000);
            foreach (var s in readable)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int n;
                try { n = s.ReceiveFrom(buffer, ref from); }
                catch (SocketException) { continue; }
                try
                {
                    if (s == front)
                    {
                        client = from;
                        Interlocked.Add(ref up, n);
                        back.SendTo(buffer, n, SocketFlags.None, server);
                    }
                    else if (client is not null)
                    {
                        Interlocked.Add(ref down, n);
                        front.SendTo(buffer, n, SocketFlags.None, client);
                    }
                }
                catch (SocketException) { }
            }
        }
    }

    public void Dispose()
    {
        stop = true;
        // Waits for the loop to end before closing the sockets it uses.
        thread.Join();
        front.Dispose();
        back.Dispose();
    }
}
