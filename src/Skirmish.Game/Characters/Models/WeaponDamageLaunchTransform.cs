using Skirmish.Engine;

namespace Skirmish.Game.Characters.Models;

/// <summary>Marks where a weapon model's projectiles leave (its muzzle or blade tip).</summary>
public class WeaponDamageLaunchTransform : Component
{
    public Transform? damageLaunchTransform;
}
