using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Platform;

/// <summary>A listed room of a region on one of the fleet's servers, and where that server is.</summary>
public sealed record FleetRoom(string Host, int Port, RoomListing Room);

/// <summary>
/// The rooms of a region across a fleet's servers, read from its directory on a connection of its own so
/// the game's room connection is never touched. A directory that is no fleet's (a fixed list of regions)
/// refuses the question once, and is not asked again.
/// </summary>
public sealed class FleetRoomList(string host, int port, string appId, string version) : IDisposable
{
    public const double TimeoutSeconds = 5;

    private readonly RoomClient client = MakeClient();
    private double askedAt = -1;

    public string Host { get; } = host;
    public int Port { get; } = port;
    /// <summary>True once the directory answered as a fleet's, false once it refused; null until then.</summary>
    public bool? IsFleet { get; private set; }
    public bool IsAsking => askedAt >= 0;
    /// <summary>The region's rooms of the last answer.</summary>
    public event Action<IReadOnlyList<FleetRoom>>? Received;

    private static RoomClient MakeClient() => new() { SendRate = 0 };

    private bool hooked;

    /// <summary>Asks for <paramref name="region"/>'s rooms, unless a question is on its way or the directory is no fleet's.</summary>
    public bool Ask(string region, double now)
    {
        if (IsFleet == false || IsAsking)
            return false;
        Hook();
        if (!client.RequestRegionRooms(Host, Port, appId, version, region))
            return false;
        askedAt = now;
        return true;
    }

    /// <summary>Every frame: moves the question along, and gives it up when the directory stays silent.</summary>
    public void Service(double now)
    {
        if (!IsAsking)
            return;
        client.Service();
        if (IsAsking && now - askedAt > TimeoutSeconds)
        {
            askedAt = -1;
            client.Disconnect();
        }
    }

    private void Hook()
    {
        if (hooked)
            return;
        hooked = true;
        client.RegionRoomsReceived += rooms =>
        {
            askedAt = -1;
            IsFleet = true;
            Received?.Invoke([.. rooms.Select(r => new FleetRoom(r.Host, r.Port, RoomListing.Of(r.Room)))]);
        };
        client.Disconnected += cause =>
        {
            if (!IsAsking)
                return;
            askedAt = -1;
            // a room server or a fixed list of regions answers the question with a kick
            if (cause == DisconnectCause.ProtocolViolation)
                IsFleet = false;
        };
    }

    public void Dispose() => client.Dispose();
}
