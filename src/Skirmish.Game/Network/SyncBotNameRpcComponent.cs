using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>A bot's synchronised display name.</summary>
public class SyncBotNameRpcComponent : BaseSyncVarRpcComponent<string>
{
    /// <summary>An unset or empty text always takes the new one.</summary>
    public override bool HasChanges(string value) => string.IsNullOrEmpty(_value) || !string.Equals(_value, value, StringComparison.Ordinal);

    [RemoteCall]
    protected virtual void RpcUpdateBotName(string value)
    {
        _value = value;
    }
}
