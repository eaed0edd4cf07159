/*
 * Keeps a pool of live particles that moves forward once per frame and is turned into quads for
 * each camera that asks. Play, Stop and Pause only set flags; Update reads them, spawns what the
 * rate and bursts owe, then ages and moves the pool. Build only reads the pool, so several cameras
 * can draw the same state. Registration with the render system's effects list follows OnEnable and
 * OnDisable. Emission and simulation share the particle array and its live count, which Spawn
 * raises and Simulate lowers.
 */
using System.Numerics;

namespace Skirmish.Engine;

public enum ParticleShape { Cone, Sphere, Hemisphere, Point }

/// <summary>Emit <see cref="count"/> particles at <see cref="time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>
/// Small camera-facing particles for muzzle flashes, impacts, explosions and dust: a rate and
/// bursts per cycle, speed, lifetime, size and colour over life, gravity. Simulated in world
/// space, drawn as one mesh per material.
/// </summary>
public sealed class ParticleSystem : Behaviour, IDynamicDrawable
{
    /// <summary>
    /// A struct held in one array, so code that changes a particle in place must take it by ref,
    /// not copy it.
    /// </summary>
    private struct Particle
    {
        public Vector3 position, velocity;
        public float age, lifetime, size, rotation, spin;
        public Color color;
    }

    private static readonly Lazy<Material> defaultMaterial = new(() => new Material("Particle")
    {
        mainTexture = Texture2D.CreateSoftDisc(32, 0.1f),
        renderMode = RenderMode.Additive,
        lit = false,
    });
    private readonly System.Random rng = new();
    /// <summary>
    /// Live particles fill slots 0 to count - 1 in no lasting order; slots beyond that hold stale
    /// data.
    /// </summary>
    private Particle[] particles = new Particle[64];
    private int count;
    /// <summary>
    /// emitDebt carries the fraction of a particle still owed between frames. burstsDoneUpTo is the
    /// cycle time up to which bursts have fired; -1 lets a burst at time 0 count as still due.
    /// </summary>
    private float cycleTime, emitDebt, burstsDoneUpTo = -1f;
    private bool playing, emitting, paused, autoPlayed;

    public float duration { get; set; } = 5f;
    public bool loop { get; set; } = true;
    public bool playOnAwake { get; set; } = true;
    public float startLifetime { get; set; } = 1f;
    public float startSpeed { get; set; } = 5f;
    public float startSize { get; set; } = 0.3f;
    public Color startColor { get; set; } = Color.white;
    /// <summary>0..1: how far each particle's speed, lifetime and size may fall below the start value.</summary>
    public float randomness { get; set; } = 0.3f;
    /// <summary>Multiple of gravity (9.81 m/s² down).</summary>
    public float gravityModifier { get; set; }
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime { get; set; } = 10f;
    public List<ParticleBurst> bursts { get; } = new();
    public ParticleShape shape { get; set; } = ParticleShape.Cone;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float shapeAngle { get; set; } = 25f;
    /// <summary>
    /// Distance from the origin along each particle's own direction, so a sphere emits from its
    /// surface, not its volume. Point ignores it.
    /// </summary>
    public float shapeRadius { get; set; } = 0.1f;
    /// <summary>Size multiplier reached at the end of life (1 keeps the size).</summary>
    public float endSizeMultiplier { get; set; } = 1f;
    /// <summary>Colour multiplier reached at the end of life (default fades out).</summary>
    public Color endColor { get; set; } = new(1, 1, 1, 0);
    /// <summary>Speed lost per second, 0..1 (air drag).</summary>
    public float drag { get; set; }
    /// <summary>
    /// Spawns beyond this many live particles are dropped, not queued.
    /// </summary>
    public int maxParticles { get; set; } = 1000;
    public Material material { get; set; } = DefaultMaterial;

    public static Material DefaultMaterial => defaultMaterial.Value;

    /// <summary>Started and not stopped (particles may also still be alive after a stop).</summary>
    public bool isPlaying => playing && !paused;
    public bool isPaused => paused;
    public bool isStopped => !playing && count == 0;
    public bool isEmitting => playing && emitting && !paused;
    /// <summary>Playing or with live particles.</summary>
    public bool IsAlive() => playing || count > 0;
    public int particleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    /// <summary>
    /// Resumes if paused, leaving the cycle where it was. Otherwise a system that is not playing
    /// starts a new cycle, and one already playing carries on without a restart. Live particles are
    /// kept in every case.
    /// </summary>
    public void Play()
    {
        if (paused)
        {
            paused = false;
            return;
        }
        if (!playing)
        {
            cycleTime = 0;
            emitDebt = 0;
            burstsDoneUpTo = -1f;
        }
        playing = true;
        emitting = true;
    }

    /// <summary>Stops emitting; live particles finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitting = false;
        paused = false;
        if (clear)
            Clear();
    }

    public void Pause() => paused = true;

    /// <summary>
    /// Dropping the count is enough: Spawn overwrites whole slots, and the array keeps its size for
    /// reuse.
    /// </summary>
    public void Clear() => count = 0;

    /// <summary>
    /// Works whether or not the system is playing; Update still moves the particles after a stop.
    /// </summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++)
            Spawn();
    }

    public override void OnEnable()
    {
        RenderSystem.Add(RenderSystem.Current.effects, this);
        // autoPlayed limits this to the first enable, so disabling and enabling again does not
        // restart the effect.
        if (playOnAwake && !autoPlayed)
        {
            autoPlayed = true;
            Play();
        }
    }

    public override void OnDisable() => RenderSystem.Current.effects.Remove(this);

    public override void Update()
    {
        if (paused)
            return;
        float dt = Time.deltaTime;
        if (playing && emitting)
        {
            cycleTime += dt;
            emitDebt += rateOverTime * dt;
            // At rate 10 and 0.016 s frames the debt grows by 0.16; the seventh frame reaches
            // 1.12, emits one and keeps 0.12. Without the carry, low rates would never emit.
            int n = (int)emitDebt;
            emitDebt -= n;
            Emit(n);
            // Capped at the cycle's end so the time past it is handled by the wrap below.
            float upTo = MathF.Min(cycleTime, duration);
            EmitBursts(burstsDoneUpTo, upTo);
            burstsDoneUpTo = upTo;
            if (cycleTime >= duration)
            {
                if (loop)
                {
                    // Keeps the overshoot so the rhythm does not drift. With duration 5, going
                    // from 4.99 to 5.01 fires bursts up to 5, then restarts at 0.01 and fires
                    // those from 0 to 0.01.
                    cycleTime -= duration;
                    EmitBursts(-1f, cycleTime);
                    burstsDoneUpTo = cycleTime;
                }
                else
                {
                    emitting = false;
                    playing = false;
                }
            }
        }
        // Runs even when not playing, so particles left after a stop live out their time.
        Simulate(dt);
    }

    /// <summary>
    /// The start is exclusive and the end inclusive, so back-to-back calls fire a burst on the
    /// boundary once.
    /// </summary>
    private void EmitBursts(float after, float upTo)
    {
        foreach (var b in bursts)
            if (b.time > after && b.time <= upTo)
                Emit(b.count);
    }

    private void Simulate(float dt)
    {
        var gravity = new Vector3(0, -9.81f * gravityModifier, 0);
        // Clamped at zero so strong drag or a long frame halts a particle instead of reversing it.
        float keep = MathF.Max(0f, 1f - drag * dt);
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // Fills the gap with the last live particle. The index stays put because the moved
                // particle has not been updated yet this frame.
                particles[i] = particles[--count];
                continue;
            }
            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
            i++;
        }
    }

    private void Spawn()
    {
        if (count >= maxParticles)
            return;
        // Doubles from 64 up to the cap: 128, 256, 512, then 1000 by default.
        if (count == particles.Length)
            Array.Resize(ref particles, Math.Min(maxParticles, particles.Length * 2));
        // With randomness 0.3 this gives a factor between 0.7 and 1, drawn separately for speed,
        // lifetime and size. The lifetime floor of 0.01 keeps Build from dividing by zero.
        float Jitter() => 1f - randomness * (float)rng.NextDouble();
        Vector3 dir = Direction();
        Vector3 local = shape == ParticleShape.Point ? Vector3.Zero : dir * shapeRadius;
        particles[count++] = new Particle
        {
            position = transform.TransformPoint(local),
            velocity = transform.TransformDirection(dir) * startSpeed * Jitter(),
            lifetime = MathF.Max(0.01f, startLifetime * Jitter()),
            size = startSize * Jitter(),
            color = startColor,
            rotation = (float)(rng.NextDouble() * MathF.Tau),
            spin = (float)(rng.NextDouble() - 0.5) * 2f,
        };
    }

    private Vector3 Direction()
    {
        switch (shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Point:
                return RandomUnit();
            // Folds the lower half up, so this shape opens along local +Y, unlike the cone.
            case ParticleShape.Hemisphere:
                var h = RandomUnit();
                return new Vector3(h.X, MathF.Abs(h.Y), h.Z);
            // The square root offsets the crowding of directions near the axis: a draw of 0.25 at
            // 25 degrees gives 12.5, not 6.25.
            default:
                // Cone around local +Z.
                float a = shapeAngle * MathF.PI / 180f * MathF.Sqrt((float)rng.NextDouble());
                float phi = (float)(rng.NextDouble() * MathF.Tau);
                return new Vector3(MathF.Sin(a) * MathF.Cos(phi), MathF.Sin(a) * MathF.Sin(phi), MathF.Cos(a));
        }
    }

    /// <summary>
    /// Even z and even angle together cover the sphere evenly, with no bunching at the poles.
    /// </summary>
    private Vector3 RandomUnit()
    {
        float z = (float)(rng.NextDouble() * 2 - 1), phi = (float)(rng.NextDouble() * MathF.Tau);
        float s = MathF.Sqrt(1 - z * z);
        return new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
    }

    int IDynamicDrawable.layer => gameObject.layer;

    void IDynamicDrawable.Build(CameraRenderData data)
    {
        if (count == 0 || material == null)
            return;
        // This geometry is shared by everything using the material, so only append to it.
        var g = data.GetDynamic(material);
        Vector3 right = data.view.right, up = data.view.up;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            // Stays below 1, since Simulate removes particles that reach their lifetime. Halfway
            // through, an end multiplier of 3 gives twice the size.
            float t = p.age / p.lifetime;
            float size = p.size * (1f + (endSizeMultiplier - 1f) * t);
            Color c = p.color * Color.Lerp(Color.white, endColor, t);
            g.AddBillboard(p.position, size * 0.5f, right, up, c, p.rotation);
        }
    }
}
