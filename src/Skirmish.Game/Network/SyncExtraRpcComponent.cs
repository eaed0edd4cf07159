using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>The synchronised free-form extra text given when the character is initialised.</summary>
public class SyncExtraRpcComponent : BaseSyncVarRpcComponent<string>
{
    /// <summary>An unset or empty text always takes the new one.</summary>
    public override bool HasChanges(string value) => string.IsNullOrEmpty(_value) || !string.Equals(_value, value, StringComparison.Ordinal);

    [RemoteCall]
    protected virtual void RpcUpdateExtra(string value)
    {
        _value = value;
    }
}
