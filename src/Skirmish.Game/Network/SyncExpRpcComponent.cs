/*
 * Carries experience as a whole total, so a receipt replaces the held number, never adds.
 */
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>The synchronised experience.</summary>
public class SyncExpRpcComponent : BaseSyncVarRpcComponent<int>
{
    [RemoteCall]
    protected virtual void RpcUpdateExp(int value)
    {
        _value = value;
    }
}
