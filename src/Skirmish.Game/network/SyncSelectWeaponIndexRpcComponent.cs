using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>Synchronised the index of the equipped weapon slot (-1: none); the character reacts to a local write and to a receipt alike.</summary>
public class SyncSelectWeaponIndexRpcComponent : BaseSyncVarRpcComponent<int>
{
    /// <summary>The character on the same object, found on creation.</summary>
    public ICharacterSyncHandlers? entity;

    public override void Awake()
    {
        base.Awake();
        entity = GetComponent<ICharacterSyncHandlers>();
        onValueChange.AddListener(OnValueChange);
    }

    private void OnValueChange(int value) => entity?.OnUpdateSelectWeaponIndex(value);

    [RemoteCall]
    protected virtual void RpcUpdateSelectWeaponIndex(int value)
    {
        _value = value;
        entity?.OnUpdateSelectWeaponIndex(value);
    }
}
