using System.Numerics;
using Skirmish.Game.Data;

namespace Skirmish.Game.Characters;

/// <summary>What a weapon does in a fight: pick a move, launch its damage entities.</summary>
public static class WeaponDataExtensions
{
    /// <summary>One of the weapon's attack moves, uniformly in map order; none without moves.</summary>
    public static AttackAnimation? GetRandomAttackAnimation(this WeaponData weapon)
    {
        var moves = weapon.AttackAnimations;
        if (moves.Count == 0)
            return null;
        int pick = Engine.Random.Range(0, moves.Count);
        // The map itself, not its read-only face: its enumerator is a struct, so a pick allocates nothing.
        foreach (var move in weapon.AttackAnimationMap.Values)
        {
            if (pick-- == 0)
                return move;
        }
        return null;
    }

    /// <summary>
    /// Creates the attack's <see cref="WeaponData.spread"/> local damage entities towards
    /// <paramref name="targetPosition"/>, each with an equal share of the damage and its own deviation.
    /// Every client runs this for its own copy of the attacker; <paramref name="seq"/> is the owner's
    /// number for the attack move (-1: none); <paramref name="shift"/> moves where the entities start
    /// (a copy's shot leaves from where its owner was).
    /// </summary>
    public static void Launch(this WeaponData weapon, CharacterEntity? attacker, bool isLeftHandWeapon, Vector3 targetPosition, ShotLag lag = default, int seq = -1,
        Vector3 shift = default)
    {
        if (attacker == null)
            return;
        DamageEntity.TryGetTemplate(weapon.damagePrefab, out var template);
        if (!attacker.IsHidding && template != null && attacker.effectTransform != null)
            EffectEntity.PlayEffect(template.Prototype.spawnEffectPrefab, attacker.effectTransform);
        int hashId = weapon.GetHashId();
        if (Platform.NetTrace.On)
            Platform.NetTrace.Write("shot", $"{attacker.ViewId} {seq} {lag.FastForward} {lag.Rewind}");
        int share = DamageFormula.ShareOf(weapon.damage, weapon.spread);
        for (int i = 0; i < weapon.spread; i++)
        {
            float addRotationX = Engine.Random.Range(-weapon.staggerY, weapon.staggerY);
            float addRotationY = Engine.Random.Range(-weapon.staggerX, weapon.staggerX);
            var entity = DamageEntity.InstantiateNewEntity(hashId, isLeftHandWeapon, targetPosition, attacker.ViewId, addRotationX, addRotationY, shift);
            if (entity != null)
            {
                entity.weaponDamage = share;
                entity.attackSeq = seq;
                entity.CatchUp(lag);
                entity.judgeAtNewest = attacker.IsBot && !attacker.IsRemoteCopy && CharacterEntity.LocalIsMasterClient;
            }
        }
        var launch = attacker.GetDamageLaunchTransform(isLeftHandWeapon);
        if (!attacker.IsHidding && template != null)
            EffectEntity.PlayEffect(template.Prototype.muzzleEffectPrefab, launch);
    }
}
