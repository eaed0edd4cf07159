/*
 * Switches the client between the network and a local room, and builds that room. Turning offline
 * mode on drops the peer, the queued messages and the current room before ConnectedToMaster is
 * raised; turning it off clears the room and raises no event. CreateOfflineRoom fills the same
 * CurrentRoom, LocalPlayer and objects state that a server's room would, then raises the same
 * events.
 */
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms;

/// <summary>
/// Offline mode: the same API with no socket. Switching it on reports the connection to master at
/// once; a create or any join makes a local room of one player, who is the master client.
/// </summary>
public sealed partial class RoomClient
{
    private bool offlineMode;

    public bool OfflineMode
    {
        get => offlineMode;
        set
        {
            if (value == offlineMode) return;
            if (value)
            {
                if (peer is not null)
                {
                    disconnectRequested = true;
                    peer.Disconnect();
                    peer = null;
                }
                incoming.Clear();
                outbox.Clear();
                state = State.Disconnected;
                InLobby = false;
                ClearRoom();
                // Set before the event, so a handler that creates a room at once already gets the
                // offline path.
                offlineMode = true;
                CloudRegion = "";
                ConnectedToMaster?.Invoke();
            }
            else
            {
                offlineMode = false;
                InLobby = false;
                ClearRoom();
            }
        }
    }

    private bool CreateOfflineRoom(string? name, RoomOptions options)
    {
        if (InRoom) return false;
        string roomName = string.IsNullOrEmpty(name) ? "offline room" : name;
        var room = new Room(roomName, options.MaxPlayers, options.IsOpen, options.IsVisible, !string.IsNullOrEmpty(options.Password),
            options.PublishUserId, options.LobbyProperties ?? [])
        {
            Properties = options.CustomProperties?.Clone() ?? new PropertyTable(),
            MasterClientId = 1,
        };
        // A null value marks a key to remove, not one to store. ToList is needed because the table
        // changes inside the loop.
        foreach (var key in room.Properties.Where(e => e.Value is null).Select(e => e.Key).ToList()) room.Properties.Remove(key);
        var player = new Player(1, UserId, nickName, isLocal: true);
        room.Add(player);
        LocalPlayer = player;
        CurrentRoom = room;
        InLobby = false;
        objects.Clear();
        // Objects and ids are reset before the events, so a JoinedRoom handler can instantiate and
        // keep its objects.
        highestRoomViewId = FirstRoomViewId - 1;
        CreatedRoom?.Invoke();
        JoinedRoom?.Invoke();
        return true;
    }
}
