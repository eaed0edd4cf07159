/*
 * Stores the hit points a remote call delivers straight into the inherited _value field.
 */
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>Synchronised hit points.</summary>
public class SyncHpRpcComponent : BaseSyncVarRpcComponent<int>
{
    [RemoteCall]
    protected virtual void RpcUpdateHp(int value)
    {
        _value = value;
    }
}
