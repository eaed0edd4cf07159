using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>The synchronised armour.</summary>
public class SyncArmorRpcComponent : BaseSyncVarRpcComponent<int>
{
    // Others see a hit or a death within one stream update, not a second later.
    public SyncArmorRpcComponent() => syncInterval = FreshSyncInterval;

    [RemoteCall(Channel = CallChannel.Combat)]
    protected virtual void RpcUpdateArmor(int value)
    {
        _value = value;
    }
}
