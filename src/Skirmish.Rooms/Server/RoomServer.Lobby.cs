using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Server;

public sealed partial class RoomServer
{
    private readonly Dictionary<string, ServerRoom> rooms = new(StringComparer.Ordinal);
    private readonly HashSet<ServerRoom> dirtyRooms = [];
    /// <summary>
    /// Holds finished RoomInfo copies, because a removed room is no longer in the table when the
    /// batch goes out.
    /// </summary>
    private readonly List<RoomInfo> removedRooms = [];
    private readonly List<RoomInfo> lobbyBatch = [];
    private bool statsDirty;
    private double lastStatsTime;

    private LobbyStatistics LobbyStats()
    {
        int inRooms = 0;
        foreach (ServerRoom room in rooms.Values) inRooms += room.SeatedCount;
        statInRooms = inRooms;
        statRooms = rooms.Count;
        return new LobbyStatistics(EstablishedCount, inRooms, rooms.Count);
    }

    private void JoinLobby(ServerConnection c)
    {
        if (c.Room is not null)
        {
            Fail(c, OpCode.JoinLobby, ErrorCode.InvalidOperation, "Leave the room before joining the lobby.");
            return;
        }
        c.WantsLobby = true;
        SendLobbySnapshot(c);
    }

    private void SendLobbySnapshot(ServerConnection c)
    {
        writer.Reset();
        writer.WriteByte((byte)EventCode.JoinedLobby);
        Send(c, writer);
        lobbyBatch.Clear();
        foreach (ServerRoom room in rooms.Values)
            if (room.IsVisible) lobbyBatch.Add(room.ToInfo(removed: false));
        SendRoomList(full: true, lobbyBatch, c);
        writer.Reset();
        LobbyMessages.WriteStatistics(writer, LobbyStats());
        Send(c, writer);
    }

    /// <summary>Rooms a page of the room list holds at most, whatever their size.</summary>
    internal const int MaxRoomsPerPage = 500;

    /// <summary>
    /// The room list in pages of about <see cref="RoomServerSettings.SnapshotPartBytes"/> (a room larger than that
    /// goes alone), so a lobby of any size reaches its members in messages the transport carries well. Only the
    /// first page of a full list says it is full; the others add to it. To <paramref name="only"/>, or to every member of the lobby.
    /// </summary>
    private void SendRoomList(bool full, List<RoomInfo> list, ServerConnection? only)
    {
        int start = 0;
        do
        {
            int size = 4, end = start;
            while (end < list.Count && end - start < MaxRoomsPerPage)
            {
                int room = RoomInfoSize(list[end]);
                if (end > start && size + room > settings.SnapshotPartBytes) break;
                size += room;
                end++;
            }
            writer.Reset();
            LobbyMessages.WriteRoomList(writer, full && start == 0, list.GetRange(start, end - start));
            if (only is not null) Send(only, writer);
            else
                foreach (ServerConnection c in connections.Values)
                    if (c.InLobby) Send(c, writer);
            start = end;
        }
        while (start < list.Count);
    }

    private static int RoomInfoSize(RoomInfo room) => StringSize(room.Name) + 1 + 4 + 4 + ValueCodec.SizeOf(room.Properties);

    private void LeaveLobby(ServerConnection c)
    {
        // Read before WantsLobby is cleared, so that only a client that really was in the lobby is
        // told it left.
        bool was = c.InLobby;
        c.WantsLobby = false;
        if (!was) return;
        writer.Reset();
        writer.WriteByte((byte)EventCode.LeftLobby);
        Send(c, writer);
    }

    private void MarkListChanged(ServerRoom room)
    {
        dirtyRooms.Add(room);
        statsDirty = true;
    }

    /// <summary>Sends the lobby one batch of changed rooms per poll, and the statistics at most once a second.</summary>
    private void FlushLobby()
    {
        if (dirtyRooms.Count == 0 && removedRooms.Count == 0 && !(statsDirty && Now - lastStatsTime >= 1)) return;
        lobbyBatch.Clear();
        lobbyBatch.AddRange(removedRooms);
        removedRooms.Clear();
        foreach (ServerRoom room in dirtyRooms)
        {
            if (!rooms.ContainsKey(room.Name)) continue;
            if (!room.IsVisible && !room.Listed) continue;
            room.Listed = room.IsVisible;
            lobbyBatch.Add(room.ToInfo(removed: false));
        }
        dirtyRooms.Clear();
        bool sendStats = statsDirty && Now - lastStatsTime >= 1;
        if (lobbyBatch.Count == 0 && !sendStats) return;
        bool anyone = false;
        foreach (ServerConnection c in connections.Values)
            if (c.InLobby) { anyone = true; break; }
        if (sendStats)
        {
            lastStatsTime = Now;
            statsDirty = false;
        }
        if (!anyone) return;
        if (lobbyBatch.Count > 0) SendRoomList(full: false, lobbyBatch, null);
        if (sendStats)
        {
            writer.Reset();
            LobbyMessages.WriteStatistics(writer, LobbyStats());
            foreach (ServerConnection c in connections.Values)
                if (c.InLobby) Send(c, writer);
        }
    }
}
