using System.Net;
using System.Net.Sockets;

namespace Skirmish.TestPorts;

/// <summary>
/// Ports for servers that a test starts in another process. A port the kernel hands out for
/// port 0 is an ephemeral one: once the probe lets it go, any client socket on the machine (other
/// test processes connect all the time) may be given it before the server binds it. These come
/// from below the ephemeral range, where only servers asked for by number live, chosen at random
/// and probed.
/// </summary>
public static class FreePorts
{
    private const int Low = 10_000;
    private static readonly int High = EphemeralStart();

    public static int Udp() => Pick(port =>
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, port));
    });

    public static int Tcp() => Pick(port =>
    {
        var probe = new TcpListener(IPAddress.Loopback, port);
        probe.Start();
        probe.Stop();
    });

    private static int Pick(Action<int> probe)
    {
        for (int attempt = 0; ; attempt++)
        {
            int port = Random.Shared.Next(Low, High);
            try
            {
                probe(port);
                return port;
            }
            catch (SocketException) when (attempt < 200)
            {
            }
        }
    }

    private static int EphemeralStart()
    {
        try
        {
            string[] range = File.ReadAllText("/proc/sys/net/ipv4/ip_local_port_range").Split((char[])['\t', ' ', '\n'], StringSplitOptions.RemoveEmptyEntries);
            int start = int.Parse(range[0], System.Globalization.CultureInfo.InvariantCulture);
            return start > Low + 1000 ? start : 32_768;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return 32_768;   // Linux's default; elsewhere the ephemeral range starts higher still
        }
    }
}
