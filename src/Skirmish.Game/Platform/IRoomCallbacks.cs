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
    /// <summary>A player whose link dropped took its held seat back: what it should know is to be sent to it again.</summary>
    void OnPlayerReturned(RoomPlayer player) { }
    /// <summary>This client took its held seat back after its link dropped: what it owns is to be sent to the others again.</summary>
    void OnReconnected() { }
}
