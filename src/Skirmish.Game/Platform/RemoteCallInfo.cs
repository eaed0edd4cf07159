namespace Skirmish.Game.Platform;

/// <summary>
/// The call being run: the sender is the actor number the server stamped on it (or this client's own
/// for a call it ran locally), so handlers can check where a call came from.
/// </summary>
public readonly record struct RemoteCallInfo(int SenderActorNumber, int ViewId, string Method)
{
    /// <summary>The sender as this client knows it (null if that player has left).</summary>
    public RoomPlayer? Sender => RoomService.GetPlayer(SenderActorNumber);

    /// <summary>Whether the sender is the current master client of the room.</summary>
    public bool IsFromMasterClient => SenderActorNumber != 0 && SenderActorNumber == RoomService.MasterClientActorNumber;

    /// <summary>Whether the sender is the local client (a call to all, or to oneself).</summary>
    public bool IsFromLocalClient => SenderActorNumber != 0 && SenderActorNumber == RoomService.LocalActorNumber;
}
