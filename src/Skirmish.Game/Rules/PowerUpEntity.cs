using System.Collections;
using Skirmish.Engine;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Characters;
using Skirmish.Game.Data;
using Skirmish.Game.Platform;
using Skirmish.Game.Economy;

namespace Skirmish.Game.Rules;

/// <summary>
/// Taken on touch: restores hit points and armour, grants experience and, to the player who took
/// it, in-game currency. It fades from view at once and comes back elsewhere a second later.
/// </summary>
public class PowerUpEntity : NetworkBehaviour, IWorldItem
{
    public const float DestroyDelay = 1f;

    public string _prefabName = "";
    public int hp;
    public int armor;
    public int exp;
    public InGameCurrency[] currencies = [];
    public Template? powerUpEffect;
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

    /// <summary>The clip a take plays.</summary>
    public string takeSound = "sfx_powerup";

    public override void Awake()
    {
        gameObject.layer = WorldItemLayers.IgnoreRaycastLayer;
        WorldItemLayers.MakeTriggers(gameObject);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (isDead || !WorldItemLayers.MayBeCharacter(other))
            return;
        var character = other.GetComponentInParent<CharacterEntity>();
        if (character == null || character.Hp <= 0)
            return;
        isDead = true;
        if (!character.IsHidding)
        {
            if (powerUpEffect != null && character.effectTransform != null)
                EffectEntity.PlayEffect(powerUpEffect, character.effectTransform);
            CombatSounds.Play(takeSound, transform.position);
        }
        if (IsMasterClient)
        {
            character.Hp += (int)MathF.Ceiling(character.TotalHpRecoveryRate * hp);
            character.Armor += (int)MathF.Ceiling(character.TotalArmorRecoveryRate * armor);
            character.Exp += (int)MathF.Ceiling(character.TotalExpRate * exp);
        }
        if (character.IsOwnedByLocalPlayer && !character.IsBot && currencies.Length > 0 && MonetizationManager.Save is { } save)
        {
            foreach (var currency in currencies)
                save.AddCurrency(currency.id, currency.amount);
        }
        StartCoroutine(Removal());
    }

    private IEnumerator Removal()
    {
        CharacterHiding.SetVisible(gameObject, false);
        foreach (var light in GetComponentsInChildren<Light>())
            light.enabled = false;
        yield return new WaitForSeconds(DestroyDelay);
        if (!IsMasterClient)
            yield break;
        RoomService.Destroy(gameObject);
        GameplayManager.Singleton?.SpawnPowerUp(prefabName);
    }
}
