using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>Synchronised the hash id of the selected character; the character reacts to a local write and to a receipt alike.</summary>
public class SyncSelectCharacterRpcComponent : BaseSyncVarRpcComponent<int>
{
    /// <summary>The character on the same object, found on creation.</summary>
    public ICharacterSyncHandlers? entity;

    public override void Awake()
    {
        base.Awake();
        entity = GetComponent<ICharacterSyncHandlers>();
        onValueChange.AddListener(OnValueChange);
    }

    private void OnValueChange(int value) => entity?.OnUpdateSelectCharacter(value);

    [RemoteCall]
    protected virtual void RpcUpdateSelectCharacter(int value)
    {
        _value = value;
        entity?.OnUpdateSelectCharacter(value);
    }
}
