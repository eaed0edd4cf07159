/*
 * Chooses an attack effect from the weapon's animation id and plays it. Fire flattens the
 * direction, then calls Slash for a particle burst without a projectile, or Bolt for one or more
 * flying objects carrying this component. Update moves such a bolt until its life runs out or it
 * nears the ground, then replaces it with Spark or Explosion. Bolts and the explosion flash share
 * one sphere mesh and the materials cached by colour, while each particle effect schedules its own
 * removal.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Data;

namespace Skirmish.App.Demo;

/// <summary>A shot of the models demo: a glowing bolt with a trail, or a rocket that explodes where it ends.</summary>
public sealed class ModelsDemoShot : Behaviour
{
    public Vector3 velocity;
    public float life = 0.5f;
    public bool explodes;
    public Color color = Color.white;

    private static readonly Lazy<Mesh> ball = new(() => Mesh.CreateSphere(0.5f, 10, 7));
    /// <summary>
    /// Shots of the same colour reuse one material, keyed by the hash of the colour in its Color32
    /// form; entries stay for later shots.
    /// </summary>
    private static readonly Dictionary<int, Material> glows = [];

    private static Material GlowOf(Color c)
    {
        int key = ((Color32)c).GetHashCode();
        if (!glows.TryGetValue(key, out var m))
            glows[key] = m = new Material("Shot") { color = c, emissionColor = c, lit = false };
        return m;
    }

    public static void Fire(Vector3 from, Vector3 forward, WeaponData weapon)
    {
        // Shots leave level whatever the tilt of the shooter. A direction with almost no
        // horizontal part can't be normalised, so it falls back to +Z.
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        switch (weapon.weaponAnimId)
        {
            case 1:
                Slash(from, forward, weapon.GetId() == "energy_blade" ? new Color(0.4f, 0.95f, 1f) : new Color(1f, 1f, 1f));
                return;
            // Five bolts fan out at -12, -6, 0, 6 and 12 degrees, each reaching about 20 × 0.22 =
            // 4.4 units.
            case 4:
                for (int i = -2; i <= 2; i++)
                    Bolt(from, Quat.Rotate(Quat.Euler(0, i * 6f, 0), forward) * 20f, 0.22f, new Color(1f, 0.85f, 0.3f), 0.08f, false);
                return;
            // The slowest shot, covering about 5 units in 0.55 s while it sinks, and the only one
            // that explodes.
            case 5:
                Bolt(from, forward * 9f, 0.55f, new Color(1f, 0.45f, 0.1f), 0.18f, true);
                return;
            // The 0.5 s trail outlasts the 0.12 s flight, so the whole path of about 5.4 units
            // stays drawn until the bolt goes.
            case 6:
                Bolt(from, forward * 45f, 0.12f, new Color(1f, 0.3f, 0.3f), 0.1f, false, 0.5f);
                return;
            default:
                Bolt(from, forward * 24f, 0.22f, weapon.weaponAnimId == 3 && weapon.GetId() == "plasma_carbine" ? new Color(0.4f, 1f, 0.55f) : new Color(1f, 0.9f, 0.4f), 0.1f, false);
                return;
        }
    }

    /// <summary>
    /// Size scales the sphere and also sets the trail width, so both stay in proportion.
    /// </summary>
    private static void Bolt(Vector3 from, Vector3 velocity, float life, Color color, float size, bool explodes, float trailTime = 0.15f)
    {
        var go = new GameObject("Shot");
        go.transform.position = from;
        go.transform.localScale = new Vector3(size);
        go.AddComponent<MeshFilter>().sharedMesh = ball.Value;
        go.AddComponent<MeshRenderer>().sharedMaterial = GlowOf(color);
        var trail = go.AddComponent<TrailRenderer>();
        trail.startColor = color;
        // Fades to the same colour at zero alpha, so the tail doesn't shift in hue.
        trail.endColor = color.WithAlpha(0f);
        trail.startWidth = size * 1.6f;
        trail.time = trailTime;
        var shot = go.AddComponent<ModelsDemoShot>();
        shot.velocity = velocity;
        shot.life = life;
        shot.explodes = explodes;
        shot.color = color;
    }

    private static void Slash(Vector3 at, Vector3 forward, Color color)
    {
        var go = new GameObject("Slash");
        go.transform.position = at + forward * 0.3f;
        // The cone has to face along the attack, so the object is turned before it emits.
        go.transform.rotation = Quat.LookRotation(forward, Vector3.UnitY);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.1f;
        // No continuous emission: the 18 particles come from the single burst at time 0.
        ps.rateOverTime = 0;
        ps.bursts.Add(new ParticleBurst(0f, 18));
        ps.shape = ParticleShape.Cone;
        ps.shapeAngle = 50f;
        ps.startSpeed = 3.5f;
        ps.startLifetime = 0.25f;
        ps.startSize = 0.22f;
        ps.startColor = color;
        ps.endColor = color.WithAlpha(0f);
        ps.endSizeMultiplier = 0.2f;
        // Leaves room for the 0.1 s duration and the 0.25 s particle lifetime.
        Destroy(go, 0.6f);
    }

    public override void Update()
    {
        transform.position += velocity * Time.deltaTime;
        // Only rockets fall, at 3 units/s²; the pull is added after the move, so it shows from the
        // next frame.
        if (explodes)
            velocity += new Vector3(0, -3f, 0) * Time.deltaTime;
        life -= Time.deltaTime;
        // Whichever comes first ends the shot: its life running out or its height dropping to
        // 0.05.
        if (life > 0 && transform.position.Y > 0.05f)
            return;
        if (explodes)
            Explosion(transform.position);
        else
            Spark(transform.position, color);
        Destroy(gameObject);
    }

    private static void Spark(Vector3 at, Color color)
    {
        var go = new GameObject("Spark");
        go.transform.position = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.1f;
        ps.rateOverTime = 0;
        ps.bursts.Add(new ParticleBurst(0f, 8));
        ps.shape = ParticleShape.Sphere;
        ps.startSpeed = 2.5f;
        ps.startLifetime = 0.25f;
        ps.startSize = 0.15f;
        ps.startColor = color;
        ps.endSizeMultiplier = 0.2f;
        // Twice the particle lifetime, so the sparks have faded before the object goes.
        Destroy(go, 0.5f);
    }

    /// <summary>A fireball: a bright flash, a burst of flame and a ring of smoke.</summary>
    public static void Explosion(Vector3 at)
    {
        var go = new GameObject("Explosion");
        go.transform.position = at;
        var flame = go.AddComponent<ParticleSystem>();
        flame.loop = false;
        flame.duration = 0.1f;
        flame.rateOverTime = 0;
        flame.bursts.Add(new ParticleBurst(0f, 60));
        flame.shape = ParticleShape.Hemisphere;
        flame.startSpeed = 5f;
        flame.startLifetime = 0.6f;
        flame.startSize = 0.9f;
        flame.drag = 3f;
        flame.startColor = new Color(1f, 0.85f, 0.3f);
        flame.endColor = new Color(0.9f, 0.25f, 0.05f, 0f);
        flame.endSizeMultiplier = 1.8f;

        var smokeGo = new GameObject("Smoke");
        // Smoke and flash are children of the explosion, so destroying the root clears them too.
        smokeGo.transform.SetParent(go.transform, false);
        var smoke = smokeGo.AddComponent<ParticleSystem>();
        smoke.loop = false;
        smoke.duration = 0.1f;
        smoke.rateOverTime = 0;
        // Starts 0.05 s after the flame.
        smoke.bursts.Add(new ParticleBurst(0.05f, 24));
        smoke.shape = ParticleShape.Hemisphere;
        smoke.startSpeed = 2.5f;
        smoke.startLifetime = 1.1f;
        smoke.startSize = 1f;
        smoke.drag = 2f;
        // Negative gravity makes the smoke rise.
        smoke.gravityModifier = -0.15f;
        smoke.startColor = new Color(0.45f, 0.42f, 0.4f, 0.8f);
        smoke.endColor = new Color(0.3f, 0.3f, 0.3f, 0f);
        smoke.endSizeMultiplier = 2.2f;

        var flash = new GameObject("Flash");
        flash.transform.SetParent(go.transform, false);
        flash.AddComponent<MeshFilter>().sharedMesh = ball.Value;
        flash.AddComponent<MeshRenderer>().sharedMaterial = GlowOf(new Color(1f, 0.95f, 0.6f));
        // Scales the flash and destroys it at 0.25 s, well before the root.
        flash.AddComponent<ModelsDemoFlash>();
        // The smoke is the last to finish, at about 0.05 + 1.1 = 1.15 s.
        Destroy(go, 1.6f);
    }
}
