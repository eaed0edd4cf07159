namespace Skirmish.Game.Data;

/// <summary>One attack move of a weapon.</summary>
public sealed class AttackAnimation
{
    /// <summary>The "ActionID" animation value and the key in <see cref="WeaponData.AttackAnimations"/>.</summary>
    public int actionId { get; init; }
    public float animationDuration { get; init; }
    /// <summary>Seconds into the move when the projectiles leave.</summary>
    public float launchDuration { get; init; }
    public float speed { get; init; } = 1f;
    public bool isAnimationForLeftHandWeapon { get; init; }
}
