using Skirmish.Game.Platform;

namespace Skirmish.Game.Characters;

/// <summary>
/// A character's damage receiver. On the master it lands a hit (the rules may refuse it, armour and a
/// block reduce it, the attacker leeches from it, a hit that empties the hit points kills) and heals;
/// it tells the victim's and the shooter's own clients of each hit, and there it raises the hit for
/// their screens. The character keeps the calls other code makes and its remote calls, and hands
/// them here.
/// </summary>
internal sealed class CharacterDamage(CharacterEntity character)
{
    /// <summary>
    /// Master: applies a hit. False when the hit is refused (dead, invincible or protected by the
    /// rules); true otherwise, even when reduction left nothing to deal.
    /// </summary>
    public bool Receive(CharacterEntity? attacker, int damage)
    {
        if (!CharacterEntity.IsMasterClient || character.Hp <= 0 || character.IsInvincible)
            return false;
        var rules = CharacterRules.Current;
        if (rules != null && !rules.CanReceiveDamage(character, attacker))
            return false;

        var result = DamageFormula.Resolve(damage, character.Armor, character.IsBlocking,
            character.TotalReduceDamageRate, character.TotalArmorReduceDamage, character.TotalBlockReduceDamageRate);
        if (character.Armor > 0)
            character.Armor = result.armorAfter;
        character.Hp -= result.dealt;
        CharacterEntity.RaiseDamageDealt(character, attacker, result.dealt);
        attacker?.DamageReceiver.ConfirmHit(character, result.dealt);
        TellOwnerOfHurt(attacker, result.dealt);

        if (attacker == null)
            return true;
        if (!attacker.IsDead)
            attacker.Hp += DamageFormula.Leech(attacker.TotalDamageRateLeechHp, result.dealt);
        if (character.Hp != 0)
            return true;

        foreach (var callback in character.onDead.ToArray())
            callback();
        character.InterruptEverywhere();
        attacker.KilledTarget(character);
        return true;
    }

    /// <summary>Master: heals a living character up to its total.</summary>
    public void Heal(int amount)
    {
        if (!CharacterEntity.IsMasterClient || character.Hp <= 0)
            return;
        character.Hp += amount;
    }

    /// <summary>Master, on the shooter: its own client hears of its hit, for its hit marker and damage number.</summary>
    private void ConfirmHit(CharacterEntity victim, int dealt)
    {
        if (OwnerElsewhere() is { } view)
            view.RpcToPlayer(nameof(CharacterEntity.RpcTargetHitConfirm), view.OwnerActorNumber, victim.ViewId, dealt);
    }

    /// <summary>Master: a player hit on another client feels it there (the hurt edge, the shake of a big hit).</summary>
    private void TellOwnerOfHurt(CharacterEntity? attacker, int dealt)
    {
        if (dealt > 0 && OwnerElsewhere() is { } view)
            view.RpcToPlayer(nameof(CharacterEntity.RpcTargetHurt), view.OwnerActorNumber, attacker?.ViewId ?? 0, dealt);
    }

    /// <summary>The character's view when a player on another client owns it; null otherwise.</summary>
    private NetworkView? OwnerElsewhere()
    {
        var view = character.networkView;
        return view == null || view.OwnerActorNumber == 0 || view.OwnerActorNumber == RoomService.LocalActorNumber ? null : view;
    }

    /// <summary>On the shooter's owner: the master counted a hit of this character's on the victim.</summary>
    public void HitConfirmed(int victimViewId, int dealt)
    {
        if (CharacterEntity.FindByViewId(victimViewId) is { } victim)
            CharacterEntity.RaiseDamageDealt(victim, character, dealt);
    }

    /// <summary>On the victim's owner: the master took <paramref name="dealt"/> hit points from this character.</summary>
    public void Hurt(int attackerViewId, int dealt) =>
        CharacterEntity.RaiseDamageDealt(character, CharacterEntity.FindByViewId(attackerViewId), dealt);
}
