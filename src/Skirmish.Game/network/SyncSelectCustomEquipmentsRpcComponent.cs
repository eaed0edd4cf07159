using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>Synchronised the hash ids of the selected custom equipment; the character reacts to a local write and to a receipt alike.</summary>
public class SyncSelectCustomEquipmentsRpcComponent : BaseSyncVarRpcComponent<int[]>
{
    /// <summary>The character on the same object, found on creation.</summary>
    public ICharacterSyncHandlers? entity;

    public SyncSelectCustomEquipmentsRpcComponent()
    {
        _value = [];
    }

    public override void Awake()
    {
        base.Awake();
        entity = GetComponent<ICharacterSyncHandlers>();
        onValueChange.AddListener(OnValueChange);
    }

    /// <summary>Every write counts: the value may be the same array or map changed in place.</summary>
    public override bool HasChanges(int[] value) => true;

    private void OnValueChange(int[] value) => entity?.OnUpdateSelectCustomEquipments(value);

    [RemoteCall]
    protected virtual void RpcUpdateSelectCustomEquipments(int[] value)
    {
        _value = value;
        entity?.OnUpdateSelectCustomEquipments(value);
    }
}
