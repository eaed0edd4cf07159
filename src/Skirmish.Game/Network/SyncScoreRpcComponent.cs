using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>The synchronised score.</summary>
public class SyncScoreRpcComponent : BaseSyncVarRpcComponent<int>
{
    [RemoteCall]
    protected void RpcUpdateScore(int value)
    {
        _value = value;
    }
}
