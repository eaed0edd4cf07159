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
            float addRotationX = Stagger(weapon.staggerY, attacker.ViewId, seq, i, 0);
            float addRotationY = Stagger(weapon.staggerX, attacker.ViewId, seq, i, 1);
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

    /// <summary>
    /// A projectile's deviation within ±<paramref name="range"/> degrees. A numbered move deviates
    /// the same on every client (drawn from the attacker, the owner's number for the move, the
    /// projectile and the axis), so the shooter's, the master's and the victim's copies fly alike;
    /// an unnumbered one draws from the game's random numbers.
    /// </summary>
    public static float Stagger(float range, int attackerViewId, int seq, int projectile, int axis)
    {
        if (range <= 0f)
            return 0f;
        if (seq < 0)
            return Engine.Random.Range(-range, range);
        uint h = (uint)attackerViewId * 0x9E3779B1u;
        h = (h ^ (uint)seq) * 0x85EBCA77u;
        h = (h ^ (uint)(projectile * 2 + axis)) * 0xC2B2AE3Du;
        h ^= h >> 16;
        h *= 0x27D4EB2Fu;
        h ^= h >> 15;
        float unit = (h >> 8) / (float)(1 << 24);
        return (unit * 2f - 1f) * range;
    }
}
