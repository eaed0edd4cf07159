using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>The synchronised hash ids of the selected weapons; the character reacts to a local write and to a receipt alike.</summary>
public class SyncSelectWeaponsRpcComponent : BaseSyncVarRpcComponent<int[]>
{
    /// <summary>The character on the same object, found on creation.</summary>
    public ICharacterSyncHandlers? entity;

    public SyncSelectWeaponsRpcComponent()
    {
        // Listening from construction, so a write made before this wakes (by the character's own set-up) still reaches it.
        onValueChange.AddListener(OnValueChange);
        _value = [];
    }

    public override void Awake()
    {
        base.Awake();
        entity = GetComponent<ICharacterSyncHandlers>();
    }

    /// <summary>Every write counts: the value may be the same array or map changed in place.</summary>
    public override bool HasChanges(int[] value) => true;

    private void OnValueChange(int[] value) => (entity ??= GetComponent<ICharacterSyncHandlers>())?.OnUpdateSelectWeapons(value);

    [RemoteCall]
    protected virtual void RpcUpdateSelectWeapons(int[] value)
    {
        _value = value;
        (entity ??= GetComponent<ICharacterSyncHandlers>())?.OnUpdateSelectWeapons(value);
    }
}
