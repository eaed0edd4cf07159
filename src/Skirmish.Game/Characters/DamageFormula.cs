namespace Skirmish.Game.Characters;

/// <summary>
/// The damage arithmetic of a hit, as plain functions so the master client, bots and tests share
/// it. Every ceiling is taken of a single-precision product.
/// </summary>
public static class DamageFormula
{
    /// <summary>What a hit costs after reduction, armour and blocking.</summary>
    /// <param name="dealt">Hit points to take away, never below 0.</param>
    /// <param name="armorAfter">The armour left after the hit.</param>
    public readonly record struct Result(int dealt, int armorAfter);

    /// <summary>
    /// Reduction first, then armour (a hit that breaks the armour costs about what the armour
    /// could not absorb), then blocking; the total floors at 0.
    /// </summary>
    public static Result Resolve(int damage, int armor, bool isBlocking,
        float reduceDamageRate, float armorReduceDamage, float blockReduceDamageRate)
    {
        float d = damage;
        int total = damage - Ceil(reduceDamageRate * d);
        int armorAfter = armor;
        if (armor > 0)
        {
            if (armor - damage < 0)
            {
                total = total - Ceil(armorReduceDamage * armor) - Math.Abs(armor - damage);
                armorAfter = 0;
            }
            else
            {
                total -= Ceil(armorReduceDamage * d);
                armorAfter = armor - damage;
            }
        }
        if (isBlocking)
            total -= Ceil(blockReduceDamageRate * d);
        return new Result(total > 0 ? total : 0, armorAfter);
    }

    /// <summary>The amount one damage entity carries to its target: the weapon share scaled by the
    /// attacker's damage rate and a variation drawn from the rules' range.</summary>
    public static int HitAmount(float weaponDamageRate, int weaponDamage, float variation)
    {
        float x = weaponDamageRate * weaponDamage;
        return Ceil(x + x * variation);
    }

    /// <summary>Hit points the attacker gains from what it dealt.</summary>
    public static int Leech(float damageRateLeechHp, int dealt) => Ceil(damageRateLeechHp * dealt);

    /// <summary>Damage of one of the <paramref name="spread"/> entities of an attack (truncating).</summary>
    public static int ShareOf(int damage, int spread) => spread > 0 ? damage / spread : 0;

    private static int Ceil(float value) => (int)MathF.Ceiling(value);
}
