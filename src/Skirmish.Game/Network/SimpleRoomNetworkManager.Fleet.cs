using Skirmish.Engine;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

// The fleet: through a fleet's directory the lobby lists the region's rooms on every server of it, a
// room on another server is joined by moving there, and matchmaking asks the fleet for a seat.
// Through anything else (a named server, a fixed list of regions) none of this happens.
public partial class SimpleRoomNetworkManager
{
    /// <summary>Seconds between asks for the region's rooms across the fleet while in the lobby.</summary>
    public float fleetRoomsInterval = 2f;

    private FleetRoomList? fleetRooms;
    private float fleetRoomsAskedAt = float.NegativeInfinity;
    private string seatRegion = "";
    private bool seatSubscribed;

    /// <summary>This connection went through a directory that answered as a fleet's.</summary>
    public bool IsThroughFleet => fleetRooms is { IsFleet: true } && Connection.Directory is not null && !isConnectOffline;

    /// <summary>The current search asked the fleet for its seat (no second look from alone: the fleet fills the room).</summary>
    public bool isFleetMatchMaking;

    private FleetRoomList? FleetRooms()
    {
        if (Connection.Directory is not { } directory || isConnectOffline)
            return null;
        if (fleetRooms is null || fleetRooms.Host != directory.Host || fleetRooms.Port != directory.Port)
        {
            fleetRooms?.Dispose();
            fleetRooms = new FleetRoomList(directory.Host, directory.Port, appId, appVersion);
            fleetRooms.Received += OnFleetRooms;
        }
        if (!seatSubscribed)
        {
            seatSubscribed = true;
            RoomService.SeatSearchFailed += OnSeatSearchFailed;
        }
        return fleetRooms;
    }

    private void AskFleetForRooms()
    {
        if (!RoomService.InLobby || FleetRooms() is not { } list)
            return;
        fleetRoomsAskedAt = Time.unscaledTime;
        list.Ask(RoomService.CloudRegion.TrimEnd('/', '*'), Time.unscaledTime);
    }

    private void UpdateFleet()
    {
        fleetRooms?.Service(Time.unscaledTime);
        if (RoomService.InLobby && Time.unscaledTime - fleetRoomsAskedAt >= fleetRoomsInterval)
            AskFleetForRooms();
    }

    /// <summary>The fleet's rooms of the region join the list; this server's own come from its lobby, live.</summary>
    private void OnFleetRooms(IReadOnlyList<FleetRoom> rooms)
    {
        if (!RoomService.InLobby)
            return;
        foreach (var key in Rooms.Where(r => r.Value.IsElsewhere).Select(r => r.Key).ToList())
            Rooms.Remove(key);
        string host = RoomService.ServerHost;
        int port = RoomService.ServerPort;
        foreach (var listed in rooms)
        {
            if (listed.Host == host && listed.Port == port)
                continue;
            var room = listed.Room;
            if (!room.IsOpen || !room.IsVisible || room.RemovedFromList || !CanAddRoom(room, out var data))
                continue;
            Rooms.TryAdd(room.Name, data with { serverHost = listed.Host, serverPort = listed.Port });
        }
        Raise(Listeners.onReceivedRoomListUpdate, Rooms.Values.ToList());
    }

    /// <summary>A listed room on another of the fleet's servers: this connection closes, and the one to that server joins it.</summary>
    private bool JoinRoomElsewhere(string roomName, string password)
    {
        if (!Rooms.TryGetValue(roomName, out var listed) || !listed.IsElsewhere || Connection.Directory is null)
            return false;
        LogInfo($"Joining room {roomName} on {listed.serverHost}:{listed.serverPort}");
        Connection.ToRoomElsewhere(listed.serverHost, listed.serverPort, roomName, password);
        return true;
    }

    /// <summary>Matchmaking through the fleet: leave this server, then ask the directory for a seat on any server of the region.</summary>
    private bool StartFleetMatchMaking()
    {
        if (!IsThroughFleet || !RoomService.InLobby)
            return false;
        seatRegion = RoomService.CloudRegion.TrimEnd('/', '*');
        isFleetMatchMaking = true;
        Connection.ToFleetSeat();
        return true;
    }

    /// <summary>The connection to the region's server has closed: the fleet is asked for the seat.</summary>
    private void AskFleetForSeat()
    {
        if (!isMatchMaking || Connection.Directory is not { } directory)
            return;
        LogInfo($"Asking the fleet for a seat in {seatRegion}");
        if (!RoomService.FindSeat(directory.Host, directory.Port, appId, appVersion, seatRegion, tempMatchMakingFilters, NewRoomSettings(""), NickName))
            OnSeatSearchFailed(0, "The fleet could not be asked for a seat.");
    }

    /// <summary>No seat: the search stops with the fleet's reason, and the player is back in the region's lobby.</summary>
    private void OnSeatSearchFailed(short code, string message)
    {
        LogInfo($"No seat from the fleet: {code} {message}");
        isFleetMatchMaking = false;
        OnStopMatchMaking();
        Raise(Listeners.onRoomConnectError, code, message);
        if (RoomService.InRoom)
            return;
        if (RoomService.IsConnectedAndReady)
        {
            RoomService.JoinLobby();
            return;
        }
        region = seatRegion;
        ConnectToRegion();
    }

    /// <summary>Out of a room through the fleet: this server's lobby (a seat's server was never joined through it) lists the region again.</summary>
    private void BackToFleetLobby()
    {
        if (IsThroughFleet && RoomService.IsConnectedAndReady && !RoomService.InLobby && !RoomService.InRoom)
            RoomService.JoinLobby();
    }

    private void DisposeFleet()
    {
        if (seatSubscribed)
        {
            seatSubscribed = false;
            RoomService.SeatSearchFailed -= OnSeatSearchFailed;
        }
        fleetRooms?.Dispose();
        fleetRooms = null;
    }
}
