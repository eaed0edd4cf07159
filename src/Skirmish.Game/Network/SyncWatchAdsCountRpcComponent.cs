using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>The synchronised respawns taken by watching an advert.</summary>
public class SyncWatchAdsCountRpcComponent : BaseSyncVarRpcComponent<byte>
{
    [RemoteCall]
    protected virtual void RpcUpdateWatchAdsCount(byte value)
    {
        _value = value;
    }
}
