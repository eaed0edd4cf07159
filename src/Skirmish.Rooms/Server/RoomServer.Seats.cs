using System.Security.Cryptography;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Server;

/// <summary>
/// Seats kept through a dropped link: each player in a room gets a ticket; when its link drops (not when it
/// leaves or is dropped for a fault) its seat, objects and properties stay for
/// <see cref="RoomServerSettings.SeatHoldSeconds"/> while the others carry on, and a client that comes back
/// with the ticket takes them over, gets the whole room again and the others are told it returned. One
/// client at a time holds a ticket. When the hold runs out the player leaves as any leaver does.
/// </summary>
public sealed partial class RoomServer
{
    private readonly Dictionary<string, HeldSeat> seatTickets = new(StringComparer.Ordinal);
    private readonly List<HeldSeat> awaySeats = [];

    /// <summary>Seats whose player's link is down, waiting for it to come back.</summary>
    public int AwaySeatCount
    {
        get
        {
            lock (gate) return awaySeats.Count;
        }
    }

    private void GiveTicket(ServerConnection c)
    {
        if (settings.SeatHoldSeconds <= 0) return;
        if (c.Seat is null)
        {
            string ticket = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
            c.Seat = new HeldSeat(ticket, c);
            seatTickets[ticket] = c.Seat;
        }
        writer.Reset();
        writer.WriteByte((byte)EventCode.SeatTicket);
        writer.WriteString(c.Seat.Ticket, FleetMessages.MaxTicketBytes);
        writer.WriteInt((int)Math.Ceiling(settings.SeatHoldSeconds));
        Send(c, writer);
    }

    private void ForgetTicket(ServerConnection c)
    {
        if (c.Seat is not { } seat) return;
        c.Seat = null;
        if (seat.Holder != c) return;
        seatTickets.Remove(seat.Ticket);
        if (seat.Away) awaySeats.Remove(seat);
    }

    /// <summary>
    /// The link of a player in a room dropped: its seat stays. The master role moves on at once, as on a leave,
    /// so the room's match does not wait; the master that comes back is a player like the others.
    /// </summary>
    private bool KeepSeat(ServerConnection c)
    {
        if (c.Room is not { } room || c.Seat is not { } seat || settings.SeatHoldSeconds <= 0) return false;
        seat.Away = true;
        seat.Until = Now + settings.SeatHoldSeconds;
        awaySeats.Add(seat);
        Log($"{c} lost its link: its seat in room '{room.Name}' is held for {settings.SeatHoldSeconds:0.#} s");
        if (room.Master == c.Actor && room.FirstConnected() is { } next)
        {
            room.Master = next.Actor;
            writer.Reset();
            RoomMessages.WriteMasterSwitched(writer, next.Actor);
            SendToRoom(room, writer, except: null);
        }
        return true;
    }

    /// <summary>Holds that ran out: those players leave their rooms now.</summary>
    private void ExpireKeptSeats()
    {
        if (awaySeats.Count == 0) return;
        double now = Now;
        for (int i = awaySeats.Count - 1; i >= 0; i--)
        {
            HeldSeat seat = awaySeats[i];
            if (seat.Until > now) continue;
            eventsThisPoll++;
            ServerConnection gone = seat.Holder;
            Log($"{gone} did not come back within {settings.SeatHoldSeconds:0.#} s: its seat is given up");
            LeaveRoom(gone, notify: false);
        }
    }

    private void ResumeSeat(ServerConnection c, string ticket)
    {
        if (c.Room is not null) { Fail(c, OpCode.ResumeSeat, ErrorCode.InvalidOperation, "Already in a room."); return; }
        if (!seatTickets.TryGetValue(ticket, out HeldSeat? seat) || seat.Holder.Room is not { } room)
        {
            Fail(c, OpCode.ResumeSeat, ErrorCode.SeatNotHeld, "The seat is no longer held.");
            return;
        }
        if (!seat.Away)
        {
            Log($"refused {c} the seat of {seat.Holder}: its ticket is in use");
            Fail(c, OpCode.ResumeSeat, ErrorCode.SeatInUse, "Another client has this seat.");
            return;
        }
        ServerConnection away = seat.Holder;
        awaySeats.Remove(seat);
        seat.Away = false;
        seat.Holder = c;
        c.Seat = seat;
        away.Seat = null;
        c.Room = room;
        c.Actor = away.Actor;
        c.Nickname = away.Nickname;
        // what the returning client set while outside any room is not kept (nor counted in the room): the seat's own record is
        c.Properties.Clear();
        c.Properties.Merge(away.Properties);
        c.PropertyBytes = away.PropertyBytes;
        c.ObjectBytes = away.ObjectBytes;
        room.Replace(away, c);
        away.Room = null;
        away.Actor = 0;
        bool masterless = !room.Hosted && (!room.TryGetPlayer(room.Master, out ServerConnection? master) || master.Seat is { Away: true });
        if (masterless) room.Master = c.Actor;
        SendSnapshot(c, room, created: false);
        GiveTicket(c);
        writer.Reset();
        writer.WriteByte((byte)EventCode.PlayerReturned);
        writer.WriteInt(c.Actor);
        SendToRoom(room, writer, except: c);
        if (masterless)
        {
            writer.Reset();
            RoomMessages.WriteMasterSwitched(writer, c.Actor);
            SendToRoom(room, writer, except: c);
        }
        Log($"{c} took back its seat in room '{room.Name}' as actor {c.Actor}");
    }
}
