using Skirmish.Game.Data;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>Synchronised attribute id to the number of times taken; the character reacts to a local write and to a receipt alike.</summary>
public class SyncAttributeAmountsRpcComponent : BaseSyncVarRpcComponent<AttributeAmounts>
{
    /// <summary>The character on the same object, found on creation.</summary>
    public ICharacterSyncHandlers? entity;

    public override void Awake()
    {
        base.Awake();
        entity = GetComponent<ICharacterSyncHandlers>();
        onValueChange.AddListener(OnValueChange);
    }

    /// <summary>Every write counts: the value may be the same array or map changed in place.</summary>
    public override bool HasChanges(AttributeAmounts value) => true;

    private void OnValueChange(AttributeAmounts value) => entity?.OnUpdateAttributeAmounts();

    [RemoteCall]
    protected virtual void RpcUpdateAttributeAmounts(AttributeAmounts value)
    {
        _value = value;
        entity?.OnUpdateAttributeAmounts();
    }
}
