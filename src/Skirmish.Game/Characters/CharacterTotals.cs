using Skirmish.Game.Data;

namespace Skirmish.Game.Characters;

/// <summary>
/// The base values and caps the world rules give every character. A map's gameplay manager carries
/// its own; outside a match (menus, tests without a map) <see cref="Default"/> holds.
/// </summary>
public readonly record struct CharacterTuning(
    int BaseMaxHp,
    int BaseMaxArmor,
    int BaseMoveSpeed,
    float BaseWeaponDamageRate,
    float MaxWeaponDamageRate,
    float BaseReduceDamageRate,
    float MaxReduceDamageRate,
    float BaseBlockReduceDamageRate,
    float MaxBlockReduceDamageRate,
    float BaseArmorReduceDamage,
    float MaxArmorReduceDamage)
{
    /// <summary>Turns integer speed stats into world units per second.</summary>
    public const float RealMoveSpeedRate = 0.1f;

    public static CharacterTuning Default { get; } = new(100, 100, 30, 1f, 2f, 0f, 0.6f, 0.3f, 0.6f, 0.3f, 0.6f);
}

/// <summary>A character's totals: the tuning's bases plus its bonus, the rates within their caps.</summary>
public readonly record struct CharacterTotals(
    int Hp,
    int Armor,
    int MoveSpeed,
    float WeaponDamageRate,
    float ReduceDamageRate,
    float BlockReduceDamageRate,
    float ArmorReduceDamage,
    float ExpRate,
    float ScoreRate,
    float HpRecoveryRate,
    float ArmorRecoveryRate,
    float DamageRateLeechHp)
{
    public static CharacterTotals Of(in CharacterTuning tuning, in CharacterStats bonus) => new(
        tuning.BaseMaxHp + bonus.addMaxHp,
        tuning.BaseMaxArmor + bonus.addMaxArmor,
        tuning.BaseMoveSpeed + bonus.addMoveSpeed,
        MathF.Min(tuning.BaseWeaponDamageRate + bonus.addWeaponDamageRate, tuning.MaxWeaponDamageRate),
        MathF.Min(tuning.BaseReduceDamageRate + bonus.addReduceDamageRate, tuning.MaxReduceDamageRate),
        MathF.Min(tuning.BaseBlockReduceDamageRate + bonus.addBlockReduceDamageRate, tuning.MaxBlockReduceDamageRate),
        MathF.Min(tuning.BaseArmorReduceDamage + bonus.addArmorReduceDamage, tuning.MaxArmorReduceDamage),
        1f + bonus.addExpRate,
        1f + bonus.addScoreRate,
        1f + bonus.addHpRecoveryRate,
        1f + bonus.addArmorRecoveryRate,
        bonus.addDamageRateLeechHp);

    /// <summary>
    /// The bonus a loadout adds up to: body, head, held weapon, each piece of equipment, and each
    /// learned attribute times its amount. An attribute the rules do not offer counts for nothing.
    /// </summary>
    public static CharacterStats Bonus(
        CharacterData? body,
        HeadData? head,
        WeaponData? weapon,
        IEnumerable<CustomEquipmentData> equipment,
        AttributeAmounts learned,
        IReadOnlyDictionary<int, CharacterAttributes>? attributes)
    {
        var sum = new CharacterStats();
        if (head != null)
            sum += head.stats;
        if (body != null)
            sum += body.stats;
        if (weapon != null)
            sum += weapon.stats;
        foreach (var piece in equipment)
            sum += piece.stats;
        if (attributes != null)
        {
            foreach (var (id, amount) in learned.Dict)
            {
                if (attributes.TryGetValue(id, out var attribute))
                    sum += attribute.stats * amount;
            }
        }
        return sum;
    }
}
