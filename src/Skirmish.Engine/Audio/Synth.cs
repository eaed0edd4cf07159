/*
 * Builds sound effects in memory by filling float arrays and wrapping them as clips. Sweep and
 * Noise generate samples one at a time, each shaped by an Envelope, and Tone is a Sweep whose two
 * frequencies are equal. Mix and Sequence combine finished clips, and the named effects are fixed
 * recipes over these. Generated and combined samples alike leave through Finish, which clamps
 * them. Random values come from seeded generators, so equal arguments repeat the same sound.
 */
namespace Skirmish.Engine;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>Attack-decay-sustain-release in seconds; sustain is a level 0..1.</summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    public static Envelope Pluck => new(0.002f, 0.08f, 0.0f, 0.02f);
    public static Envelope Hit => new(0.001f, 0.05f, 0.25f, 0.15f);
    public static Envelope Pad => new(0.05f, 0.1f, 0.8f, 0.2f);

    /// <summary>Level at <paramref name="t"/> seconds into a sound lasting <paramref name="duration"/>.</summary>
    public float At(float t, float duration)
    {
        // Zero attack or decay is fine: its branch is then never entered, so nothing divides by
        // zero.
        if (t < 0 || t > duration)
            return 0f;
        float level;
        if (t < attack)
            level = t / attack;
        else if (t < attack + decay)
            level = 1f - (1f - sustain) * (t - attack) / decay;
        else
            level = sustain;
        // Release scales whatever level the earlier stages gave, so it may overlap them in a short
        // sound. With Hit over 0.5 s, release starts at 0.35 s, and at 0.425 s the level is 0.25 *
        // 0.5 = 0.125.
        float releaseStart = duration - release;
        if (release > 0 && t > releaseStart)
            level *= MathF.Max(0f, (duration - t) / release);
        return level;
    }
}

/// <summary>
/// Procedural sound effects: tones, noise, sweeps and their mixes, as mono clips at 44.1 kHz.
/// Output is always within -1..1.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static AudioClip Tone(float frequency, float duration, Waveform wave = Waveform.Sine, float volume = 0.5f, Envelope? envelope = null, string name = "tone")
        => Sweep(frequency, frequency, duration, wave, volume, envelope, name);

    /// <summary>Frequency glides exponentially from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public static AudioClip Sweep(float from, float to, float duration, Waveform wave = Waveform.Sine, float volume = 0.5f, Envelope? envelope = null, string name = "sweep")
    {
        // Capping the release at a quarter of the duration leaves very short tones some body
        // before the fade.
        var env = envelope ?? new Envelope(0.005f, 0.02f, 1f, MathF.Min(0.05f, duration / 4));
        int n = Frames(duration);
        var s = new float[n];
        double phase = 0;
        var rng = new System.Random(unchecked((int)(from * 1000 + to)));
        // The 1 Hz floor keeps the ratio hi / lo finite and positive for zero or negative input.
        float lo = MathF.Max(1f, from), hi = MathF.Max(1f, to);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            // Equal steps in time multiply the frequency equally: 180 to 50 Hz passes about 95 Hz
            // halfway, not 115. A single frame stays at lo, avoiding a division by zero.
            float f = lo * MathF.Pow(hi / lo, n > 1 ? (float)i / (n - 1) : 0);
            // Phase is summed in cycles rather than computed as f * t, so the wave stays
            // continuous while the frequency changes.
            phase += f / SampleRate;
            s[i] = Wave(wave, phase, rng) * volume * env.At(t, duration);
        }
        return Finish(name, s);
    }

    /// <summary>White noise through a one-pole low-pass at <paramref name="cutoff"/> Hz (lower is duller).</summary>
    public static AudioClip Noise(float duration, float volume = 0.5f, Envelope? envelope = null, float cutoff = 8000f, int seed = 1, string name = "noise")
    {
        var env = envelope ?? Envelope.Hit;
        int n = Frames(duration);
        var s = new float[n];
        var rng = new System.Random(seed);
        float k = LowPassFactor(cutoff), y = 0;
        for (int i = 0; i < n; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1);
            // Moves y a fraction k of the way towards each new random value; a smaller k smooths
            // more.
            y += k * (x - y);
            s[i] = y * volume * env.At((float)i / SampleRate, duration);
        }
        // A low cutoff quietens filtered noise; bring it back to the asked-for level.
        Normalize(s, volume);
        return Finish(name, s);
    }

    /// <summary>Sums clips sample by sample (mono), then limits to -1..1.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        // The result is as long as the longest clip, and shorter ones simply stop adding. No clips
        // gives an empty array.
        int n = clips.Length == 0 ? 0 : clips.Max(c => c.samples);
        var s = new float[n];
        foreach (var c in clips)
        {
            var src = c.Samples;
            // Stepping by the channel count takes the first channel of each frame. Nothing is
            // resampled, so inputs need SampleRate to keep their pitch.
            for (int i = 0; i < c.samples; i++)
                s[i] += src[i * c.channels];
        }
        return Finish(name, s);
    }

    /// <summary>Plays clips one after another (mono).</summary>
    public static AudioClip Sequence(string name, params AudioClip[] clips)
    {
        var s = new List<float>();
        foreach (var c in clips)
        {
            var src = c.Samples;
            for (int i = 0; i < c.samples; i++)
                s.Add(src[i * c.channels]);
        }
        return Finish(name, s.ToArray());
    }

    /// <summary>
    /// The layers can add up to 0.9 + 0.7 = 1.6, so loud peaks rely on the clamp in Finish.
    /// </summary>
    public static AudioClip Gunshot(int seed = 1) => Mix("gunshot",
        Noise(0.22f, 0.9f, new Envelope(0.001f, 0.04f, 0.3f, 0.16f), 6000f, seed),
        Sweep(180f, 50f, 0.16f, Waveform.Sine, 0.7f, new Envelope(0.001f, 0.05f, 0.4f, 0.1f)));

    /// <summary>
    /// The noise finishes its decay at 0.255 s and starts releasing at 0.3 s, so most of its length
    /// is fade-out.
    /// </summary>
    public static AudioClip Explosion(int seed = 2) => Mix("explosion",
        Noise(1.1f, 0.95f, new Envelope(0.005f, 0.25f, 0.35f, 0.8f), 900f, seed),
        Sweep(90f, 30f, 0.8f, Waveform.Sine, 0.8f, new Envelope(0.002f, 0.2f, 0.5f, 0.5f)));

    public static AudioClip Footstep(int seed = 3) => Noise(0.09f, 0.5f, new Envelope(0.002f, 0.03f, 0.2f, 0.05f), 1200f, seed, "footstep");

    /// <summary>
    /// Each tone's release reaches zero at its end, so the join has no jump in level. The first is
    /// cut at 0.07 s, before Pluck's decay would finish at 0.082 s.
    /// </summary>
    public static AudioClip Pickup() => Sequence("pickup",
        Tone(660f, 0.07f, Waveform.Square, 0.25f, Envelope.Pluck),
        Tone(990f, 0.12f, Waveform.Square, 0.25f, Envelope.Pluck));

    public static AudioClip Click() => Tone(1800f, 0.03f, Waveform.Triangle, 0.4f, new Envelope(0.001f, 0.02f, 0f, 0.005f), "click");

    private static float Wave(Waveform w, double phase, System.Random rng)
    {
        // Keeps only the fraction of the cycle, 0 up to 1. The triangle, for example, goes from -1
        // at 0 through 0 at 0.25 to 1 at 0.5, then back down.
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Waveform.Sine => (float)Math.Sin(p * 2 * Math.PI),
            Waveform.Square => p < 0.5 ? 1f : -1f,
            Waveform.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Waveform.Saw => (float)(2 * p - 1),
            _ => (float)(rng.NextDouble() * 2 - 1),
        };
    }

    /// <summary>
    /// Truncates to whole frames, 0.5 s giving 22050, and returns at least 1, so a zero or negative
    /// duration still yields a buffer.
    /// </summary>
    private static int Frames(float duration) => Math.Max(1, (int)(MathF.Max(0f, duration) * SampleRate));

    /// <summary>
    /// The result lies between 0 and 1, which keeps the filter stable: about 0.53 at 8000 Hz and
    /// 0.11 at 900 Hz.
    /// </summary>
    private static float LowPassFactor(float cutoff)
    {
        float rc = 1f / (2 * MathF.PI * MathF.Max(1f, cutoff));
        float dt = 1f / SampleRate;
        return dt / (rc + dt);
    }

    private static void Normalize(float[] s, float target)
    {
        float peak = 0;
        foreach (float v in s)
            peak = MathF.Max(peak, MathF.Abs(v));
        // Near-silent input is left alone, as dividing by a tiny peak would blow it up. Otherwise
        // a peak of 0.3 with target 0.9 is scaled by 3.
        if (peak > 1e-6f)
        {
            float g = MathF.Min(1f, target) / peak;
            for (int i = 0; i < s.Length; i++)
                s[i] *= g;
        }
    }

    /// <summary>
    /// Clamps the given array in place, so callers hand over one they built themselves.
    /// </summary>
    private static AudioClip Finish(string name, float[] s)
    {
        // Soft limit so mixes never clip.
        for (int i = 0; i < s.Length; i++)
            s[i] = Math.Clamp(s[i], -1f, 1f);
        return AudioClip.Create(name, s, 1, SampleRate);
    }
}
