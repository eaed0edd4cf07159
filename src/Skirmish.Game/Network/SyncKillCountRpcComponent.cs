/*
 * Carries the kill count as a running total on the match-flow channel; a receipt replaces, never
 * increments.
 */
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>The synchronised kill count.</summary>
public class SyncKillCountRpcComponent : BaseSyncVarRpcComponent<int>
{
    [RemoteCall(Channel = CallChannel.MatchFlow)]
    protected void RpcUpdateKillCount(int value)
    {
        _value = value;
    }
}
