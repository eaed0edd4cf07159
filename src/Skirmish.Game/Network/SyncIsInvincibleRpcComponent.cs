/*
 * Carries the invincibility flag; a receipt only stores it, so readers must look at the value.
 */
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>The synchronised invincibility flag.</summary>
public class SyncIsInvincibleRpcComponent : BaseSyncVarRpcComponent<bool>
{
    [RemoteCall]
    protected virtual void RpcUpdateIsInvincible(bool value)
    {
        _value = value;
    }
}
