namespace Skirmish.Game.Data;

/// <summary>A weapon. Model, damage entity and sound fields are template and clip names.</summary>
public sealed class WeaponData : ItemData
{
    /// <summary>Weapon slot 0 to 9; also the profile key for weapons.</summary>
    public int equipPosition { get; init; }
    public string? rightHandObject { get; init; }
    public string? leftHandObject { get; init; }
    public string? shieldObject { get; init; }
    public IReadOnlyList<AttackAnimation> attackAnimations { get; init; } = [];
    /// <summary>Name of the damage entity template the weapon launches.</summary>
    public string damagePrefab { get; init; } = "";
    /// <summary>Damage of one attack, shared among its projectiles.</summary>
    public int damage { get; init; }
    public bool reloadOneAmmoAtATime { get; init; }
    public float reloadDuration { get; init; }
    public bool unlimitAmmo { get; init; }
    public int maxAmmo { get; init; }
    public int maxReserveAmmo { get; init; }
    /// <summary>Projectiles per attack.</summary>
    public int spread { get; init; } = 1;
    public float staggerX { get; init; }
    public float staggerY { get; init; }
    public IReadOnlyList<string> attackFx { get; init; } = [];
    public string? clipOutFx { get; init; }
    public string? clipInFx { get; init; }
    public int weaponAnimId { get; init; }

    private readonly Dictionary<int, AttackAnimation> attackAnimationMap = [];

    /// <summary>The attack moves by action id; filled by <see cref="SetupAnimations"/>.</summary>
    public IReadOnlyDictionary<int, AttackAnimation> AttackAnimations => attackAnimationMap;
    internal Dictionary<int, AttackAnimation> AttackAnimationMap => attackAnimationMap;

    public void SetupAnimations()
    {
        foreach (var animation in attackAnimations)
            attackAnimationMap[animation.actionId] = animation;
    }
}
