/*
 * Carries the score on the match-flow channel; a receipt overwrites the total without range
 * checks.
 */
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>The synchronised score.</summary>
public class SyncScoreRpcComponent : BaseSyncVarRpcComponent<int>
{
    [RemoteCall(Channel = CallChannel.MatchFlow)]
    protected void RpcUpdateScore(int value)
    {
        _value = value;
    }
}
