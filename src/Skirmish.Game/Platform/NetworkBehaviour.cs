using Skirmish.Engine;
using Skirmish.Rooms;

namespace Skirmish.Game.Platform;

/// <summary>
/// A behaviour on a networked object: reaches its <see cref="NetworkView"/>, answers the owner and
/// master-client questions, and receives room events by overriding the <see cref="IRoomCallbacks"/> members.
/// </summary>
public abstract class NetworkBehaviour : Behaviour, IRoomCallbacks
{
    private NetworkView? view;

    protected NetworkBehaviour()
    {
        // The bridge must be in the world before this is enabled, so room events find it.
        _ = NetworkSystem.Current;
    }

    /// <summary>The networked object of this game object, or null if it has none.</summary>
    public NetworkView? networkView
    {
        get
        {
            if (view is null || view.IsDestroyed)
                view = GetComponent<NetworkView>();
            return view;
        }
    }

    /// <summary>View id of the networked object (0 without one).</summary>
    public int ViewId => networkView?.ViewId ?? 0;

    /// <summary>This client drives the object (owner, or master client for room objects and scene views).</summary>
    public bool IsMine => networkView?.IsMine ?? false;

    public bool IsOwnedByLocalPlayer => networkView?.IsOwnedByLocalPlayer ?? false;

    public static bool IsMasterClient => RoomService.IsMasterClient;

    public virtual void OnJoinedRoom() { }
    public virtual void OnLeftRoom() { }
    public virtual void OnPlayerEnteredRoom(RoomPlayer newPlayer) { }
    public virtual void OnPlayerLeftRoom(RoomPlayer otherPlayer) { }
    public virtual void OnMasterClientSwitched(RoomPlayer newMasterClient) { }
    public virtual void OnPlayerReturned(RoomPlayer player) { }
    public virtual void OnReconnected() { }
}
