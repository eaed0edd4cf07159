using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>The synchronised hash id of the selected head; the character reacts to a local write and to a receipt alike.</summary>
public class SyncSelectHeadRpcComponent : BaseSyncVarRpcComponent<int>
{
    /// <summary>The character on the same object, found on creation.</summary>
    public ICharacterSyncHandlers? entity;

    public SyncSelectHeadRpcComponent()
    {
        // Listening from construction, so a write made before this wakes (by the character's own set-up) still reaches it.
        onValueChange.AddListener(OnValueChange);
    }

    public override void Awake()
    {
        base.Awake();
        entity = GetComponent<ICharacterSyncHandlers>();
    }

    private void OnValueChange(int value) => (entity ??= GetComponent<ICharacterSyncHandlers>())?.OnUpdateSelectHead(value);

    [RemoteCall]
    protected virtual void RpcUpdateSelectHead(int value)
    {
        _value = value;
        (entity ??= GetComponent<ICharacterSyncHandlers>())?.OnUpdateSelectHead(value);
    }
}
