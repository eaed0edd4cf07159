using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Data;
using static Skirmish.Game.Assets.EffectParts;

namespace Skirmish.Game.Assets;

/// <summary>Plays an effect where its damage entity is used up by a contact (not when its time runs out).</summary>
public sealed class ImpactEffect : Behaviour
{
    public string effect = "";
    private DamageEntity? entity;
    private float born;

    public override void Start()
    {
        entity = GetComponentInParent<DamageEntity>();
        born = Time.time;
    }

    public override void OnDestroy()
    {
        // A contact marks the entity used up before removing it; one whose time ran out explodes instead.
        if (entity == null || !entity.isDead || Time.time - born >= entity.lifeTime - 0.05f)
            return;
        var at = transform;
        EffectEntity.PlayEffect(effect, at);
    }
}

/// <summary>Swings a melee arc's tip across the front of the attacker over the arc's life, drawing its swoosh.</summary>
public sealed class ArcSweep : Behaviour
{
    public float duration = 0.2f;
    public float from = -70f;
    public float to = 70f;
    private float age;

    public override void Update()
    {
        age += Time.deltaTime;
        float t = duration > 0f ? Math.Clamp(age / duration, 0f, 1f) : 1f;
        transform.localRotation = Quat.Euler(0f, from + (to - from) * t, 0f);
    }
}

/// <summary>
/// The look of each damage entity, flying along its +Z: tracers for bullets, specks for
/// pellets, a finned rocket with flame and smoke, a swooshing arc for melee, a long bright
/// trail for the sniper's round. Names the content does not know get a plain glowing bolt.
/// </summary>
public static class DamageVisuals
{
    private static readonly Color Tracer = new(1f, 0.85f, 0.35f);

    public static GameObject? Build(DamageEntityData data)
    {
        var look = new GameObject("Look");
        switch (data.name)
        {
            case "knife_slash": Arc(look, data, new Color(1f, 0.55f, 0.2f, 0.95f), 0.14f); break;
            case "blade_arc": Arc(look, data, new Color(0.4f, 0.95f, 1f, 0.95f), 0.28f); break;
            case "pistol_bullet": Bolt(look, Tracer, 0.06f, 0.35f, 0.08f); break;
            case "rifle_bullet": Bolt(look, new Color(1f, 0.7f, 0.25f), 0.06f, 0.45f, 0.1f); break;
            case "cannon_slug": Bolt(look, new Color(1f, 0.6f, 0.2f), 0.1f, 0.4f, 0.14f); break;
            case "pellet": Bolt(look, new Color(1f, 0.9f, 0.5f), 0.06f, 0.12f, 0.06f); break;
            case "sniper_round": Sniper(look); break;
            case "rocket": Rocket(look); break;
            case "grenade": Grenade(look); break;
            case "plasma_bolt": Plasma(look); break;
            default: Bolt(look, Color.white, Math.Clamp(data.size, 0.05f, 0.3f), 0.2f, 0.1f); break;
        }
        if (!data.relateToAttacker)
            look.AddComponent<ImpactEffect>().effect = data.radius > 0f ? EffectTemplates.ImpactBlast : EffectTemplates.ImpactSpark;
        return look;
    }

    /// <summary>A stretched glowing tracer with a short fading tail.</summary>
    private static void Bolt(GameObject look, Color color, float width, float length, float trail)
    {
        ModelKit.Part("Tracer", look.transform, ModelKit.Capsule, Glow(color), Vector3.Zero, new Vector3(90, 0, 0), new Vector3(width, length / 2f, width));
        ModelKit.Part("Core", look.transform, ModelKit.Capsule, Glow(Color.Lerp(color, Color.white, 0.7f)), Vector3.Zero, new Vector3(90, 0, 0), new Vector3(width * 0.5f, length / 2.2f, width * 0.5f));
        Trail(look, color.WithAlpha(0.8f), trail, width * 1.4f);
    }

    /// <summary>The sniper's round: a white-hot needle and a long red trail that hangs in the air.</summary>
    private static void Sniper(GameObject look)
    {
        var red = new Color(1f, 0.3f, 0.3f);
        ModelKit.Part("Needle", look.transform, ModelKit.Capsule, Glow(new Color(1f, 0.95f, 0.9f)), Vector3.Zero, new Vector3(90, 0, 0), new Vector3(0.07f, 0.4f, 0.07f));
        Trail(look, red.WithAlpha(0.95f), 0.6f, 0.14f);
        Lamp(look.transform, red, 1.5f, 3f);
    }

    private static void Rocket(GameObject look)
    {
        var t = look.transform;
        var olive = ModelKit.Mat("Rocket Body", new Color(0.42f, 0.5f, 0.32f));
        ModelKit.Part("Body", t, ModelKit.Cylinder, olive, Vector3.Zero, new Vector3(90, 0, 0), new Vector3(0.16f, 0.5f, 0.16f));
        ModelKit.Part("Nose", t, ModelKit.Cone, ModelKit.Mat("Rocket Nose", new Color(0.95f, 0.3f, 0.2f)), new Vector3(0, 0, 0.25f), new Vector3(90, 0, 0), new Vector3(0.16f, 0.18f, 0.16f));
        for (int i = 0; i < 4; i++)
        {
            var fin = ModelKit.Part("Fin", t, ModelKit.Box, olive, new Vector3(0, 0, -0.2f), new Vector3(0, 0, i * 90f), new Vector3(0.3f, 0.02f, 0.12f));
            fin.name = "Fin " + i;
        }
        ModelKit.Part("Flame", t, ModelKit.Cone, Glow(new Color(1f, 0.75f, 0.25f)), new Vector3(0, 0, -0.28f), new Vector3(-90, 0, 0), new Vector3(0.14f, 0.3f, 0.14f));
        var smoke = Stream(t, "Smoke", 60f, new Color(0.9f, 0.88f, 0.85f, 0.7f), new Color(0.6f, 0.6f, 0.6f, 0f), 0.3f, 0.7f, 0.22f, ParticleShape.Sphere, -0.05f, 3f, smoky: true);
        smoke.transform.localPosition = new Vector3(0, 0, -0.35f);
        Lamp(t, new Color(1f, 0.6f, 0.25f), 2f, 4f, at: new Vector3(0, 0, -0.35f));
        Trail(look, new Color(1f, 0.6f, 0.2f, 0.6f), 0.15f, 0.14f);
    }

    private static void Grenade(GameObject look)
    {
        var t = look.transform;
        ModelKit.Part("Shell", t, ModelKit.Sphere, ModelKit.Mat("Grenade", new Color(0.3f, 0.42f, 0.22f)), Vector3.Zero, new Vector3(0.26f));
        ModelKit.Part("Band", t, ModelKit.Cylinder, Glow(new Color(1f, 0.85f, 0.2f)), Vector3.Zero, new Vector3(90, 0, 0), new Vector3(0.27f, 0.05f, 0.27f));
        Trail(look, new Color(1f, 0.85f, 0.3f, 0.5f), 0.25f, 0.12f);
    }

    private static void Plasma(GameObject look)
    {
        var green = new Color(0.45f, 1f, 0.55f);
        ModelKit.Part("Orb", look.transform, ModelKit.Sphere, Glow(green), Vector3.Zero, new Vector3(0.22f));
        ModelKit.Part("Halo", look.transform, ModelKit.Sphere, Sheer(green.WithAlpha(0.4f)), Vector3.Zero, new Vector3(0.42f));
        Trail(look, green.WithAlpha(0.8f), 0.18f, 0.2f);
        Lamp(look.transform, green, 1.5f, 3f);
    }

    /// <summary>A crescent swoosh: a tip that sweeps across the front and leaves a fading ribbon, and a pale fan.</summary>
    private static void Arc(GameObject look, DamageEntityData data, Color color, float width)
    {
        float reach = MathF.Max(0.6f, data.size * 0.8f);
        var pivot = EffectParts.Child("Pivot", look.transform, new Vector3(0, 0, -data.spawnForwardOffset));
        var sweep = pivot.AddComponent<ArcSweep>();
        sweep.duration = data.lifeTime * 0.9f;
        var tip = EffectParts.Child("Tip", pivot.transform, new Vector3(0, 0, reach));
        ModelKit.Part("Edge", tip.transform, ModelKit.Capsule, Glow(color.WithAlpha(1f)), Vector3.Zero, new Vector3(0, 0, 90), new Vector3(width * 0.6f, 0.18f, width * 0.6f));
        Trail(tip, color, data.lifeTime * 1.2f, width * 2.2f);
        var mid = EffectParts.Child("Mid", pivot.transform, new Vector3(0, 0, reach * 0.6f));
        Trail(mid, color.WithAlpha(color.a * 0.5f), data.lifeTime, width * 2.5f);
    }
}
