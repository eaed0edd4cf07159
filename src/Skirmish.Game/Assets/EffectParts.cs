using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Characters.Models;

namespace Skirmish.Game.Assets;

/// <summary>A glowing shape that swells and is gone within <see cref="duration"/> (flashes, rings, beams).</summary>
public sealed class FlashPulse : Behaviour
{
    public float duration = 0.12f;
    public float grow = 2.5f;
    private Vector3 size;
    private float age;

    public override void Awake() => size = transform.localScale;

    public override void Update()
    {
        age += Time.deltaTime;
        float t = duration > 0f ? age / duration : 1f;
        if (t >= 1f)
        {
            gameObject.SetActive(false);
            return;
        }
        transform.localScale = size * (1f + (grow - 1f) * t) * (1f - 0.5f * t);
    }
}

/// <summary>A light that fades to nothing over <see cref="duration"/>.</summary>
public sealed class LightFade : Behaviour
{
    public float duration = 0.2f;
    private Light? lamp;
    private float start;
    private float age;

    public override void Awake()
    {
        lamp = GetComponent<Light>();
        start = lamp?.intensity ?? 0f;
    }

    public override void Update()
    {
        if (lamp == null)
            return;
        age += Time.deltaTime;
        float t = duration > 0f ? Math.Clamp(age / duration, 0f, 1f) : 1f;
        lamp.intensity = start * (1f - t) * (1f - t);
        if (t >= 1f)
            lamp.enabled = false;
    }
}

/// <summary>Plays a named sound once where the effect starts.</summary>
public sealed class EffectSound : Behaviour
{
    public string clip = "";

    public override void Start() => CombatSounds.Play(clip, transform.position);
}

/// <summary>Turns and bobs a floating item so it catches the eye.</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 90f;
    public float bobHeight = 0.12f;
    public float bobRate = 1.6f;
    private Vector3 rest;
    private float phase;

    public override void Awake()
    {
        rest = transform.localPosition;
        phase = Engine.Random.Range(0f, MathF.Tau);
    }

    public override void Update()
    {
        phase += Time.deltaTime * bobRate * MathF.Tau;
        transform.localPosition = rest + new Vector3(0f, MathF.Sin(phase) * bobHeight, 0f);
        transform.localRotation = Quat.Euler(0f, Time.time * degreesPerSecond, 0f);
    }
}

/// <summary>The shapes and materials effects, projectiles and world items are made of.</summary>
internal static class EffectParts
{
    private static readonly Lazy<Material> smoke = new(static () => new Material("Smoke")
    {
        mainTexture = Texture2D.CreateSoftDisc(32, 0.05f),
        renderMode = RenderMode.Transparent,
        lit = false,
    });
    private static readonly Dictionary<Color, Material> glows = [];
    private static readonly Dictionary<Color, Material> sheer = [];

    /// <summary>Unlit, self-lit colour: reads the same in shade and sun.</summary>
    public static Material Glow(Color c)
    {
        // Effects may be made on several threads at once (tests); each colour's material once.
        lock (glows)
        {
            if (!glows.TryGetValue(c, out var m))
                glows[c] = m = new Material("Glow") { color = c, emissionColor = c, lit = false };
            return m;
        }
    }

    /// <summary>
    /// See-through colour laid over what is behind it (beams, bubbles, flashes). Blended rather
    /// than added: added light burns to white on a bright, sunny map.
    /// </summary>
    public static Material Sheer(Color c)
    {
        lock (sheer)
        {
            if (!sheer.TryGetValue(c, out var m))
                sheer[c] = m = new Material("Sheer") { color = c, emissionColor = c, lit = false, renderMode = RenderMode.Transparent, doubleSided = true };
            return m;
        }
    }

    /// <summary>Soft puffs blended over the scene (not added), so smoke reads grey and flame orange, not white.</summary>
    public static Material Smoke => smoke.Value;

    public static GameObject Child(string name, Transform parent, Vector3? at = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        if (at is { } p)
            go.transform.localPosition = p;
        return go;
    }

    /// <summary>A one-shot burst the effect starts.</summary>
    public static ParticleSystem Burst(Transform parent, string name, int count, Color start, Color end, float speed, float life, float size,
        ParticleShape shape = ParticleShape.Sphere, float angle = 25f, float gravity = 0f, float drag = 0f, float endSize = 0.2f, bool smoky = false)
    {
        var ps = Child(name, parent).AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 0.05f;
        ps.rateOverTime = 0f;
        ps.bursts.Add(new ParticleBurst(0f, count));
        ps.shape = shape;
        ps.shapeAngle = angle;
        ps.shapeRadius = 0.05f;
        ps.startColor = start;
        ps.endColor = end;
        ps.startSpeed = speed;
        ps.startLifetime = life;
        ps.startSize = size;
        ps.endSizeMultiplier = endSize;
        ps.gravityModifier = gravity;
        ps.drag = drag;
        ps.maxParticles = Math.Max(count, 8);
        if (smoky)
            ps.material = Smoke;
        return ps;
    }

    /// <summary>A steady stream (trails of smoke, sparkles over an item).</summary>
    public static ParticleSystem Stream(Transform parent, string name, float rate, Color start, Color end, float speed, float life, float size,
        ParticleShape shape = ParticleShape.Sphere, float gravity = 0f, float endSize = 0.3f, bool smoky = false)
    {
        var ps = Child(name, parent).AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.rateOverTime = rate;
        ps.shape = shape;
        ps.shapeRadius = 0.1f;
        ps.startColor = start;
        ps.endColor = end;
        ps.startSpeed = speed;
        ps.startLifetime = life;
        ps.startSize = size;
        ps.endSizeMultiplier = endSize;
        ps.gravityModifier = gravity;
        ps.maxParticles = (int)MathF.Ceiling(rate * life) + 4;
        if (smoky)
            ps.material = Smoke;
        return ps;
    }

    public static FlashPulse Flash(Transform parent, Mesh mesh, Color color, Vector3 size, float duration, float grow = 2.5f, Vector3? at = null)
    {
        var go = ModelKit.Part("Flash", parent, mesh, Sheer(color), at ?? Vector3.Zero, size);
        var pulse = go.AddComponent<FlashPulse>();
        pulse.duration = duration;
        pulse.grow = grow;
        return pulse;
    }

    public static Light Lamp(Transform parent, Color color, float intensity, float range, float fade = 0f, Vector3? at = null)
    {
        var go = Child("Light", parent, at);
        var lamp = go.AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.color = color;
        lamp.intensity = intensity;
        lamp.range = range;
        if (fade > 0f)
            go.AddComponent<LightFade>().duration = fade;
        return lamp;
    }

    public static TrailRenderer Trail(GameObject on, Color color, float time, float width)
    {
        var trail = on.AddComponent<TrailRenderer>();
        trail.startColor = color;
        trail.endColor = color.WithAlpha(0f);
        trail.time = time;
        trail.startWidth = width;
        trail.endWidth = width * 0.2f;
        trail.minVertexDistance = 0.05f;
        return trail;
    }
}
