using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>The synchronised hit points.</summary>
public class SyncHpRpcComponent : BaseSyncVarRpcComponent<int>
{
    [RemoteCall]
    protected virtual void RpcUpdateHp(int value)
    {
        _value = value;
    }
}
