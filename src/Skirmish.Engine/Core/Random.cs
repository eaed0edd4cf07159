using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// The engine's seedable random source (xorshift128), and the one source of the game's chance:
/// after <see cref="InitState"/> with the same seed, every draw repeats exactly. Outside the
/// engine, where System.Random is also in scope, bring it in with
/// <c>global using Random = Skirmish.Engine.Random;</c>.
/// </summary>
public static class Random
{
    /// <summary>One stream's state; a world reset keeps the stream going.</summary>
    internal sealed class State
    {
        public uint s0, s1, s2, s3;
        public int seed;

        // Unseeded runs differ; the seed they got is in <see cref="seed"/> to replay one.
        public State() => Init(Environment.TickCount ^ Environment.ProcessId ^ Interlocked.Increment(ref streams));

        public void Init(int seed)
        {
            this.seed = seed;
            // Spread the seed over the state so nearby seeds give unrelated streams.
            ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
            s0 = Mix(ref z);
            s1 = Mix(ref z);
            s2 = Mix(ref z);
            s3 = Mix(ref z);
            if ((s0 | s1 | s2 | s3) == 0)
                s0 = 1;
        }

        public uint Next()
        {
            uint t = s0 ^ (s0 << 11);
            s0 = s1;
            s1 = s2;
            s2 = s3;
            s3 = s3 ^ (s3 >> 19) ^ t ^ (t >> 8);
            return s3;
        }
    }

    private static int streams;

    /// <summary>The seed the current stream started from.</summary>
    public static int seed => World.Current.settings.random.seed;

    public static void InitState(int seed) => World.Current.settings.random.Init(seed);

    private static uint Mix(ref ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        ulong x = z;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return (uint)(x ^ (x >> 31));
    }

    private static uint Next() => World.Current.settings.random.Next();

    /// <summary>An integer in [min, max); min when max &lt;= min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
            return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(Next() % span));
    }

    /// <summary>An integer in [min, max); min when max &lt;= min. Covers spans too wide for an int (large weight totals).</summary>
    public static long Range(long min, long max)
    {
        if (max <= min)
            return min;
        ulong span = unchecked((ulong)(max - min));
        var state = World.Current.settings.random;
        ulong r = ((ulong)state.Next() << 32) | state.Next();
        return unchecked(min + (long)(r % span));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => (Next() >> 8) / (float)((1 << 24) - 1);

    public static Vector3 insideUnitSphere
    {
        get
        {
            Vector3 p;
            do
                p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            while (p.LengthSquared() > 1f);
            return p;
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            Vector2 p;
            do
                p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            while (p.LengthSquared() > 1f);
            return p;
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var p = insideUnitSphere;
                float l = p.Length();
                if (l > 1e-4f)
                    return p / l;
            }
        }
    }

    /// <summary>A uniformly distributed rotation.</summary>
    public static Quaternion rotation
    {
        get
        {
            float u1 = value, u2 = value * MathF.Tau, u3 = value * MathF.Tau;
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
        }
    }
}
