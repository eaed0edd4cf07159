namespace Skirmish.Game.Data;

/// <summary>
/// The authored values of a damage entity template (a projectile or hit volume); weapons name
/// one by its id. Effect and sound fields are template and clip names.
/// </summary>
public sealed class DamageEntityData
{
    public string name { get; init; } = "";
    public string? spawnEffectPrefab { get; init; }
    public string? muzzleEffectPrefab { get; init; }
    public string? explodeEffectPrefab { get; init; }
    public string? hitEffectPrefab { get; init; }
    public IReadOnlyList<string> hitFx { get; init; } = [];
    /// <summary>Explosion radius; 0 means no area damage.</summary>
    public float radius { get; init; }
    public float explosionForceRadius { get; init; }
    public float explosionForce { get; init; }
    public float lifeTime { get; init; }
    public float spawnForwardOffset { get; init; }
    /// <summary>Speed units; the world speed is speed × 0.1 per second.</summary>
    public float speed { get; init; }
    /// <summary>Stays attached to the attacker's launch point (melee arcs, beams).</summary>
    public bool relateToAttacker { get; init; }
    /// <summary>Collider extent of the hit volume.</summary>
    public float size { get; init; } = 0.2f;

    public string GetId() => name;
    public override string ToString() => name;
}
