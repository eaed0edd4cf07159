using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>The synchronised count of unspent stat points.</summary>
public class SyncStatPointRpcComponent : BaseSyncVarRpcComponent<int>
{
    [RemoteCall]
    protected virtual void RpcUpdateStatPoint(int value)
    {
        _value = value;
    }
}
