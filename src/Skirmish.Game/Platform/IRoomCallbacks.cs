namespace Skirmish.Game.Platform;

/// <summary>
/// Room events for behaviours: every enabled behaviour that implements this is told, on the game thread.
/// </summary>
public interface IRoomCallbacks
{
    void OnJoinedRoom() { }
    void OnLeftRoom() { }
    void OnPlayerEnteredRoom(RoomPlayer newPlayer) { }
    void OnPlayerLeftRoom(RoomPlayer otherPlayer) { }
    void OnMasterClientSwitched(RoomPlayer newMasterClient) { }
}
