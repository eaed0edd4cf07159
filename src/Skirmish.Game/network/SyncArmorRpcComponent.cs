/*
 * Stores the armour value a remote call delivers straight into the inherited _value field.
 */
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>Synchronised armour.</summary>
public class SyncArmorRpcComponent : BaseSyncVarRpcComponent<int>
{
    [RemoteCall]
    protected virtual void RpcUpdateArmor(int value)
    {
        _value = value;
    }
}
