using Skirmish.Engine;

namespace Skirmish.Game.Assets;

/// <summary>
/// The game's music and ambience, made by the synthesiser like its effects and kept: a calm loop for
/// the menu, a driving one for matches (both 16 s, A minor: Am, F, C, G twice) and an outdoor bed of
/// wind and far birds. Each loop ends where it starts, so it repeats without a seam.
/// </summary>
public static class MusicLibrary
{
    public const string MenuTheme = "music_menu";
    public const string MatchTheme = "music_match";
    public const string Outdoors = "ambience_outdoors";

    private const float Bar = 2f;
    private static readonly int[][] Chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
    private static readonly Dictionary<string, AudioClip> made = new(StringComparer.Ordinal);

    public static AudioClip Get(string name)
    {
        lock (made)
            return Made(name);
    }

    private static AudioClip Made(string name)
    {
        if (!made.TryGetValue(name, out var clip))
        {
            clip = name switch
            {
                MenuTheme => Menu(),
                MatchTheme => Match(),
                Outdoors => Ambience(),
                _ => throw new ArgumentException($"no music named '{name}'", nameof(name)),
            };
            made[name] = clip;
        }
        return clip;
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static float[] Data(AudioClip clip)
    {
        var data = new float[clip.samples * clip.channels];
        clip.GetData(data, 0);
        return data;
    }

    private sealed class Track(float seconds)
    {
        public readonly float[] samples = new float[(int)(seconds * Synth.SampleRate)];

        /// <summary>Adds a sound at <paramref name="at"/> seconds; what runs past the end wraps to the start (the loop's seam).</summary>
        public void Add(float at, AudioClip clip)
        {
            var source = Data(clip);
            int start = (int)(at * Synth.SampleRate);
            for (int i = 0; i < clip.samples; i++)
                samples[(start + i) % samples.Length] += source[i * clip.channels];
        }

        public AudioClip Finish(string name, float peak)
        {
            float max = 1e-6f;
            foreach (float s in samples)
                max = MathF.Max(max, MathF.Abs(s));
            float scale = peak / max;
            for (int i = 0; i < samples.Length; i++)
                samples[i] *= scale;
            return AudioClip.Create(name, samples, 1, Synth.SampleRate);
        }
    }

    private static AudioClip Menu()
    {
        var t = new Track(Bar * 8);
        for (int bar = 0; bar < 8; bar++)
        {
            var chord = Chords[bar % 4];
            float at = bar * Bar;
            foreach (int note in chord)
                t.Add(at, Synth.Tone(Hz(note), Bar + 0.4f, Waveform.Triangle, 0.12f, new Envelope(0.5f, 0.3f, 0.7f, 0.8f)));
            t.Add(at, Synth.Tone(Hz(chord[0] - 12), Bar, Waveform.Sine, 0.3f, new Envelope(0.05f, 0.4f, 0.6f, 0.3f)));
            // A slow arpeggio over the pad, up then down.
            int[] pattern = [0, 1, 2, 1, 0, 1, 2, 1];
            for (int i = 0; i < 8; i++)
                t.Add(at + i * 0.25f, Synth.Tone(Hz(chord[pattern[i]] + 12), 0.4f, Waveform.Sine, 0.12f, new Envelope(0.01f, 0.25f, 0.1f, 0.1f)));
        }
        return t.Finish(MenuTheme, 0.6f);
    }

    private static AudioClip Match()
    {
        var t = new Track(Bar * 8);
        var kick = Synth.Sweep(130f, 45f, 0.18f, Waveform.Sine, 0.9f, new Envelope(0.001f, 0.06f, 0.4f, 0.1f));
        var snare = Synth.Noise(0.16f, 0.45f, new Envelope(0.001f, 0.04f, 0.3f, 0.1f), 3500f, 31);
        var hat = Synth.Noise(0.05f, 0.18f, new Envelope(0.001f, 0.01f, 0.2f, 0.03f), 9000f, 32);
        for (int bar = 0; bar < 8; bar++)
        {
            var chord = Chords[bar % 4];
            float at = bar * Bar;
            for (int beat = 0; beat < 4; beat++)
            {
                float b = at + beat * 0.5f;
                t.Add(b, kick);
                if (beat % 2 == 1)
                    t.Add(b, snare);
                t.Add(b + 0.25f, hat);
            }
            // Driving eighth-note bass on the root, the fifth on the last two.
            for (int i = 0; i < 8; i++)
                t.Add(at + i * 0.25f, Synth.Tone(Hz((i >= 6 ? chord[2] : chord[0]) - 24), 0.22f, Waveform.Square, 0.16f, new Envelope(0.003f, 0.08f, 0.5f, 0.05f)));
            foreach (int note in chord)
                t.Add(at, Synth.Tone(Hz(note), Bar, Waveform.Saw, 0.05f, new Envelope(0.08f, 0.3f, 0.6f, 0.3f)));
            // A lead on every other bar.
            if (bar % 2 == 1)
            {
                int[] line = [2, 1, 0, 1, 2, 2, 1, 0];
                for (int i = 0; i < 8; i++)
                    t.Add(at + i * 0.25f, Synth.Tone(Hz(chord[line[i]] + 12), 0.2f, Waveform.Triangle, 0.14f, new Envelope(0.005f, 0.1f, 0.4f, 0.05f)));
            }
        }
        return t.Finish(MatchTheme, 0.6f);
    }

    private static AudioClip Ambience()
    {
        const float length = 12f;
        var t = new Track(length);
        var wind = Data(Synth.Noise(length, 0.5f, new Envelope(0f, 0f, 1f, 0f), 320f, 41));
        // Gusts: a slow swell that takes a whole number of periods, so the loop meets itself.
        for (int i = 0; i < t.samples.Length; i++)
        {
            float s = (float)i / Synth.SampleRate;
            t.samples[i] += wind[i] * (0.65f + 0.35f * MathF.Sin(2 * MathF.PI * s / 6f));
        }
        var rng = new System.Random(42);
        for (int i = 0; i < 7; i++)
        {
            float at = (float)rng.NextDouble() * length;
            float pitch = 2300f + (float)rng.NextDouble() * 1200f;
            t.Add(at, Synth.Sweep(pitch, pitch * 1.35f, 0.09f, Waveform.Sine, 0.12f, new Envelope(0.01f, 0.03f, 0.6f, 0.03f)));
            t.Add(at + 0.14f, Synth.Sweep(pitch * 1.1f, pitch * 1.45f, 0.07f, Waveform.Sine, 0.09f, new Envelope(0.01f, 0.02f, 0.6f, 0.03f)));
        }
        return t.Finish(Outdoors, 0.35f);
    }
}
