/*
 * Moves in a straight line each frame and, once its life is spent or it reaches ground height,
 * leaves a separate burst object with sound behind and destroys itself.
 */
using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.App.Demo;

/// <summary>Flies straight, then bursts into sparks after a short life.</summary>
public sealed class Projectile : Behaviour
{
    public Vector3 velocity { get; set; }
    public float life { get; set; } = 0.9f;
    public AudioClip? impact { get; set; }
    public Color color { get; set; } = Color.white;

    public override void Update()
    {
        transform.position += velocity * Time.deltaTime;
        life -= Time.deltaTime;
        if (life > 0 && transform.position.Y > 0)
            return;
        // The sparks need an object of their own, since this one is destroyed in the same call.
        var burst = new GameObject("Impact");
        burst.transform.position = transform.position;
        var ps = burst.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.1f;
        ps.rateOverTime = 0;
        ps.bursts.Add(new ParticleBurst(0f, 24));
        ps.shape = ParticleShape.Sphere;
        ps.startSpeed = 4f;
        ps.startLifetime = 0.5f;
        ps.startSize = 0.35f;
        ps.startColor = color;
        ps.gravityModifier = 0.6f;
        ps.endSizeMultiplier = 0.2f;
        AudioSource.PlayClipAtPoint(impact, transform.position, 0.35f);
        // Twice the 0.5 s particle lifetime, so the sparks finish first.
        Destroy(burst, 1f);
        Destroy(gameObject);
    }
}
