/*
 * Builds short-lived visual effects in code and hands their builders to Templates under string
 * names. RegisterAll walks the builders table, and GameAssets.Register calls it before content
 * names are checked against the registered templates. A builder starts with Root, which makes the
 * object and its EffectEntity, then hangs Flash, Burst and Lamp parts from EffectParts on the
 * returned transform. Muzzle, Hit, Explosion and PowerUp are shared recipes that table entries
 * vary by colour, size and count, while sound is an optional EffectSound component on the root.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Characters.Models;
using static Skirmish.Game.Assets.EffectParts;

namespace Skirmish.Game.Assets;

/// <summary>
/// The effect templates by name: muzzle flashes, hits, explosions, spawns, power-ups, trap hits
/// and deaths. Each is a burst of particles with a flash of light and, for explosions, its sound.
/// Bright and short, so a fight stays readable.
/// </summary>
public static class EffectTemplates
{
    /// <summary>
    /// Each constant serves both as the table key and as the name of the built object, so the two
    /// can't drift apart. Entries with literal names must repeat the same text in both places.
    /// </summary>
    public const string Spawn = "fx_spawn";
    public const string Death = "fx_death";
    public const string PowerUpHealth = "fx_powerup_health";
    public const string PowerUpArmor = "fx_powerup_armor";
    public const string PowerUpExp = "fx_powerup_exp";
    public const string TrapHit = "fx_trap_hit";
    /// <summary>A blast with no sound, for a rocket that meets a wall.</summary>
    public const string ImpactBlast = "fx_impact_blast";
    /// <summary>
    /// The lightest of the hits: five sparks, and no lamp because its entry passes light: false.
    /// </summary>
    public const string ImpactSpark = "fx_impact_spark";

    private static readonly Color Fire = new(1f, 0.8f, 0.3f);
    /// <summary>
    /// Alpha 0 makes flame fade out while it turns from yellow to red, rather than vanish at full
    /// strength.
    /// </summary>
    private static readonly Color FireEnd = new(1f, 0.3f, 0.05f, 0f);
    private static readonly Color Spark = new(1f, 0.92f, 0.55f);

    /// <summary>
    /// Values are delegates, so filling the table builds no objects and each call of a delegate
    /// gives a new one. Keys compare ordinally, so a name must match in case too.
    /// </summary>
    private static readonly Dictionary<string, Func<GameObject>> builders = new(StringComparer.Ordinal)
    {
        ["fx_muzzle_small"] = () => Muzzle("fx_muzzle_small", Fire, 0.25f, 6, false),
        ["fx_muzzle_large"] = () => Muzzle("fx_muzzle_large", Fire, 0.42f, 12, true),
        ["fx_plasma_muzzle"] = () => Muzzle("fx_plasma_muzzle", new Color(0.45f, 1f, 0.55f), 0.32f, 8, false),
        ["fx_rocket_launch"] = RocketLaunch,
        ["fx_bullet_hit"] = () => Hit("fx_bullet_hit", Spark, 12, 0.12f, 4f),
        ["fx_pellet_hit"] = () => Hit("fx_pellet_hit", Spark, 6, 0.09f, 3f),
        ["fx_slash_hit"] = () => Hit("fx_slash_hit", new Color(1f, 0.35f, 0.3f), 14, 0.14f, 3.5f),
        ["fx_energy_hit"] = () => Hit("fx_energy_hit", new Color(0.4f, 0.95f, 1f), 18, 0.16f, 4.5f),
        ["fx_plasma_hit"] = () => Hit("fx_plasma_hit", new Color(0.45f, 1f, 0.55f), 14, 0.16f, 4f),
        [TrapHit] = () => WithSound(Hit(TrapHit, new Color(1f, 0.25f, 0.2f), 10, 0.14f, 3f), "sfx_trap"),
        [ImpactSpark] = () => Hit(ImpactSpark, Spark, 5, 0.08f, 2.5f, light: false),
        ["fx_explosion_big"] = () => Explosion("fx_explosion_big", 1f, "sfx_explosion"),
        ["fx_explosion_small"] = () => Explosion("fx_explosion_small", 0.65f, "sfx_explosion"),
        [ImpactBlast] = () => Explosion(ImpactBlast, 0.75f, null),
        [Spawn] = SpawnColumn,
        [Death] = DeathPuff,
        [PowerUpHealth] = () => PowerUp(PowerUpHealth, new Color(0.3f, 0.95f, 0.3f)),
        [PowerUpArmor] = () => PowerUp(PowerUpArmor, new Color(0.35f, 0.65f, 1f)),
        [PowerUpExp] = () => PowerUp(PowerUpExp, new Color(1f, 0.82f, 0.25f)),
    };

    public static IReadOnlyCollection<string> Names => builders.Keys;

    /// <summary>
    /// Passes on the delegate itself, not a finished object. An effect missing from the table is
    /// therefore not registered here, even if a method for it exists.
    /// </summary>
    public static void RegisterAll()
    {
        foreach (var (name, build) in builders)
            Templates.Register(name, build);
    }

    /// <summary>
    /// Returns the object it was given, so it can wrap another builder inside a single table entry,
    /// as TrapHit does with Hit.
    /// </summary>
    private static GameObject WithSound(GameObject effect, string clip)
    {
        effect.AddComponent<EffectSound>().clip = clip;
        return effect;
    }

    /// <summary>
    /// Gives back the transform through t because the parts are attached to that, not to the
    /// object. Only SpawnColumn and PowerUp, the effects that belong to a character, pass follow as
    /// true.
    /// </summary>
    private static GameObject Root(string name, float lifeTime, out Transform t, bool follow = false)
    {
        var go = new GameObject(name);
        var effect = go.AddComponent<EffectEntity>();
        effect.lifeTime = lifeTime;
        effect.spawnRelateToTransform = follow;
        t = go.transform;
        return go;
    }

    /// <summary>A star of flame along the barrel (+Z), sparks and a wink of light.</summary>
    private static GameObject Muzzle(string name, Color color, float size, int sparks, bool smoke)
    {
        var go = Root(name, 0.6f, out var t);
        // Stretched 1.8 times along Z and pushed forward by half of size, so the flame reaches out
        // of the barrel. For size 0.42 that is a Z scale of 0.756 and an offset of 0.21.
        Flash(t, ModelKit.Sphere, color.WithAlpha(0.9f), new Vector3(size, size, size * 1.8f), 0.06f, 1.8f, new Vector3(0, 0, size * 0.5f));
        Flash(t, ModelKit.Sphere, Color.white.WithAlpha(0.9f), new Vector3(size * 0.45f), 0.05f, 1.5f);
        Burst(t, "Sparks", sparks, color, color.WithAlpha(0f), 6f, 0.12f, 0.07f, ParticleShape.Cone, 18f);
        // Of the muzzle entries, only fx_muzzle_large asks for smoke.
        if (smoke)
            Burst(t, "Smoke", 6, new Color(0.85f, 0.85f, 0.85f, 0.5f), new Color(0.7f, 0.7f, 0.7f, 0f), 1.2f, 0.5f, 0.25f, ParticleShape.Cone, 30f, -0.05f, 2f, 3f, smoky: true);
        Lamp(t, color, 2.5f, 4f, 0.08f);
        return go;
    }

    private static GameObject RocketLaunch()
    {
        var go = Root("fx_rocket_launch", 1.2f, out var t);
        Flash(t, ModelKit.Sphere, Fire.WithAlpha(0.9f), new Vector3(0.5f), 0.1f, 2f);
        Burst(t, "Backblast", 18, new Color(0.9f, 0.88f, 0.85f, 0.7f), new Color(0.6f, 0.6f, 0.6f, 0f), 2.5f, 0.8f, 0.35f, ParticleShape.Sphere, 0f, -0.05f, 2.5f, 3f, smoky: true);
        Lamp(t, Fire, 3f, 5f, 0.15f);
        return go;
    }

    /// <summary>Sparks thrown out of the hit point, a bright pop and, unless asked not to, a flash of light.</summary>
    private static GameObject Hit(string name, Color color, int sparks, float size, float speed, bool light = true)
    {
        var go = Root(name, 0.6f, out var t);
        Burst(t, "Sparks", sparks, color, color.WithAlpha(0f), speed, 0.3f, size, ParticleShape.Sphere, 0f, 1f, 2f, 0.2f);
        // The pop grows with the spark size, so one argument sets both: 0.12 gives a pop of 0.264.
        // Mixing in 40% white makes it paler than the sparks around it.
        Flash(t, ModelKit.Sphere, Color.Lerp(color, Color.white, 0.4f).WithAlpha(0.6f), new Vector3(size * 2.2f), 0.08f, 1.8f);
        if (light)
            Lamp(t, color, 1.6f, 3f, 0.12f);
        return go;
    }

    /// <summary>A fireball: a white-hot flash, flame, a ring of smoke, debris and a blast of light.</summary>
    private static GameObject Explosion(string name, float scale, string? sound)
    {
        // The scale changes sizes, speeds, particle counts and the lamp's reach, but not the
        // durations, so a small blast takes as long as a big one. Counts are cut to whole numbers:
        // at 0.75 the flame has 45 particles and the smoke 13, from 13.5.
        var go = Root(name, 2f, out var t);
        Flash(t, ModelKit.Sphere, new Color(1f, 0.9f, 0.55f, 0.85f), new Vector3(1.2f * scale), 0.18f, 3f);
        // A flat disc that widens with scale while its height stays 0.05.
        Flash(t, ModelKit.Cylinder, new Color(1f, 0.65f, 0.25f, 0.5f), new Vector3(2.4f * scale, 0.05f, 2.4f * scale), 0.3f, 3f);
        Burst(t, "Flame", (int)(60 * scale), Fire, FireEnd, 6f * scale, 0.6f, 0.9f * scale, ParticleShape.Hemisphere, 0f, 0f, 3f, 1.8f, smoky: true);
        Burst(t, "Core", (int)(20 * scale), new Color(1f, 0.95f, 0.6f), new Color(1f, 0.6f, 0.1f, 0f), 3f * scale, 0.35f, 0.6f * scale, ParticleShape.Sphere, 0f, 0f, 3f, 1.5f, smoky: true);
        Burst(t, "Smoke", (int)(18 * scale), new Color(0.58f, 0.55f, 0.52f, 0.7f), new Color(0.45f, 0.45f, 0.45f, 0f), 2.8f * scale, 1.3f, 1f * scale, ParticleShape.Hemisphere, 0f, -0.15f, 2f, 2.4f, smoky: true);
        // Debris pieces keep the size 0.12 at every scale; only their number and speed change.
        Burst(t, "Debris", (int)(16 * scale), new Color(0.25f, 0.2f, 0.18f), new Color(0.25f, 0.2f, 0.18f, 0f), 8f * scale, 0.9f, 0.12f, ParticleShape.Hemisphere, 0f, 1.5f, 0.5f, 0.8f, smoky: true);
        Lamp(t, new Color(1f, 0.6f, 0.25f), 2.5f, 10f * scale, 0.45f, new Vector3(0, 0.8f, 0));
        // A null sound adds no EffectSound at all, which is how ImpactBlast stays silent.
        if (sound != null)
            go.AddComponent<EffectSound>().clip = sound;
        return go;
    }

    /// <summary>A column of light and rising rings where a character appears.</summary>
    private static GameObject SpawnColumn()
    {
        var go = Root(Spawn, 1.4f, out var t, follow: true);
        var color = new Color(0.55f, 0.9f, 1f);
        Flash(t, ModelKit.Cylinder, color.WithAlpha(0.16f), new Vector3(1f, 2.6f, 1f), 0.7f, 1.3f, new Vector3(0, 1.3f, 0));
        Flash(t, ModelKit.Cylinder, color.WithAlpha(0.45f), new Vector3(1.6f, 0.04f, 1.6f), 0.4f, 2.2f, new Vector3(0, 0.05f, 0));
        var rise = Burst(t, "Rise", 40, color, color.WithAlpha(0f), 2.5f, 0.9f, 0.16f, ParticleShape.Cone, 12f, -0.5f, 0f, 0.3f);
        // The cone opens along +Z, as Muzzle uses it, so it is turned by -90 degrees about X to
        // make the particles rise.
        rise.transform.localRotation = Quat.Euler(-90f, 0f, 0f);
        // Burst has no argument for the radius, so it is set on the returned particles; it spreads
        // the start points around the character instead of at one spot.
        rise.shapeRadius = 0.6f;
        Lamp(t, color, 1.5f, 5f, 0.9f, new Vector3(0, 1f, 0));
        go.AddComponent<EffectSound>().clip = "sfx_spawn";
        return go;
    }

    private static GameObject DeathPuff()
    {
        // Unlike SpawnColumn, this has no lamp or EffectSound, and leaves follow at false.
        var go = Root(Death, 1.6f, out var t);
        Burst(t, "Puff", 30, new Color(0.75f, 0.72f, 0.8f, 0.8f), new Color(0.6f, 0.6f, 0.65f, 0f), 2.2f, 1.1f, 0.5f, ParticleShape.Sphere, 0f, -0.2f, 2.5f, 2.5f, smoky: true);
        Burst(t, "Stars", 12, new Color(1f, 0.95f, 0.5f), new Color(1f, 0.8f, 0.2f, 0f), 3f, 0.7f, 0.14f, ParticleShape.Hemisphere, 0f, 0.5f, 1f, 0.4f);
        return go;
    }

    /// <summary>Motes of the item's colour spiralling up the taker, who carries the glow with it.</summary>
    private static GameObject PowerUp(string name, Color color)
    {
        var go = Root(name, 1.2f, out var t, follow: true);
        var rise = Burst(t, "Motes", 30, color, color.WithAlpha(0f), 1.8f, 0.9f, 0.14f, ParticleShape.Cone, 20f, -0.4f, 0.5f, 0.3f);
        rise.transform.localRotation = Quat.Euler(-90f, 0f, 0f);
        // Starts the motes 0.8 below the effect's origin so that they climb past the taker's body.
        // SpawnColumn needs no such shift, as its rings and column are placed upward from the
        // origin.
        rise.transform.localPosition = new Vector3(0, -0.8f, 0);
        rise.shapeRadius = 0.45f;
        Flash(t, ModelKit.Sphere, color.WithAlpha(0.45f), new Vector3(1.4f, 2f, 1.4f), 0.45f, 1.5f);
        Lamp(t, color, 2.5f, 5f, 0.8f);
        return go;
    }
}
