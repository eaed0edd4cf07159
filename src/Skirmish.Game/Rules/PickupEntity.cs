using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Rules;

/// <summary>
/// A weapon lying on the ground, or an ammunition box. A box is taken on touch; a weapon on
/// request from the HUD's pickup button, or on touch when the map picks up automatically or the
/// toucher is a bot. Only the master client gives it; every client offers it.
/// </summary>
public class PickupEntity : NetworkBehaviour, IWorldItem, ICharacterPickup
{
    public enum PickupType
    {
        Weapon = 0,
        Ammo = 1,
    }

    public string _prefabName = "";
    public PickupType type;
    public WeaponData? weaponData;
    public int ammoAmount;
    public bool isDead;

    /// <summary>
    /// The template name; a copy that never heard it (one that joined after it was named) falls
    /// back on the template it was built from, so a late joiner who becomes master still brings it back.
    /// </summary>
    public virtual string prefabName
    {
        get => _prefabName.Length > 0 ? _prefabName : networkView?.TemplateName ?? "";
        set
        {
            if (!IsMasterClient || value == _prefabName)
                return;
            _prefabName = value;
            networkView?.Rpc(nameof(RpcUpdatePrefabName), RpcTargets.Others, value);
        }
    }

    [RemoteCall]
    public virtual void RpcUpdatePrefabName(string prefabName, RemoteCallInfo info = default)
    {
        if (info.SenderActorNumber != 0 && !info.IsFromMasterClient)
            return;
        _prefabName = prefabName ?? "";
    }

    public string IconTexture => weaponData?.iconTexture ?? "";
    public string PreviewTexture => weaponData?.previewTexture ?? "";
    public string Title => weaponData?.GetTitle() ?? "";
    public string Description => weaponData?.GetDescription() ?? "";

    private static bool AutoPickup => GameplayManager.Singleton?.autoPickup ?? false;

    public override void Awake()
    {
        gameObject.layer = WorldItemLayers.IgnoreRaycastLayer;
        WorldItemLayers.MakeTriggers(gameObject);
    }

    private CharacterEntity? LivingCharacter(Collider other)
    {
        if (isDead || !WorldItemLayers.MayBeCharacter(other))
            return null;
        var character = other.GetComponentInParent<CharacterEntity>();
        return character != null && character.Hp > 0 ? character : null;
    }

    public override void OnTriggerEnter(Collider other)
    {
        var character = LivingCharacter(other);
        if (character == null)
            return;
        bool auto = AutoPickup;
        if (IsMasterClient && (type == PickupType.Ammo || auto || character.IsBot) && Pickup(character))
            return;
        if (!auto && character.IsMine && type != PickupType.Ammo)
            character.PickableEntities.Add(this);
    }

    public override void OnTriggerExit(Collider other)
    {
        var character = LivingCharacter(other);
        if (character == null || AutoPickup || !character.IsMine)
            return;
        character.PickableEntities.Remove(this);
    }

    public override void OnDestroy()
    {
        if (BaseNetworkGameCharacter.Local is CharacterEntity local)
            local.PickableEntities.Remove(this);
    }

    /// <summary>
    /// Master: gives the pickup to <paramref name="character"/>. A refused take leaves it in place;
    /// a taken one goes for every client and, unless the map says otherwise, comes back elsewhere.
    /// </summary>
    public virtual bool Pickup(CharacterEntity character)
    {
        // Taken already this frame (its removal lands at the end of it): nobody else gets it.
        if (!IsMasterClient || isDead || character == null)
            return false;
        bool given = type == PickupType.Ammo
            ? character.ServerFillWeaponAmmo(weaponData, ammoAmount)
            : character.ServerChangeSelectWeapon(weaponData, ammoAmount);
        if (!given)
            return false;
        isDead = true;
        CombatSounds.Play(PickupSound, transform.position);
        RoomService.Destroy(gameObject);
        var rules = GameplayManager.Singleton;
        if (rules != null && rules.respawnPickedupItems)
            rules.SpawnPickup(prefabName);
        return true;
    }

    /// <summary>The clip a take plays.</summary>
    public string PickupSound { get; set; } = "sfx_pickup";
}
