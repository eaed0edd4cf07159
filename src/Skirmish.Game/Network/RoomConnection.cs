using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>
/// The connection manager's link to the room service: how it connects (a named server, the best
/// region, a chosen region through the best one, offline play), which step of that it is on, and
/// what comes next once connected or disconnected. The connection manager keeps one, raises the
/// events the screens follow and answers for it under its old names.
/// </summary>
public sealed class RoomConnection
{
    /// <summary>What the manager does once the service says it is connected.</summary>
    public enum NextStep { JoinOfflineRoom, MoveToSelectedRegion, JoinLobby, JoinRoomElsewhere }

    /// <summary>Where the connection goes once the one open now has closed by our own request.</summary>
    public enum Move { None, SelectedRegion, RoomElsewhere, FleetSeat }

    public bool IsOffline { get; internal set; }
    public bool IsConnectingToBestRegion { get; internal set; }
    public bool IsConnectedToBestRegion { get; internal set; }
    public bool IsConnectingToSelectedRegion { get; internal set; }

    /// <summary>The serialisation protocol the last connect asked for (the room service speaks one; kept for the screens and logs).</summary>
    public string SerializationProtocol { get; private set; } = "";

    // Moving to a chosen region: the best-region connection ends by our own request, then the
    // chosen one is opened. The client can only connect once the first is fully closed.
    private bool disconnectingToMove;
    private Move moving;
    private (string Host, int Port, string Room, string Password) roomElsewhere;
    private bool joiningElsewhere;

    /// <summary>The directory of the last region connection (the fleet's front door when it fronts one); null for a named server or offline play.</summary>
    public (string Host, int Port)? Directory { get; private set; }

    /// <summary>The room that the connection on its way to another server joins, once there.</summary>
    public (string Room, string Password) RoomToJoin => (roomElsewhere.Room, roomElsewhere.Password);

    /// <summary>The join of a room on another server is on its way (until it is in the room or refused).</summary>
    public bool IsJoiningElsewhere => joiningElsewhere;

    /// <summary>In a lobby or a room already: a new connect waits until this one is left.</summary>
    public static bool IsBusy => RoomService.InLobby || RoomService.InRoom;

    private void Begin(bool offline, string protocol)
    {
        IsOffline = offline;
        SerializationProtocol = protocol;
        RoomService.AutomaticallySyncScene = true;
        RoomService.OfflineMode = false;
    }

    /// <summary>Connects to the room server at <paramref name="host"/> (a friend's hosted game or a standalone server).</summary>
    public void ToServer(string host, int port, string appId, string appVersion, string nickName)
    {
        Begin(offline: false, "1.6");
        Directory = null;
        RoomService.ConnectToMaster(host, port, appId, appVersion, Guid.NewGuid().ToString(), nickName);
    }

    /// <summary>
    /// Leaves this server for the room <paramref name="room"/> on the fleet's server at
    /// <paramref name="host"/>:<paramref name="port"/>: this connection closes, that one opens and joins the room.
    /// </summary>
    public void ToRoomElsewhere(string host, int port, string room, string password)
    {
        roomElsewhere = (host, port, room, password ?? "");
        joiningElsewhere = true;
        moving = Move.RoomElsewhere;
        RoomService.Disconnect();
    }

    /// <summary>Leaves this server to ask the fleet for a seat (the manager asks once the connection has closed).</summary>
    public void ToFleetSeat()
    {
        moving = Move.FleetSeat;
        RoomService.Disconnect();
    }

    /// <summary>The connection to the room's server, once the last one has closed: it stays on the region's directory.</summary>
    internal void OpenRoomElsewhere(string appId, string appVersion, string nickName)
    {
        Begin(offline: false, "1.8");
        RoomService.ConnectToMaster(roomElsewhere.Host, roomElsewhere.Port, appId, appVersion, "", nickName);
    }

    /// <summary>The room on the other server was joined or refused.</summary>
    public void JoinedElsewhere() => joiningElsewhere = false;

    /// <summary>Asks the region directory for the regions and connects to the one that answers fastest.</summary>
    public void ToBestRegion(string directory, int port, string appId, string appVersion, string nickName)
    {
        RoomService.ForgetBestRegion();
        Begin(offline: false, "1.8");
        Directory = (directory, port);
        RoomService.ConnectToBestRegion(directory, port, appId, appVersion, "", nickName);
        IsConnectingToBestRegion = true;
    }

    /// <summary>
    /// Connects to <paramref name="region"/>; false when the regions are not known yet, and the
    /// caller connects to the best region first (this connection then moves on by itself).
    /// </summary>
    public bool ToRegion(string directory, int port, string appId, string appVersion, string region, string nickName)
    {
        if (!IsConnectedToBestRegion)
            return false;
        Begin(offline: false, "1.8");
        Directory = (directory, port);
        RoomService.ConnectToRegion(directory, port, appId, appVersion, region, "", nickName);
        return true;
    }

    /// <summary>The best region first; once there, on to the selected one.</summary>
    public void MoveOnOnceConnected() => IsConnectingToSelectedRegion = true;

    /// <summary>Offline play: nothing connects; the one-player room is made when a room is asked for.</summary>
    public void Offline()
    {
        Begin(offline: true, "1.8");
        Directory = null;
    }

    /// <summary>What the service's "connected" means now: the offline room, the move to a chosen region, or the lobby.</summary>
    public NextStep Connected()
    {
        if (IsOffline)
            return NextStep.JoinOfflineRoom;
        if (joiningElsewhere)
            return NextStep.JoinRoomElsewhere;
        if (IsConnectingToBestRegion)
        {
            IsConnectingToBestRegion = false;
            IsConnectedToBestRegion = true;
        }
        if (IsConnectingToSelectedRegion)
        {
            IsConnectingToSelectedRegion = false;
            disconnectingToMove = true;
            RoomService.Disconnect();
            return NextStep.MoveToSelectedRegion;
        }
        return NextStep.JoinLobby;
    }

    /// <summary>Where the connection that just closed was going (once: the caller goes there); <see cref="Move.None"/> when it was not moving.</summary>
    public Move DisconnectedToGo()
    {
        if (disconnectingToMove)
        {
            disconnectingToMove = false;
            return Move.SelectedRegion;
        }
        var go = moving;
        moving = Move.None;
        if (go == Move.None)
            joiningElsewhere = false;
        return go;
    }
}
