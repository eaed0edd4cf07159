using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>The synchronised death count.</summary>
public class SyncDieCountRpcComponent : BaseSyncVarRpcComponent<int>
{
    [RemoteCall]
    protected void RpcUpdateDieCount(int value)
    {
        _value = value;
    }
}
