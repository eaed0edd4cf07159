/*
 * Carries the level with the base class's own interval and change test; receipt just stores it.
 */
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>The synchronised level.</summary>
public class SyncLevelRpcComponent : BaseSyncVarRpcComponent<int>
{
    [RemoteCall]
    protected virtual void RpcUpdateLevel(int value)
    {
        _value = value;
    }
}
