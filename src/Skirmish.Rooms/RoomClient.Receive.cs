/*
 * Turns each server message into changes of the client's room state and the events that report
 * them. Dispatch reads the event code, then the body in wire order. A room snapshot goes to
 * ArriveInRoom, which enters it afresh or, while a held seat is being taken back, has ResumeRoom
 * lay it over the kept room. A big room can come in parts: until the last one is in, AddRoomPart
 * takes every message but streams. The player, property, master and scene handlers do nothing
 * while CurrentRoom is null, and they update the room before raising the event.
 */
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms;

public sealed partial class RoomClient
{
    /// <summary>A room that arrives in parts, and how many of them are still to come.</summary>
    private RoomMessages.Snapshot? partialRoom;
    /// <summary>
    /// Set together with partialRoom and reset with it in ClearRoom, so a value above zero means
    /// partialRoom is not null; AddRoomPart relies on that.
    /// </summary>
    private int partsToCome;

    private void Dispatch(ref WireReader r)
    {
        var code = (EventCode)r.ReadByte();
        // Streams are unreliable and may slip in between the parts, so they are handled as usual
        // and not counted. With 3 parts due, the next 3 messages of other kinds are taken as the
        // parts, whatever their code.
        if (partsToCome > 0 && code is not (EventCode.Stream or EventCode.StreamBatch))
        {
            AddRoomPart(code, ref r);
            return;
        }
        switch (code)
        {
            case EventCode.Welcome:
            {
                var m = LobbyMessages.ReadWelcome(ref r);
                state = State.Connected;
                UserId = m.UserId;
                LobbyStatistics = m.Statistics;
                // A region server without a list of its own keeps what the directory published.
                if (m.Config is { Count: > 0 } config)
                {
                    ServerConfig = config;
                    ServerConfigChanged?.Invoke();
                }
                // Set before ConnectedToMaster can be raised, so its handlers see the region. The
                // checks that follow stop at the first taker: a reconnection sends its ticket and
                // returns true, and then neither the fleet step nor the event runs.
                if (phase == Phase.Play) CloudRegion = m.Region;
                // a claimed seat goes straight into its room
                if (!ResumeOnWelcome() && !OnFleetWelcome() && phase == Phase.Play) ConnectedToMaster?.Invoke();
                break;
            }
            case EventCode.RegionList: OnRegionList(LobbyMessages.ReadRegionList(ref r)); break;
            case EventCode.JoinedLobby:
                InLobby = true;
                JoinedLobby?.Invoke();
                break;
            case EventCode.LeftLobby:
                InLobby = false;
                LeftLobby?.Invoke();
                break;
            case EventCode.RoomList:
            {
                var (_, list) = LobbyMessages.ReadRoomList(ref r, Types);
                RoomListUpdate?.Invoke(list);
                break;
            }
            case EventCode.LobbyStatistics:
                LobbyStatistics = LobbyMessages.ReadStats(ref r);
                LobbyStatisticsUpdated?.Invoke(LobbyStatistics);
                break;
            case EventCode.JoinedRoom:
            {
                RoomMessages.Snapshot s = RoomMessages.ReadJoinedRoom(ref r, Types);
                if (s.FollowingParts == 0) ArriveInRoom(s);
                else (partialRoom, partsToCome) = (s, s.FollowingParts);
                break;
            }
            case EventCode.OperationFailed:
            {
                var (op, failure, message) = RoomMessages.ReadFailed(ref r);
                // Cleared before the two handlers below, since either may claim the failure and
                // break out of the whole case, which also skips BudgetExceeded.
                if (op is OpCode.CreateRoom or OpCode.JoinRoom or OpCode.JoinRandomRoom or OpCode.JoinOrCreateRoom or OpCode.ClaimSeat or OpCode.HostRoom) awaitingRoom = false;
                if (op == OpCode.ResumeSeat && OnResumeFailed(failure, message)) break;
                if (OnFleetFailed(op, failure, message)) break;
                switch (op)
                {
                    case OpCode.CreateRoom: CreateRoomFailed?.Invoke(failure, message); break;
                    case OpCode.JoinRoom: JoinRoomFailed?.Invoke(failure, message); break;
                    case OpCode.HostRoom:
                        hostingRoom = false;
                        JoinRoomFailed?.Invoke(failure, message);
                        break;
                    case OpCode.JoinRandomRoom or OpCode.JoinOrCreateRoom: JoinRandomFailed?.Invoke(failure, message); break;
                    default: OperationFailed?.Invoke(op, failure, message); break;
                }
                // Raised in addition to the operation's own failure event, and after it.
                if (failure == ErrorCode.OverBudget) BudgetExceeded?.Invoke(op, message);
                break;
            }
            case EventCode.PlayerEntered:
            {
                var p = RoomMessages.ReadPlayerBody(ref r, Types);
                if (CurrentRoom is null) break;
                var player = new Player(p.Actor, p.UserId, p.Nickname, false) { CustomProperties = p.Properties };
                CurrentRoom.Add(player);
                PlayerEntered?.Invoke(player);
                break;
            }
            // Arguments are evaluated left to right, so the first int is the actor who left and
            // the second the new master, where 0 means no change.
            case EventCode.PlayerLeft: OnPlayerLeft(r.ReadInt(), r.ReadInt()); break;
            case EventCode.PlayerProperties: ApplyPlayerProperties(RoomMessages.ReadPlayerProperties(ref r, withSender: true, Types)); break;
            case EventCode.RoomProperties:
            {
                // Read only to move past it; the table starts after this int.
                r.ReadInt();
                ApplyRoomProperties(ValueCodec.ReadTableBody(ref r, Types));
                break;
            }
            case EventCode.MasterClientSwitched: SwitchMaster(r.ReadInt()); break;
            case EventCode.RoomOptions:
            {
                byte flags = r.ReadByte();
                int max = r.ReadInt();
                if (CurrentRoom is null) break;
                // Bit 0 is open and bit 1 is visible: flags of 3 mean both, 2 means visible but
                // closed.
                CurrentRoom.IsOpen = (flags & 1) != 0;
                CurrentRoom.IsVisible = (flags & 2) != 0;
                CurrentRoom.MaxPlayers = max;
                RoomOptionsChanged?.Invoke();
                break;
            }
            // AddObject also lifts highestRoomViewId, so if another client's room object has id
            // FirstRoomViewId + 4, the next one made here gets + 5.
            case EventCode.Instantiated: AddObject(ObjectMessages.ReadObjectBody(ref r, Types)); break;
            case EventCode.Destroyed: RemoveObject(r.ReadInt()); break;
            case EventCode.Rpc:
            {
                int sender = r.ReadInt(), view = r.ReadInt();
                string method = r.ReadString(ObjectMessages.MaxMethodBytes);
                object?[] args = ValueCodec.ReadArgs(ref r, Types);
                if (CurrentRoom is not null) RpcReceived?.Invoke(new RpcCall(sender, view, method, args));
                break;
            }
            case EventCode.Stream:
            {
                int sender = r.ReadInt(), view = r.ReadInt();
                object?[] values = ValueCodec.ReadArgs(ref r, Types);
                if (CurrentRoom is not null) StreamReceived?.Invoke(new StreamData(sender, view, values));
                break;
            }
            case EventCode.StreamBatch:
            {
                // The 10 equals the fixed head of an entry: two ints and a ushort, 4 + 4 + 2
                // bytes.
                for (int n = r.ReadCount(ObjectMessages.MaxBatchEntries, 10); n > 0; n--)
                {
                    int sender = r.ReadInt(), view = r.ReadInt();
                    int length = r.ReadUShort();
                    // Each entry gets a reader over its own bytes, so its values cannot run into
                    // the next entry. The Min keeps the slice in range: a length of 40 with 25
                    // bytes left gives a slice of 25.
                    var entry = new WireReader(r.Rest[..Math.Min(length, r.Remaining)]);
                    // Moves on by the stated length, however much of the entry its own reader
                    // consumes.
                    r.Skip(length);
                    object?[] values = ValueCodec.ReadArgs(ref entry, Types);
                    if (CurrentRoom is not null) StreamReceived?.Invoke(new StreamData(sender, view, values));
                }
                break;
            }
            case EventCode.SeatTicket: OnSeatTicket(ref r); break;
            case EventCode.PlayerReturned:
            {
                int actor = r.ReadInt();
                if (CurrentRoom?.GetPlayer(actor) is { } back) PlayerReturned?.Invoke(back);
                break;
            }
            case EventCode.Scene: ApplyScene(RoomMessages.ReadName(ref r)); break;
            case EventCode.SeatFound: OnSeatFound(FleetMessages.ReadSeatFound(ref r)); break;
            case EventCode.Leaderboard: OnLeaderboard(FleetMessages.ReadLeaderboard(ref r)); break;
            case EventCode.RegionRooms: OnRegionRooms(FleetMessages.ReadRegionRooms(ref r)); break;
            case EventCode.PlayerFound: OnPlayerFound(FleetMessages.ReadPlayerFound(ref r)); break;
            case EventCode.RemovedFromRoom:
            {
                string reason = r.ReadString(RoomMessages.MaxReasonBytes);
                // Only reports the reason. The room stays in place here; LeftRoom is what clears
                // it.
                if (CurrentRoom is not null) RemovedFromRoom?.Invoke(reason);
                break;
            }
            case EventCode.LeftRoom:
                // Without a room there is nothing to leave, so a repeated message raises no second
                // LeftRoom.
                if (CurrentRoom is null) break;
                ClearRoom();
                LeftRoom?.Invoke();
                break;
            default: throw new ProtocolException($"unknown event {(byte)code}");
        }
    }

    /// <summary>The room is entered once whole, so its events come as they would for a room sent in one message.</summary>
    private void AddRoomPart(EventCode code, ref WireReader r)
    {
        // Counted before the part is read, so a malformed one still counts and cannot hold up the
        // room. If the second of 3 parts is bad, the count still goes 2, 1, 0 and the room is
        // entered without that part.
        partsToCome--;
        RoomMessages.Snapshot s = partialRoom!;
        try
        {
            switch (code)
            {
                case EventCode.RoomProperties:
                    r.ReadInt();
                    s.Properties.Merge(ValueCodec.ReadTableBody(ref r, Types));
                    break;
                case EventCode.PlayerEntered: s.Players.Add(RoomMessages.ReadPlayerBody(ref r, Types)); break;
                case EventCode.PlayerProperties:
                {
                    var m = RoomMessages.ReadPlayerProperties(ref r, withSender: true, Types);
                    // Finds only players already in the snapshot, so a player's properties must
                    // come after the player; otherwise they are dropped.
                    s.Players.Find(p => p.Actor == m.Actor)?.Properties.Merge(m.Changes);
                    break;
                }
                case EventCode.Instantiated: s.Objects.Add(ObjectMessages.ReadObjectBody(ref r, Types)); break;
                default: throw new ProtocolException($"event {(byte)code} inside a room that comes in parts");
            }
        }
        catch (ProtocolException e)
        {
            options.Log?.Invoke($"[RoomClient] dropped a malformed part of room '{s.Name}': {e.Message}");
        }
        if (partsToCome > 0) return;
        partialRoom = null;
        ArriveInRoom(s);
    }

    private void ArriveInRoom(RoomMessages.Snapshot s)
    {
        if (resuming) ResumeRoom(s);
        else EnterRoom(s);
        // Comes last, when the room's players and objects are in place on either path.
        ReleaseCallsBeforeRoom();
    }

    private void EnterRoom(RoomMessages.Snapshot s)
    {
        var room = new Room(s.Name, s.MaxPlayers, s.IsOpen, s.IsVisible, s.HasPassword, s.PublishUserId, s.LobbyKeys)
        {
            Properties = s.Properties,
            MasterClientId = s.Master,
            Scene = s.Scene,
        };
        foreach (var p in s.Players)
        {
            bool local = p.Actor == s.LocalActor;
            // The local player takes its id and nickname from this client, not from the snapshot.
            var player = new Player(p.Actor, local ? UserId : p.UserId, local ? nickName : p.Nickname, local) { CustomProperties = p.Properties };
            if (local) LocalPlayer = player;
            // the server's master is a member of no seat: not among the players, even its own
            if (!local || !hostingRoom) room.Add(player);
        }
        CurrentRoom = room;
        InLobby = false;
        // Kept because ServiceReconnect reopens the connection to this address after a drop.
        roomServer = (opening.Host, opening.Port);
        objects.Clear();
        // One below the first id, because InstantiateRoomObject increments before use. AddObject
        // raises it again for the room objects added below.
        highestRoomViewId = FirstRoomViewId - 1;
        // Handlers of both events find the room and its players complete but no objects yet; those
        // follow one by one through ObjectInstantiated. The scene request comes last, and not for
        // the creator.
        if (s.Created) CreatedRoom?.Invoke();
        JoinedRoom?.Invoke();
        foreach (NetObject o in s.Objects) AddObject(o);
        if (AutomaticallySyncScene && s.Scene.Length > 0 && !s.Created) SceneLoadRequested?.Invoke(s.Scene);
    }

    /// <summary>
    /// Drops everything tied to the room without raising PlayerLeft or ObjectDestroyed; callers
    /// raise one event for the whole change afterwards.
    /// </summary>
    private void ClearRoom()
    {
        partialRoom = null;
        partsToCome = 0;
        CurrentRoom = null;
        LocalPlayer = null;
        hostingRoom = false;
        seatTicket = null;
        ForgetWaitingCalls();
        objects.Clear();
    }

    private void OnPlayerLeft(int actor, int newMaster)
    {
        if (CurrentRoom?.GetPlayer(actor) is not Player player) return;
        // Done while the player is still in the room, so ObjectDestroyed handlers can look up the
        // owner. Room objects have owner 0 and stay. The list is a copy because RemoveObject
        // changes the dictionary during the loop.
        foreach (NetObject o in objects.Values.Where(o => o.Owner == actor).ToList()) RemoveObject(o.ViewId);
        CurrentRoom.Remove(actor);
        PlayerLeft?.Invoke(player);
        if (newMaster != 0) SwitchMaster(newMaster);
    }

    private void SwitchMaster(int actor)
    {
        // A master already known raises nothing. If ReconnectInstead moved the role to actor 3
        // during a drop and the resumed room also names 3, there is no second event.
        if (CurrentRoom is null || CurrentRoom.MasterClientId == actor) return;
        if (CurrentRoom.GetPlayer(actor) is not Player master)
        {
            // the master the server runs comes and goes (0: away) without a hand-over any player sees
            CurrentRoom.MasterClientId = actor;
            return;
        }
        CurrentRoom.MasterClientId = actor;
        MasterClientSwitched?.Invoke(master);
    }

    private void ApplyPlayerProperties(RoomMessages.PlayerProperties m)
    {
        if (CurrentRoom?.GetPlayer(m.Actor) is not Player player) return;
        player.CustomProperties.Merge(m.Changes);
        // A null nickname means it did not change.
        if (m.Nickname is not null) player.NickName = m.Nickname;
        PlayerPropertiesChanged?.Invoke(player, m.Changes);
        // Carries the sender as well; ResumeRoom has none to give and raises only
        // PlayerPropertiesChanged.
        PlayerPropertiesWritten?.Invoke(player, m.Changes, m.Sender);
    }

    private void ApplyRoomProperties(PropertyTable changes)
    {
        if (CurrentRoom is null) return;
        CurrentRoom.Properties.Merge(changes);
        // Handlers get only the changes; the full table is in CurrentRoom.Properties, already
        // merged.
        RoomPropertiesChanged?.Invoke(changes);
    }

    private void ApplyScene(string scene)
    {
        if (CurrentRoom is null) return;
        // Not compared with the scene before, so the same name sent again requests another load
        // when scenes are synced.
        CurrentRoom.Scene = scene;
        if (AutomaticallySyncScene) SceneLoadRequested?.Invoke(scene);
    }
}
