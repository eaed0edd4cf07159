/*
 * Builds the stat bonuses of characters, heads, equipment and weapons from a nested mapping;
 * ProductReader calls Read inside its factories, before the item's own record is finished.
 */
namespace Skirmish.Game.Data.Content;

/// <summary>Reads an optional "stats" mapping of bonus name → value.</summary>
internal static class StatsReader
{
    public static CharacterStats Read(ContentRecord record)
    {
        var r = record.Sub("stats", "stats");
        // Without the mapping the item gets the default CharacterStats, and there is no nested
        // record to finish.
        if (r == null)
            return default;
        var stats = new CharacterStats
        {
            addMaxHp = r.Int("addMaxHp", 0, min: -10000, max: 10000),
            addMaxArmor = r.Int("addMaxArmor", 0, min: -10000, max: 10000),
            addMoveSpeed = r.Int("addMoveSpeed", 0, min: -1000, max: 1000),
            addWeaponDamageRate = Rate(r, "addWeaponDamageRate"),
            addReduceDamageRate = Rate(r, "addReduceDamageRate"),
            addBlockReduceDamageRate = Rate(r, "addBlockReduceDamageRate"),
            addArmorReduceDamage = Rate(r, "addArmorReduceDamage"),
            addExpRate = Rate(r, "addExpRate"),
            addScoreRate = Rate(r, "addScoreRate"),
            addHpRecoveryRate = Rate(r, "addHpRecoveryRate"),
            addArmorRecoveryRate = Rate(r, "addArmorRecoveryRate"),
            addDamageRateLeechHp = Rate(r, "addDamageRateLeechHp"),
        };
        r.Finish();
        return stats;
    }

    /// <summary>
    /// Gives all nine rates the same limits, -10 to 10, and 0 when the key is absent. Negative
    /// values are accepted, so a rate can also be a penalty.
    /// </summary>
    private static float Rate(ContentRecord r, string key) => r.Float(key, 0f, min: -10f, max: 10f);
}
