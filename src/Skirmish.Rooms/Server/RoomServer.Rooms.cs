/*
 * Takes players into and out of rooms and lets them change room and player state. The create and
 * join operations check first and then meet in Enter, which seats the player, sends it the
 * snapshot and tells the others; LeaveRoom reverses this and removes a room with no seats left.
 * StateBytes and PropertyBytes are running totals, so whatever adds or removes state must adjust
 * them by the same amount. Changes by the master go through RequireMaster, are applied to the room
 * and are then sent with SendToRoom. Events share one writer, so each is sent before the next is
 * built.
 */
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Server;

public sealed partial class RoomServer
{
    /// <summary>
    /// The op is the request that a failure answers, since JoinOrCreate also ends up here. A hosted
    /// room needs settings.MatchHost to be set; JoinOrCreate passes hosted only when it is.
    /// </summary>
    private void CreateRoom(ServerConnection c, RoomMessages.CreateRoom m, OpCode op = OpCode.CreateRoom, bool hosted = false)
    {
        if (c.Room is not null) { Fail(c, op, ErrorCode.InvalidOperation, "Already in a room."); return; }
        if (m.MaxPlayers < 0) { Fail(c, op, ErrorCode.InvalidArgument, "Maximum players cannot be negative."); return; }
        string name = m.Name.Length > 0 ? m.Name : UniqueRoomName();
        if (rooms.ContainsKey(name)) { Fail(c, op, ErrorCode.RoomNameTaken, $"A room named '{name}' already exists."); return; }
        // Entries without a value are dropped before the table is measured and handed to the room.
        // The keys are copied to a list first, so the table is not changed while it is being
        // enumerated.
        foreach (var key in m.Properties.Where(e => e.Value is null).Select(e => e.Key).ToList()) m.Properties.Remove(key);
        // The creator's properties count as well, because Enter adds them to the room right away.
        // With a budget of 1000 bytes, a table of 700 and a creator with 400 make 1100 and are
        // refused.
        if (StateBudget.Table(m.Properties) + c.PropertyBytes > settings.MaxRoomStateBytes)
        {
            Fail(c, op, ErrorCode.OverBudget, $"The room's properties and yours are over a room's budget of {settings.MaxRoomStateBytes} bytes.");
            return;
        }
        var room = new ServerRoom(name, m) { Hosted = hosted };
        rooms[name] = room;
        Log($"room '{name}' created by {c} (max {m.MaxPlayers}, {(room.HasPassword ? "password" : "no password")}, {(m.IsVisible ? "visible" : "hidden")}{(hosted ? ", master run by the server" : "")})");
        // the creator of a hosted room is one of its players: it neither sets the room up nor starts it
        Enter(c, room, created: !hosted);
        if (hosted) settings.MatchHost!.RoomNeedsHost(name);
    }

    /// <summary>
    /// Six bytes of a new GUID give a name of 12 hex digits; a name already taken is thrown away
    /// and another drawn.
    /// </summary>
    private string UniqueRoomName()
    {
        while (true)
        {
            string name = Convert.ToHexString(Guid.NewGuid().ToByteArray(), 0, 6);
            if (!rooms.ContainsKey(name)) return name;
        }
    }

    /// <summary>
    /// The first failing check decides the answer. The password comes last, so a wrong one is
    /// logged and reported only for a room the client could otherwise enter.
    /// </summary>
    private void JoinRoom(ServerConnection c, string name, string password)
    {
        if (c.Room is not null) { Fail(c, OpCode.JoinRoom, ErrorCode.InvalidOperation, "Already in a room."); return; }
        if (!rooms.TryGetValue(name, out ServerRoom? room)) { Fail(c, OpCode.JoinRoom, ErrorCode.RoomNotFound, $"Room '{name}' does not exist."); return; }
        if (!room.IsOpen) { Fail(c, OpCode.JoinRoom, ErrorCode.RoomClosed, $"Room '{name}' is closed."); return; }
        if (room.Keeps(c)) { Fail(c, OpCode.JoinRoom, ErrorCode.NotAllowed, $"You were removed from room '{name}'."); return; }
        if (room.IsFull || room.ActorsExhausted) { Fail(c, OpCode.JoinRoom, ErrorCode.RoomFull, $"Room '{name}' is full."); return; }
        if (!HasRoomFor(room, c))
        {
            Fail(c, OpCode.JoinRoom, ErrorCode.OverBudget, $"Room '{name}' has no budget left for your {c.PropertyBytes} bytes of properties.");
            return;
        }
        if (!PasswordCheck.Matches(room.PasswordDigest, password))
        {
            Log($"wrong password from {c} for room '{name}'");
            Fail(c, OpCode.JoinRoom, ErrorCode.WrongPassword, "Wrong password.");
            return;
        }
        Enter(c, room, created: false);
    }

    /// <summary>
    /// Takes the first match in the order the rooms are enumerated; nothing is drawn at random.
    /// With no expected properties, any room that passes the other tests in Matches will do.
    /// </summary>
    private void JoinRandom(ServerConnection c, PropertyTable expected)
    {
        if (c.Room is not null) { Fail(c, OpCode.JoinRandomRoom, ErrorCode.InvalidOperation, "Already in a room."); return; }
        foreach (ServerRoom room in rooms.Values)
        {
            if (!Matches(room, c, expected)) continue;
            Enter(c, room, created: false);
            return;
        }
        Fail(c, OpCode.JoinRandomRoom, ErrorCode.NoMatchFound, "No open room matches the expected properties.");
    }

    /// <summary>Open, visible, not full, without a password, room for the player's state, and every expected entry equals a lobby-visible property.</summary>
    private bool Matches(ServerRoom room, ServerConnection c, PropertyTable expected)
    {
        if (!room.IsOpen || !room.IsVisible || room.IsFull || room.HasPassword || room.ActorsExhausted || !HasRoomFor(room, c) || room.Keeps(c)) return false;
        foreach (var (key, value) in expected)
        {
            // A property counts only if its key is listed for the lobby: a room with "map" set to
            // the expected value still fails when "map" is not among its LobbyKeys. Keys that are
            // not strings fail too.
            if (key is not string s || !room.LobbyKeys.Contains(s) || !room.Properties.TryGetValue(key, out object? have)
                || !ValueEquality.AreEqual(have, value))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Searchers are handled one at a time (every operation is), so two who search at the same moment meet: the
    /// first makes the room, with the expected properties already in it and listed, and the second finds it. The
    /// fullest match is taken, so searchers gather rather than spread. A player alone in its room asking again
    /// moves to another match that has someone in it, or stays where it is.
    /// </summary>
    private void JoinOrCreate(ServerConnection c, PropertyTable expected, RoomMessages.CreateRoom m)
    {
        ServerRoom? own = c.Room;
        if (own is not null && own.SeatedCount > 1) { Fail(c, OpCode.JoinOrCreateRoom, ErrorCode.InvalidOperation, "Already in a room with others."); return; }
        ServerRoom? best = null;
        foreach (ServerRoom room in rooms.Values)
        {
            if (room == own || !Matches(room, c, expected)) continue;
            // Only a strictly larger count replaces the best so far, so among equals the first
            // stays: with 2, 5 and 5 players the second room is chosen.
            if (best is null || room.SeatedCount > best.SeatedCount) best = room;
        }
        if (best is not null)
        {
            if (own is not null)
            {
                Log($"{c} moves from room '{own.Name}', where it was alone, to matching room '{best.Name}'");
                // This must come before Enter, which overwrites the Room and Actor that LeaveRoom
                // works from. The client gets no LeftRoom, only the snapshot of its new room.
                LeaveRoom(c, notify: false);
            }
            Enter(c, best, created: false);
            return;
        }
        if (own is not null) { Fail(c, OpCode.JoinOrCreateRoom, ErrorCode.NoMatchFound, "No other room matches; staying in this one."); return; }
        // Matches looks only at listed keys, so each expected key must be listed as well as set,
        // or the next searcher would not find this room. Expected values overwrite those in the
        // request, and a key already listed is not added twice.
        var keys = new List<string>(m.LobbyKeys);
        foreach (var (key, value) in expected)
        {
            if (key is not string s || value is null) continue;
            m.Properties[s] = value;
            if (!keys.Contains(s)) keys.Add(s);
        }
        if (keys.Count > RoomMessages.MaxLobbyKeys) { Fail(c, OpCode.JoinOrCreateRoom, ErrorCode.InvalidArgument, $"More than {RoomMessages.MaxLobbyKeys} lobby keys."); return; }
        // A taken name is no error here: it is cleared, and CreateRoom then makes up a free one.
        if (m.Name.Length > 0 && rooms.ContainsKey(m.Name)) m = m with { Name = "" };
        CreateRoom(c, m with { LobbyKeys = [.. keys] }, OpCode.JoinOrCreateRoom, hosted: settings.MatchHost is not null);
    }

    /// <summary>
    /// Only properties are counted, because a player outside a room has no objects: LeaveRoom has
    /// set its ObjectBytes to 0.
    /// </summary>
    private bool HasRoomFor(ServerRoom room, ServerConnection c) => room.StateBytes + c.PropertyBytes <= settings.MaxRoomStateBytes;

    /// <summary>
    /// Checks nothing itself: the caller must have made sure that the player is in no room and that
    /// this one can take it.
    /// </summary>
    private void Enter(ServerConnection c, ServerRoom room, bool created)
    {
        int actor = room.TakeActorNumber();
        c.Room = room;
        c.Actor = actor;
        room.Add(c);
        room.StateBytes += c.PropertyBytes;
        // a room whose master's link is down gets a master that is here; the server's own master is never a player
        bool takesMaster = !room.Hosted && room.Master != 0 && room.TryGetPlayer(room.Master, out ServerConnection? master) && master.Seat is { Away: true };
        // The master must be settled before the snapshot is sent, because the snapshot carries it.
        // That is also why the joiner is left out of the MasterSwitched event below.
        if ((room.Master == 0 && !room.Hosted) || takesMaster) room.Master = actor;
        MarkListChanged(room);
        SendSnapshot(c, room, created);
        GiveTicket(c);

        writer.Reset();
        RoomMessages.WritePlayerEntered(writer, Record(c, room, forSelf: false));
        SendToRoom(room, writer, except: c);
        if (takesMaster)
        {
            writer.Reset();
            RoomMessages.WriteMasterSwitched(writer, actor);
            SendToRoom(room, writer, except: c);
        }
        Log($"{c} joined room '{room.Name}' as actor {actor} ({room.SeatedCount} players)");
        settings.Fleet?.PlayerEntered(c.UserId, c.Nickname, room.Name);
    }

    private static RoomMessages.PlayerRecord Record(ServerConnection p, ServerRoom room, bool forSelf) =>
        new(p.Actor, forSelf || room.PublishUserId ? p.UserId : "", p.Nickname, p.Properties);

    /// <summary>
    /// With notify the client gets an answer: LeftRoom, or a failure if it was in no room. Callers
    /// that move a player or give up an expired seat pass false.
    /// </summary>
    private void LeaveRoom(ServerConnection c, bool notify)
    {
        ServerRoom? room = c.Room;
        if (room is null)
        {
            if (notify) Fail(c, OpCode.LeaveRoom, ErrorCode.InvalidOperation, "Not in a room.");
            return;
        }
        // The number is kept because c.Actor is cleared below, while the objects, the master test
        // and the event still need it.
        int actor = c.Actor;
        bool wasHost = room.Host == c;
        // Dropping the ticket first means nobody can resume this seat, and an away seat also
        // leaves the waiting list.
        ForgetTicket(c);
        room.Remove(c);
        if (wasHost) room.Host = null;
        c.Room = null;
        c.Actor = 0;
        // The list is a copy because Forget removes from room.Objects. Room objects have owner 0
        // and stay. No Destroyed events are sent for the leaver's objects; the others get
        // PlayerLeft.
        var gone = room.Objects.Values.Where(o => o.Owner == actor).ToList();
        foreach (ServerObject o in gone) Forget(room, o);   // the leaver is out of the member list: its own count is reset below
        room.StateBytes -= c.PropertyBytes;
        c.ObjectBytes = 0;
        Log($"{c} left room '{room.Name}'");
        if (!wasHost) settings.Fleet?.PlayerLeft(c.UserId, c.Nickname, room.Name);

        // A room lives on while anyone is seated or any seat is held. If its host goes before
        // that, HostLeft takes over instead of the usual PlayerLeft event.
        if (wasHost && room.SeatedCount + room.HeldSeats > 0)
            HostLeft(room);
        else if (room.SeatedCount == 0 && room.HeldSeats == 0)
        {
            if (room.Hosted) CloseHostedRoom(room);
            rooms.Remove(room.Name);
            // The room must not be reported as changed once it is gone. A room that was listed and
            // then hidden still gets a removal entry, so the test is Listed or IsVisible.
            dirtyRooms.Remove(room);
            if (room.Listed || room.IsVisible) removedRooms.Add(room.ToInfo(removed: true));
            statsDirty = true;
            Log($"room '{room.Name}' removed");
        }
        else
        {
            // A newMaster of 0 in the event means the master role did not move.
            int newMaster = 0;
            if (room.Master == actor && !room.Hosted)
            {
                // A player whose link is up is preferred. If there is none, the role goes to the
                // first in the list, and Enter or ResumeSeat passes it on when someone arrives.
                room.Master = (room.FirstConnected() ?? room.Players[0]).Actor;
                newMaster = room.Master;
            }
            writer.Reset();
            RoomMessages.WritePlayerLeft(writer, actor, newMaster);
            SendToRoom(room, writer, except: null);
            MarkListChanged(room);
        }
        if (notify)
        {
            writer.Reset();
            writer.WriteByte((byte)EventCode.LeftRoom);
            Send(c, writer);
            if (c.WantsLobby) SendLobbySnapshot(c);
        }
    }

    /// <summary>
    /// On false the failure has already been sent and room may be null despite its type, so callers
    /// must return at once.
    /// </summary>
    private bool RequireMaster(ServerConnection c, OpCode op, out ServerRoom room)
    {
        room = c.Room!;
        if (c.Room is null) { Fail(c, op, ErrorCode.InvalidOperation, "Not in a room."); return false; }
        if (room.Master != c.Actor) { Fail(c, op, ErrorCode.NotAllowed, "Only the master client may do that."); return false; }
        return true;
    }

    private void SetRoomProperties(ServerConnection c, PropertyTable changes)
    {
        if (!RequireMaster(c, OpCode.SetRoomProperties, out ServerRoom room)) return;
        if (!FitsAfterMerge(c, OpCode.SetRoomProperties, room.Properties, changes, "a room")) return;
        // The delta must be taken before the merge, while the old values are still there to
        // compare with. A write that adds nothing is not held to the budget, so a full room can
        // still be trimmed; with 990 of 1000 bytes kept, 20 more are refused.
        long delta = StateBudget.MergeDelta(room.Properties, changes);
        if (delta > 0 && room.StateBytes + delta > settings.MaxRoomStateBytes)
        {
            RefuseOverBudget(c, OpCode.SetRoomProperties,
                $"The write ({delta} bytes more) would take room '{room.Name}' past its budget of {settings.MaxRoomStateBytes} bytes ({room.StateBytes} kept).");
            return;
        }
        room.Properties.Merge(changes);
        room.StateBytes += delta;
        writer.Reset();
        RoomMessages.WriteRoomPropertiesEvent(writer, c.Actor, changes);
        SendToRoom(room, writer, except: null);
        // The lobby shows only listed keys, so other changes leave the list alone, and one hit is
        // enough to mark it.
        foreach (object key in changes.Keys)
            if (key is string s && room.LobbyKeys.Contains(s)) { MarkListChanged(room); break; }
    }

    private void SetPlayerProperties(ServerConnection c, RoomMessages.PlayerProperties m)
    {
        ServerRoom? room = c.Room;
        if (room is null)
        {
            // Outside a room a client may only shape its own record, which it brings into its next room.
            if (!FitsAfterMerge(c, OpCode.SetPlayerProperties, c.Properties, m.Changes, "a player")) return;
            // With no room given, only the player's own budget is tested; the room's is tested
            // when the player enters one.
            if (!PlayerWriteFits(c, c, null, m.Changes, out long own)) return;
            c.Properties.Merge(m.Changes);
            c.PropertyBytes += own;
            if (m.Nickname is not null) c.Nickname = m.Nickname;
            return;
        }
        if (!room.TryGetPlayer(m.Actor, out ServerConnection? target))
        {
            Fail(c, OpCode.SetPlayerProperties, ErrorCode.InvalidArgument, $"No player {m.Actor} in the room.");
            return;
        }
        // The master may write another player's properties, but the next test keeps the nickname
        // to the player itself.
        if (target != c && room.Master != c.Actor)
        {
            Fail(c, OpCode.SetPlayerProperties, ErrorCode.NotAllowed, "Only that player or the master client may write its properties.");
            return;
        }
        if (m.Nickname is not null && target != c)
        {
            Fail(c, OpCode.SetPlayerProperties, ErrorCode.NotAllowed, "Only a player may change its own nickname.");
            return;
        }
        if (!FitsAfterMerge(c, OpCode.SetPlayerProperties, target.Properties, m.Changes, "a player")) return;
        if (!PlayerWriteFits(c, target, room, m.Changes, out long delta)) return;
        target.Properties.Merge(m.Changes);
        // Both totals move by the same delta, because LeaveRoom later subtracts the whole of
        // PropertyBytes from the room.
        target.PropertyBytes += delta;
        room.StateBytes += delta;
        if (m.Nickname is not null) target.Nickname = m.Nickname;
        writer.Reset();
        RoomMessages.WritePlayerPropertiesEvent(writer, target.Actor, c.Actor, m.Nickname, m.Changes);
        SendToRoom(room, writer, except: null);
    }

    /// <summary>
    /// Changes nothing: it hands back the delta for the caller to apply after the merge. A refusal
    /// goes to the client that asked, which may be the master and not the target.
    /// </summary>
    private bool PlayerWriteFits(ServerConnection c, ServerConnection target, ServerRoom? room, PropertyTable changes, out long delta)
    {
        delta = StateBudget.MergeDelta(target.Properties, changes);
        if (delta <= 0) return true;
        string? problem =
            target.StateBytes + delta > settings.MaxPlayerStateBytes
                ? $"The write ({delta} bytes more) would take player {target.Actor} past its budget of {settings.MaxPlayerStateBytes} bytes ({target.StateBytes} kept)."
            : room is not null && room.StateBytes + delta > settings.MaxRoomStateBytes
                ? $"The write ({delta} bytes more) would take room '{room.Name}' past its budget of {settings.MaxRoomStateBytes} bytes ({room.StateBytes} kept)."
            : null;
        if (problem is null) return true;
        RefuseOverBudget(c, OpCode.SetPlayerProperties, problem);
        return false;
    }

    /// <summary>Tables are sent whole to joiners, and a table on the wire holds at most so many keys.</summary>
    private bool FitsAfterMerge(ServerConnection c, OpCode op, PropertyTable table, PropertyTable changes, string owner)
    {
        if (table.CountAfterMerge(changes) <= WireLimits.MaxElements) return true;
        Fail(c, op, ErrorCode.InvalidArgument, $"The write would give {owner} more than {WireLimits.MaxElements} properties.");
        return false;
    }

    private void SetRoomOptions(ServerConnection c, RoomMessages.RoomOptionsChange m)
    {
        if (!RequireMaster(c, OpCode.SetRoomOptions, out ServerRoom room)) return;
        // An option left out is null, which is not less than 0, so it passes here and keeps the
        // room's present value below. The event then carries all three resulting values.
        if (m.MaxPlayers < 0) { Fail(c, OpCode.SetRoomOptions, ErrorCode.InvalidArgument, "Maximum players cannot be negative."); return; }
        room.IsOpen = m.IsOpen ?? room.IsOpen;
        room.IsVisible = m.IsVisible ?? room.IsVisible;
        room.MaxPlayers = m.MaxPlayers ?? room.MaxPlayers;
        writer.Reset();
        RoomMessages.WriteRoomOptionsEvent(writer, room.IsOpen, room.IsVisible, room.MaxPlayers);
        SendToRoom(room, writer, except: null);
        MarkListChanged(room);
    }

    private void SetMaster(ServerConnection c, int actor)
    {
        if (!RequireMaster(c, OpCode.SetMasterClient, out ServerRoom room)) return;
        if (room.Hosted) { Fail(c, OpCode.SetMasterClient, ErrorCode.NotAllowed, "The server's master keeps this room."); return; }
        if (!room.TryGetPlayer(actor, out _)) { Fail(c, OpCode.SetMasterClient, ErrorCode.InvalidArgument, $"No player {actor} in the room."); return; }
        // Naming the present master succeeds silently, with no event.
        if (actor == room.Master) return;
        room.Master = actor;
        writer.Reset();
        RoomMessages.WriteMasterSwitched(writer, actor);
        SendToRoom(room, writer, except: null);
    }

    /// <summary>The master takes another player out of the room; the player is told why and kept out of it.</summary>
    private void RemovePlayer(ServerConnection c, int actor, string reason)
    {
        if (!RequireMaster(c, OpCode.RemovePlayer, out ServerRoom room)) return;
        if (actor == c.Actor || !room.TryGetPlayer(actor, out ServerConnection? target))
        {
            Fail(c, OpCode.RemovePlayer, ErrorCode.InvalidArgument, $"No other player {actor} in the room.");
            return;
        }
        // A player without a user id is taken out but not remembered.
        if (target.UserId.Length > 0) room.Removed.Add(target.UserId);
        Log($"{target} removed from room '{room.Name}' by its master {c}: {reason}");
        writer.Reset();
        RoomMessages.WriteRemovedFromRoom(writer, reason);
        // The reason is sent before LeaveRoom sends LeftRoom, so it goes out while the player is
        // still in the room.
        Send(target, writer);
        LeaveRoom(target, notify: true);
    }

    private void LoadScene(ServerConnection c, string scene)
    {
        if (!RequireMaster(c, OpCode.LoadScene, out ServerRoom room)) return;
        // The scene is stored so that later joiners get it in their snapshot. The master that
        // asked gets no event back.
        room.Scene = scene;
        writer.Reset();
        RoomMessages.WriteStringMessage(writer, (byte)EventCode.Scene, scene);
        SendToRoom(room, writer, except: c);
    }

    /// <summary>
    /// Sends one finished message to the members, less the one in except, and adds up what Send
    /// reports as queued so that the room's backlog is checked once per message. The writer must
    /// not be reset before this returns.
    /// </summary>
    private void SendToRoom(ServerRoom room, WireWriter w, ServerConnection? except, byte channel = ReliableChannel)
    {
        long queued = 0;
        foreach (ServerConnection p in room.Players)
            if (p != except) queued += Send(p, w, channel);
        CheckRoomBacklog(room, queued);
    }
}
