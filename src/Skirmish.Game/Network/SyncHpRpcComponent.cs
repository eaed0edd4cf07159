using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>The synchronised hit points.</summary>
public class SyncHpRpcComponent : BaseSyncVarRpcComponent<int>
{
    // Others see a hit or a death within one stream update, not a second later.
    public SyncHpRpcComponent() => syncInterval = FreshSyncInterval;

    [RemoteCall(Channel = CallChannel.Combat)]
    protected virtual void RpcUpdateHp(int value)
    {
        _value = value;
    }
}
