using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>The synchronised armour.</summary>
public class SyncArmorRpcComponent : BaseSyncVarRpcComponent<int>
{
    [RemoteCall]
    protected virtual void RpcUpdateArmor(int value)
    {
        _value = value;
    }
}
