using LiteNetLib;
using Skirmish.Rooms.Protocol;
using Skirmish.Rooms.Server;

namespace Skirmish.Rooms;

/// <summary>
/// Coming back after a dropped link: the server gives every player in a room a ticket and holds its seat for
/// a while when the link drops. Meanwhile this client keeps its room and objects as they were, tries the
/// server again and again, and with the ticket takes the seat back; the room it then gets is laid over the
/// one it kept, raising the events of what changed meanwhile (players, properties, master, objects).
/// Only when the hold runs out, or the seat is refused, is the connection reported lost.
/// </summary>
public sealed partial class RoomClient
{
    /// <summary>Pause between two tries to reach the server again once one has failed.</summary>
    public const double ReconnectRetrySeconds = 0.25;

    private string? seatTicket;
    private int seatHoldSeconds;
    private (string Host, int Port) roomServer;
    private bool reconnecting, resuming;
    private double reconnectUntil, nextReconnect;
    private DisconnectCause droppedBy;

    /// <summary>The link dropped in a room whose server holds this player's seat: reconnection is under way.</summary>
    public event Action? ReconnectStarted;
    /// <summary>The held seat was taken back: same actor, same objects, the room brought up to date.</summary>
    public event Action? Reconnected;
    /// <summary>Another member took its held seat back; whatever it should know is to be sent to it again.</summary>
    public event Action<Player>? PlayerReturned;

    /// <summary>Whether this client is trying to take its held seat back.</summary>
    public bool IsReconnecting => reconnecting;

    /// <summary>Seconds left of the seat's hold while reconnecting; 0 otherwise.</summary>
    public double ReconnectSecondsLeft => reconnecting ? Math.Max(0, reconnectUntil - clock.Elapsed.TotalSeconds) : 0;

    /// <summary>The ticket of this player's seat in its room (null outside a room, or from a server that holds none).</summary>
    internal string? SeatTicket => seatTicket;

    private void OnSeatTicket(ref WireReader r)
    {
        string ticket = r.ReadString(FleetMessages.MaxTicketBytes);
        int hold = r.ReadInt();
        if (CurrentRoom is null && !resuming) return;
        seatTicket = ticket.Length > 0 && hold > 0 ? ticket : null;
        seatHoldSeconds = hold;
    }

    /// <summary>A closed connection that a held seat can outlive: the link broke or went quiet, in a room, not by our own hand.</summary>
    private bool KeepsSeat(DisconnectCause cause) =>
        !OfflineMode && !disconnectRequested && CurrentRoom is not null && seatTicket is not null
        && cause is DisconnectCause.Timeout or DisconnectCause.NetworkError or DisconnectCause.ConnectionFailed;

    /// <summary>Called for a closed connection; true when reconnection takes it over (nothing is reported yet).</summary>
    private bool ReconnectInstead(DisconnectCause cause)
    {
        if (!KeepsSeat(cause)) return false;
        double now = clock.Elapsed.TotalSeconds;
        peer = null;
        state = State.Disconnected;
        resuming = false;
        outbox.Clear();
        if (!reconnecting)
        {
            reconnecting = true;
            droppedBy = cause;
            // the server noticed the drop no earlier than we did, so its hold lasts at least this long
            reconnectUntil = now + seatHoldSeconds;
            nextReconnect = now;
            options.Log?.Invoke($"[RoomClient] the link to the server dropped ({cause}); taking the seat back, for up to {seatHoldSeconds} s");
            ReconnectStarted?.Invoke();
            // the server hands a dropped master's role to the first of the others at once; so does this client,
            // rather than run the room's match alone meanwhile (the room it gets back says who it really is)
            if (IsMasterClient && CurrentRoom!.Players.Values.FirstOrDefault(p => !p.IsLocal) is { } next) SwitchMaster(next.ActorNumber);
        }
        else nextReconnect = now + ReconnectRetrySeconds;
        if (now >= reconnectUntil)
        {
            GiveUpSeat(DisconnectCause.SeatLost, "The room did not hold the seat any longer.");
            return true;
        }
        return true;
    }

    private void ServiceReconnect()
    {
        if (!reconnecting) return;
        double now = clock.Elapsed.TotalSeconds;
        // an attempt under way when the hold ends is not waited for (the server has let the seat go)
        if (now >= reconnectUntil && !resuming)
        {
            GiveUpSeat(DisconnectCause.SeatLost, "The room did not hold the seat any longer.");
            return;
        }
        if (state != State.Disconnected) return;
        if (now < nextReconnect) return;
        nextReconnect = double.MaxValue;
        // a failure to open comes back as a closed connection, and the next try is scheduled from there
        Open(roomServer.Host, roomServer.Port, ConnectPurpose.Play);
    }

    /// <summary>Welcomed back by the server: ask for the seat. True when this welcome was a reconnection's.</summary>
    private bool ResumeOnWelcome()
    {
        if (!reconnecting || peer is null || seatTicket is null) return false;
        resuming = true;
        writer.Reset();
        writer.WriteByte((byte)OpCode.ResumeSeat);
        writer.WriteString(seatTicket, FleetMessages.MaxTicketBytes);
        peer.Send(writer.Span, RoomServer.ReliableChannel, DeliveryMethod.ReliableOrdered);
        return true;
    }

    /// <summary>The server would not give the seat back; true when that ended (or paused) a reconnection.</summary>
    private bool OnResumeFailed(short code, string message)
    {
        if (!reconnecting)
        {
            JoinRoomFailed?.Invoke(code, message);
            return true;
        }
        resuming = false;
        if (code == ErrorCode.SeatInUse && clock.Elapsed.TotalSeconds < reconnectUntil)
        {
            // the server may not have noticed our old connection is gone: try again shortly
            NetPeer? stale = peer;
            peer = null;
            state = State.Disconnected;
            nextReconnect = clock.Elapsed.TotalSeconds + 1;
            stale?.Disconnect();
            return true;
        }
        GiveUpSeat(DisconnectCause.SeatLost, message);
        return true;
    }

    /// <summary>The seat is gone: the connection is reported lost as it would have been without the hold.</summary>
    private void GiveUpSeat(DisconnectCause cause, string message)
    {
        reconnecting = false;
        resuming = false;
        options.Log?.Invoke($"[RoomClient] could not take the seat back: {message}");
        NetPeer? stale = peer;
        DisconnectMessage = message;
        peer = null;
        state = State.Disconnected;
        phase = Phase.Play;
        InLobby = false;
        ClearRoom();
        outbox.Clear();
        if (stale is not null)
        {
            disconnectRequested = true;
            stale.Disconnect();
        }
        Disconnected?.Invoke(cause);
    }

    /// <summary>Stops reconnecting at the player's request (leaving the match while the link is down).</summary>
    private bool AbandonReconnect()
    {
        if (!reconnecting) return false;
        reconnecting = false;
        resuming = false;
        NetPeer? stale = peer;
        peer = null;
        state = State.Disconnected;
        ClearRoom();
        outbox.Clear();
        if (stale is not null)
        {
            disconnectRequested = true;
            stale.Disconnect();
        }
        Disconnected?.Invoke(DisconnectCause.DisconnectByClient);
        return true;
    }

    /// <summary>Asks a server this client is connected to (not in a room) for the seat a ticket holds (tests: a second client with a ticket).</summary>
    internal bool ResumeSeat(string ticket)
    {
        if (!CanSend || InRoom) return false;
        writer.Reset();
        writer.WriteByte((byte)OpCode.ResumeSeat);
        writer.WriteString(ticket, FleetMessages.MaxTicketBytes);
        Enqueue();
        return true;
    }

    /// <summary>
    /// Lays the room the server sent over the one kept through the drop: who left, who came, what changed, who
    /// is master now, which objects went and which are new. What stayed the same raises nothing.
    /// </summary>
    private void ResumeRoom(RoomMessages.Snapshot s)
    {
        resuming = false;
        reconnecting = false;
        Room? room = CurrentRoom;
        if (room is null || room.Name != s.Name || LocalPlayer is null || LocalPlayer.ActorNumber != s.LocalActor)
        {
            // not the room we kept (it cannot be, but then it is entered as any room is)
            ClearRoom();
            EnterRoom(s);
            Reconnected?.Invoke();
            return;
        }
        options.Log?.Invoke($"[RoomClient] took the seat back in room '{s.Name}' as actor {s.LocalActor}");
        var changedRoom = Differences(room.Properties, s.Properties);
        room.Properties.Merge(changedRoom);
        bool optionsChanged = room.IsOpen != s.IsOpen || room.IsVisible != s.IsVisible || room.MaxPlayers != s.MaxPlayers;
        (room.IsOpen, room.IsVisible, room.MaxPlayers) = (s.IsOpen, s.IsVisible, s.MaxPlayers);

        var present = new HashSet<int>(s.Players.Select(p => p.Actor));
        foreach (int actor in room.Players.Keys.Where(a => !present.Contains(a)).ToList())
            OnPlayerLeft(actor, 0);
        foreach (var p in s.Players)
        {
            if (room.GetPlayer(p.Actor) is { } known)
            {
                var changes = Differences(known.CustomProperties, p.Properties);
                if (known.NickName != p.Nickname && !known.IsLocal) known.NickName = p.Nickname;
                if (changes.Count == 0) continue;
                known.CustomProperties.Merge(changes);
                PlayerPropertiesChanged?.Invoke(known, changes);
                continue;
            }
            var player = new Player(p.Actor, p.UserId, p.Nickname, false) { CustomProperties = p.Properties };
            room.Add(player);
            PlayerEntered?.Invoke(player);
        }
        if (changedRoom.Count > 0) RoomPropertiesChanged?.Invoke(changedRoom);
        if (optionsChanged) RoomOptionsChanged?.Invoke();
        SwitchMaster(s.Master);

        var kept = new HashSet<int>(s.Objects.Select(o => o.ViewId));
        foreach (int view in objects.Keys.Where(v => !kept.Contains(v)).ToList()) RemoveObject(view);
        foreach (NetObject o in s.Objects)
            if (!objects.ContainsKey(o.ViewId)) AddObject(o);
        if (s.Scene != room.Scene)
        {
            room.Scene = s.Scene;
            if (AutomaticallySyncScene && s.Scene.Length > 0) SceneLoadRequested?.Invoke(s.Scene);
        }
        Reconnected?.Invoke();
    }

    /// <summary>What turns <paramref name="had"/> into <paramref name="now"/>: changed or new entries, and removed keys as null.</summary>
    private static PropertyTable Differences(PropertyTable had, PropertyTable now)
    {
        var changes = new PropertyTable();
        foreach (var (key, value) in now)
            if (!had.TryGetValue(key, out object? old) || !ValueEquality.AreEqual(old, value)) changes[key] = value;
        foreach (var (key, _) in had)
            if (!now.ContainsKey(key)) changes[key] = null;
        return changes;
    }
}
