using Skirmish.Engine;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>
/// One synchronised value on a networked object: exactly one client (the master client, or the
/// object's owner) may write it, and its changes reach the other clients by a remote call that
/// carries the new value.
/// </summary>
public abstract class BaseSyncVarRpcComponent : NetworkBehaviour, IRemoteCallFilter
{
    public enum SyncMode
    {
        ByMasterClient = 0,
        ByOwner = 1,
    }

    public SyncMode syncMode = SyncMode.ByMasterClient;

    /// <summary>Shortest time, in seconds, between two periodic pushes of this component.</summary>
    public float syncInterval = 1f;

    /// <summary>The interval of what players must see at once (hit points, armour, deaths): one stream update at twenty a second.</summary>
    public const float FreshSyncInterval = 0.05f;

    /// <summary>Concrete type name → name of its remote-call handler; filled once per type, never cleared.</summary>
    protected static readonly Dictionary<string, string> cachedFunctions = new(StringComparer.Ordinal);

    public abstract void SyncToOther();

    public abstract void SyncToAll();

    public abstract void SyncToTarget(RoomPlayer target);

    /// <summary>Whether this client may write and send the value.</summary>
    protected bool IsAuthorised => syncMode == SyncMode.ByOwner ? IsMine : RoomService.IsMasterClient;

    /// <summary>Only the client the mode names may update the value on the others.</summary>
    bool IRemoteCallFilter.AcceptRemoteCall(in RemoteCallInfo call)
    {
        if (!IsHandler(call.Method))
            return true;
        return syncMode == SyncMode.ByOwner
            ? networkView is { } view && view.IsControlledBy(call.SenderActorNumber)
            : call.IsFromMasterClient;
    }

    private protected abstract bool IsHandler(string method);

    /// <summary>The value as it travels (a master keeps it in the room to take the match back after a restart).</summary>
    internal abstract object? BoxedValue { get; }

    /// <summary>Master: writes a value kept in the room, as a local write would; false when it is not of this variable's type.</summary>
    internal abstract bool RestoreBoxed(object? value);

    internal static int CachedFunctionCount => cachedFunctions.Count;
}
