using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Server;

/// <summary>
/// The fleet's part of a room server: seats held for the tickets of the fleet's matchmaker (a held seat
/// counts against the room's capacity until its ticket is claimed or its time is up), and the fleet
/// operations of a directory that fronts the fleet.
/// </summary>
public sealed partial class RoomServer
{
    private readonly Dictionary<string, (ServerRoom Room, double Until)> heldSeats = new(StringComparer.Ordinal);
    private readonly HashSet<ServerConnection> searching = [];

    /// <summary>
    /// Holds one seat for <paramref name="ticket"/> in <paramref name="room"/>, making the room from the
    /// template first when <paramref name="newRoom"/>. False when there is no seat: the room is full,
    /// closed or gone, or (for a new one) the name is taken or the template unusable.
    /// </summary>
    public bool HoldSeat(string room, string ticket, string matchKey, bool newRoom, byte[] template, TimeSpan hold)
    {
        if (ticket.Length == 0 || System.Text.Encoding.UTF8.GetByteCount(ticket) > FleetMessages.MaxTicketBytes) return false;
        RoomMessages.CreateRoom? options = null;
        if (newRoom)
        {
            try
            {
                options = FleetMessages.ReadTemplate(template);
            }
            catch (ProtocolException)
            {
                return false;
            }
            if (options.MaxPlayers < 0 || StateBudget.Table(options.Properties) > settings.MaxRoomStateBytes) return false;
        }
        lock (gate)
        {
            if (!net.IsRunning || heldSeats.ContainsKey(ticket)) return false;
            ServerRoom? target;
            if (options is not null)
            {
                if (rooms.ContainsKey(room) || System.Text.Encoding.UTF8.GetByteCount(room) > WireLimits.MaxNameBytes) return false;
                foreach (var key in options.Properties.Where(e => e.Value is null).Select(e => e.Key).ToList()) options.Properties.Remove(key);
                // a matchmade room is open to the matchmaker's players: no password
                target = new ServerRoom(room, options with { Name = room, Password = "" }) { MatchKey = matchKey, Hosted = settings.MatchHost is not null };
                rooms[room] = target;
                MarkListChanged(target);
                statsDirty = true;
                Log($"room '{room}' made for the fleet's matchmaker (max {options.MaxPlayers}{(target.Hosted ? ", master run by the server" : "")})");
                if (target.Hosted) settings.MatchHost!.RoomNeedsHost(room);
            }
            else if (!rooms.TryGetValue(room, out target) || !target.IsOpen || target.IsFull || target.ActorsExhausted) return false;
            target.HeldSeats++;
            heldSeats[ticket] = (target, Now + hold.TotalSeconds);
            if (target.MatchKey is null) target.MatchKey = matchKey;
            return true;
        }
    }

    /// <summary>Seats held for tickets on their way: players the server has promised but not seen yet.</summary>
    public int HeldSeatCount
    {
        get
        {
            lock (gate) return heldSeats.Count;
        }
    }

    /// <summary>The rooms the fleet's matchmaker placed players in, with their players and held seats.</summary>
    public IReadOnlyList<HeldRoomStatus> MatchRooms()
    {
        lock (gate)
        {
            var list = new List<HeldRoomStatus>();
            foreach (ServerRoom room in rooms.Values)
                if (room.MatchKey is not null)
                    list.Add(new HeldRoomStatus(room.MatchKey, room.Name, room.SeatedCount + room.HeldSeats, room.MaxPlayers, room.IsOpen,
                        room.ToInfo(removed: false).Properties));
            return list;
        }
    }

    /// <summary>The rooms the lobby lists, for a view of a region across its servers.</summary>
    public IReadOnlyList<RoomInfo> ListedRooms(int max)
    {
        lock (gate) return rooms.Values.Where(r => r.IsVisible).Take(max).Select(r => r.ToInfo(removed: false)).ToList();
    }

    private void ClaimSeat(ServerConnection c, string ticket)
    {
        if (c.Room is not null) { Fail(c, OpCode.ClaimSeat, ErrorCode.InvalidOperation, "Already in a room."); return; }
        if (!heldSeats.Remove(ticket, out var held) || held.Until < Now)
        {
            if (held.Room is not null) Release(held.Room);
            Fail(c, OpCode.ClaimSeat, ErrorCode.NoMatchFound, "The seat is no longer held; search again.");
            return;
        }
        ServerRoom room = held.Room;
        room.HeldSeats--;
        if (!rooms.ContainsKey(room.Name) || !HasRoomFor(room, c) || room.ActorsExhausted)
        {
            Fail(c, OpCode.ClaimSeat, ErrorCode.RoomFull, $"Room '{room.Name}' has no place left.");
            return;
        }
        if (room.Keeps(c)) { Fail(c, OpCode.ClaimSeat, ErrorCode.NotAllowed, $"You were removed from room '{room.Name}'."); return; }
        // the first to come makes the room its own, as if it had created it (unless the server runs its master)
        Enter(c, room, created: !room.Hosted && room.SeatedCount == 0 && !room.Claimed);
        room.Claimed = true;
    }

    /// <summary>Gives back seats whose tickets never came, and the rooms made for them that nobody entered.</summary>
    private void ExpireHeldSeats()
    {
        if (heldSeats.Count == 0) return;
        double now = Now;
        List<string>? expired = null;
        foreach (var (ticket, held) in heldSeats)
            if (held.Until < now) (expired ??= []).Add(ticket);
        if (expired is null) return;
        foreach (string ticket in expired)
        {
            heldSeats.Remove(ticket, out var held);
            Release(held.Room);
        }
    }

    private void Release(ServerRoom room)
    {
        room.HeldSeats--;
        if (room.HeldSeats == 0 && room.SeatedCount == 0 && rooms.Remove(room.Name))
        {
            if (room.Hosted) CloseHostedRoom(room);
            dirtyRooms.Remove(room);
            if (room.Listed || room.IsVisible) removedRooms.Add(room.ToInfo(removed: true));
            statsDirty = true;
            Log($"room '{room.Name}' removed: nobody came for its seats");
        }
        else MarkListChanged(room);
    }

    private void SubmitScore(ServerConnection c, FleetMessages.LifeScore score)
    {
        if (!RequireMaster(c, OpCode.SubmitScore, out ServerRoom room)) return;
        if (settings.Fleet is null) { Fail(c, OpCode.SubmitScore, ErrorCode.InvalidOperation, "This server keeps no leaderboard."); return; }
        if (score.Level < 0 || score.Score < 0) { Fail(c, OpCode.SubmitScore, ErrorCode.InvalidArgument, "Level and score cannot be negative."); return; }
        // the board is for the room's players, not for names a master makes up
        if (!room.Players.Any(p => p.Nickname == score.Name))
        {
            Fail(c, OpCode.SubmitScore, ErrorCode.InvalidArgument, $"No player named '{score.Name}' in the room.");
            return;
        }
        settings.Fleet.ScoreSubmitted(score);
    }

    /// <summary>A directory's connection to a client, when the directory fronts a fleet.</summary>
    private void DispatchFrontDoor(ServerConnection c, OpCode code, ref WireReader r, IFleetFrontDoor door)
    {
        switch (code)
        {
            case OpCode.FindSeat:
            {
                var request = FleetMessages.ReadFindSeat(ref r);
                r.EnsureEnd();
                if (!searching.Add(c)) { Fail(c, code, ErrorCode.InvalidOperation, "A search is already running."); return; }
                Answer(c, code, door.FindSeat(request, c.UserId, c.Nickname), seat =>
                {
                    searching.Remove(c);
                    if (seat.Seat is null) Fail(c, code, ErrorCode.NoMatchFound, seat.Error);
                    else
                    {
                        writer.Reset();
                        FleetMessages.WriteSeatFound(writer, seat.Seat);
                        Send(c, writer);
                    }
                });
                break;
            }
            case OpCode.GetLeaderboard:
            {
                int count = r.ReadByte();
                r.EnsureEnd();
                Answer(c, code, door.Leaderboard(Math.Min(count, FleetMessages.MaxLeaderboardEntries)), entries =>
                {
                    writer.Reset();
                    FleetMessages.WriteLeaderboard(writer, entries);
                    Send(c, writer);
                });
                break;
            }
            case OpCode.GetRegionRooms:
            {
                string region = r.ReadString(WireLimits.MaxNameBytes);
                r.EnsureEnd();
                Answer(c, code, door.RegionRooms(region), rooms =>
                {
                    writer.Reset();
                    FleetMessages.WriteRegionRooms(writer, rooms);
                    Send(c, writer);
                });
                break;
            }
            case OpCode.FindPlayer:
            {
                string name = r.ReadString(FleetMessages.MaxPlayerNameBytes);
                r.EnsureEnd();
                Answer(c, code, door.FindPlayer(name), place =>
                {
                    writer.Reset();
                    FleetMessages.WritePlayerFound(writer, place);
                    Send(c, writer);
                });
                break;
            }
            default: throw new ProtocolException($"operation {(byte)code} is not one a directory takes");
        }
    }

    /// <summary>Sends what the fleet answered once it has, if the client is still there; a fault is a failure, not a silence.</summary>
    private void Answer<T>(ServerConnection c, OpCode op, Task<T> pending, Action<T> send)
    {
        pending.ContinueWith(done =>
        {
            lock (gate)
            {
                if (c.Dropped) { searching.Remove(c); return; }
                if (done.IsCompletedSuccessfully) send(done.Result);
                else
                {
                    searching.Remove(c);
                    Log($"the fleet could not answer {op} for {c}: {done.Exception?.GetBaseException().Message ?? "cancelled"}");
                    Fail(c, op, ErrorCode.OperationFailed, "The fleet did not answer; try again.");
                }
                flushPending = true;
                FlushIfDue();
            }
        }, TaskScheduler.Default);
    }
}
