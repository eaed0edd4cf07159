/*
 * Stores the death count a remote call delivers straight into the inherited _value field.
 */
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>Synchronised death count.</summary>
public class SyncDieCountRpcComponent : BaseSyncVarRpcComponent<int>
{
    [RemoteCall]
    protected void RpcUpdateDieCount(int value)
    {
        _value = value;
    }
}
