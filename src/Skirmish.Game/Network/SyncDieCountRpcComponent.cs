using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>The synchronised death count.</summary>
public class SyncDieCountRpcComponent : BaseSyncVarRpcComponent<int>
{
    // Others see a hit or a death within one stream update, not a second later.
    public SyncDieCountRpcComponent() => syncInterval = FreshSyncInterval;

    [RemoteCall(Channel = CallChannel.Combat)]
    protected void RpcUpdateDieCount(int value)
    {
        _value = value;
    }
}
