using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Skirmish.Engine;
using Skirmish.Rooms.Server;

namespace Skirmish.Game.Platform;

/// <summary>
/// The room server run inside the game, so that friends on the same network can join this
/// player's game without setting up a server. It listens on every interface of this machine;
/// <see cref="Addresses"/> are what the friends type.
/// </summary>
public sealed class LanRoomHost : IDisposable
{
    /// <summary>Ports tried in turn from the first when one is taken (another game hosting on this machine).</summary>
    public const int PortsTried = 10;

    private readonly RoomServer server;

    private LanRoomHost(RoomServer server, IReadOnlyList<string> addresses)
    {
        this.server = server;
        Addresses = addresses;
    }

    public static LanRoomHost? Current { get => Singletons.Current<LanRoomHost>(); private set => Singletons.Set<LanRoomHost>(value); }

    public int Port => server.Port;

    /// <summary>This machine's network addresses, private networks first.</summary>
    public IReadOnlyList<string> Addresses { get; }

    /// <summary>"192.168.1.20:5055" for the first address, or the loopback one when the machine has no network.</summary>
    public string Endpoint => (Addresses.Count > 0 ? Addresses[0] : "127.0.0.1") + ":" + Port;

    /// <summary>Starts the server (or returns the one running). Throws <see cref="InvalidOperationException"/> when no port is free.</summary>
    public static LanRoomHost Start(int firstPort, string appId, string version, string bind = "0.0.0.0")
    {
        if (Current is { } running)
            return running;
        var settings = new RoomServerSettings
        {
            AppId = appId,
            Version = version,
            Region = "lan",
            MaxConnections = 64,
            Log = line => Log.Info("[LanRoomHost] " + line),
        };
        InvalidOperationException? last = null;
        for (int i = 0; i < PortsTried; i++)
        {
            var server = new RoomServer(settings);
            try
            {
                server.Start(firstPort + i, bind);
            }
            catch (InvalidOperationException e)
            {
                last = e;
                server.Dispose();
                continue;
            }
            server.RunInBackground();
            Current = new LanRoomHost(server, LanAddresses());
            Log.Info($"[LanRoomHost] Hosting on {string.Join(", ", Current.Addresses.Select(a => a + ":" + Current.Port))}");
            return Current;
        }
        throw new InvalidOperationException($"No free UDP port from {firstPort} to {firstPort + PortsTried - 1}", last);
    }

    public static void StopCurrent()
    {
        Current?.Dispose();
    }

    public void Dispose()
    {
        server.Stop();
        if (Current == this)
            Current = null;
    }

    /// <summary>The IPv4 addresses of the interfaces that are up, private ranges first, loopback left out.</summary>
    public static IReadOnlyList<string> LanAddresses()
    {
        var found = new List<IPAddress>();
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                    continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                {
                    if (a.Address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a.Address))
                        found.Add(a.Address);
                }
            }
        }
        catch (NetworkInformationException e)
        {
            Log.Warning("[LanRoomHost] Cannot list the network interfaces: " + e.Message);
        }
        return [.. found.OrderBy(a => IsPrivate(a) ? 0 : 1).Select(a => a.ToString()).Distinct()];
    }

    public static bool IsPrivate(IPAddress a)
    {
        byte[] b = a.GetAddressBytes();
        return b.Length == 4 && (b[0] == 10 || (b[0] == 172 && b[1] is >= 16 and <= 31) || (b[0] == 192 && b[1] == 168));
    }
}
