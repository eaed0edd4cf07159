/*
 * Carries the assist count on the match-flow channel; a receipt overwrites the held value and
 * notifies nothing.
 */
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>The synchronised assist count.</summary>
public class SyncAssistCountRpcComponent : BaseSyncVarRpcComponent<int>
{
    [RemoteCall(Channel = CallChannel.MatchFlow)]
    protected void RpcUpdateAssistCount(int value)
    {
        _value = value;
    }
}
