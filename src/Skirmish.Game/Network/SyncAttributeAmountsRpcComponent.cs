using Skirmish.Game.Data;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>The synchronised attribute amounts (attribute id to the number of times taken); the character reacts to a local write and to a receipt alike.</summary>
public class SyncAttributeAmountsRpcComponent : BaseSyncVarRpcComponent<AttributeAmounts>
{
    /// <summary>The character on the same object, found on creation.</summary>
    public ICharacterSyncHandlers? entity;

    public SyncAttributeAmountsRpcComponent()
    {
        // Listening from construction, so a write made before this wakes (by the character's own set-up) still reaches it.
        onValueChange.AddListener(OnValueChange);
    }

    public override void Awake()
    {
        base.Awake();
        entity = GetComponent<ICharacterSyncHandlers>();
    }

    /// <summary>Every write counts: the value may be the same array or map changed in place.</summary>
    public override bool HasChanges(AttributeAmounts value) => true;

    private void OnValueChange(AttributeAmounts value) => (entity ??= GetComponent<ICharacterSyncHandlers>())?.OnUpdateAttributeAmounts();

    [RemoteCall]
    protected virtual void RpcUpdateAttributeAmounts(AttributeAmounts value)
    {
        _value = value;
        (entity ??= GetComponent<ICharacterSyncHandlers>())?.OnUpdateAttributeAmounts();
    }
}
