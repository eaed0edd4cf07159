using Skirmish.Engine;

namespace Skirmish.Game.Characters;

/// <summary>A short-lived local effect (muzzle flash, hit, explosion): plays its particles and sounds, then goes.</summary>
public class EffectEntity : Behaviour
{
    public float lifeTime = 1f;
    /// <summary>The copy follows the transform it was played at.</summary>
    public bool spawnRelateToTransform;

    /// <summary>Plays the effect template named <paramref name="prefabName"/> at <paramref name="at"/>; an unknown name plays nothing.</summary>
    public static EffectEntity? PlayEffect(string? prefabName, Transform at)
    {
        if (string.IsNullOrEmpty(prefabName) || !Templates.TryGet(prefabName, out var template))
            return null;
        return PlayEffect(template, at);
    }

    /// <summary>Off while a headless match plays: nobody sees its effects, and each would be objects made and dropped.</summary>
    public static bool PlayEffects { get => Singletons.Of<EffectSwitch>().on; set => Singletons.Of<EffectSwitch>().on = value; }

    private sealed class EffectSwitch
    {
        public bool on = true;
    }

    public static EffectEntity? PlayEffect(Template template, Transform at)
    {
        if (!PlayEffects)
            return null;
        var go = Instantiate(template, at.position, at.rotation);
        var effect = go.GetComponent<EffectEntity>();
        if (effect != null && effect.spawnRelateToTransform)
            go.transform.SetParent(at, true);
        go.SetActive(true);
        return effect;
    }

    public override void Start()
    {
        foreach (var particles in GetComponentsInChildren<ParticleSystem>())
            particles.Play();
        foreach (var source in GetComponentsInChildren<AudioSource>())
            source.Play();
        Destroy(gameObject, lifeTime);
    }
}
