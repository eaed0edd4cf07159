namespace Skirmish.Engine;

/// <summary>
/// Sums every playing voice into one interleaved stereo stream at <see cref="sampleRate"/>,
/// resampling by clip frequency and pitch (linear interpolation) and limiting to -1..1.
/// Runs on the main thread: the backend pulls a block each frame.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioVoice> voices = new();

    public AudioMixer(int sampleRate = 44100) => this.sampleRate = sampleRate;

    public int sampleRate { get; }
    public float masterVolume { get; set; } = 1f;
    /// <summary>When set, output is silence and voices keep their place.</summary>
    public bool paused { get; set; }
    public int voiceCount => voices.Count;
    public IReadOnlyList<AudioVoice> activeVoices => voices;

    /// <summary>The one the engine's audio components use; the backend drains it.</summary>
    public static AudioMixer shared { get => World.Current.settings.mixer; set => World.Current.settings.mixer = value; }

    public AudioVoice Play(AudioClip clip, float volume = 1f, float pitch = 1f, bool loop = false)
    {
        var v = new AudioVoice(clip) { volume = volume, pitch = pitch, loop = loop };
        voices.Add(v);
        return v;
    }

    public void StopAll()
    {
        foreach (var v in voices)
            v.playing = false;
        voices.Clear();
    }

    /// <summary>Moves every voice on by <paramref name="seconds"/> without producing sound (no output device).</summary>
    public void Advance(float seconds)
    {
        if (paused || seconds <= 0)
            return;
        foreach (var v in voices)
        {
            if (!v.playing || v.paused)
                continue;
            double step = (double)v.clip.frequency / sampleRate * Math.Max(0.01f, v.pitch);
            double pos = v.position + seconds * sampleRate * step;
            if (pos >= v.clip.samples)
            {
                if (v.loop && v.clip.samples > 0)
                    pos %= v.clip.samples;
                else
                    v.playing = false;
            }
            v.position = pos;
        }
        voices.RemoveAll(v => !v.playing);
    }

    /// <summary>Fills <paramref name="output"/> (L, R, L, R, ...) and advances the voices.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / 2;
        if (!paused)
            foreach (var v in voices)
                if (v.playing && !v.paused)
                    MixVoice(v, output, frames);
        voices.RemoveAll(v => !v.playing);
        for (int i = 0; i < output.Length; i++)
            output[i] = Math.Clamp(output[i] * masterVolume, -1f, 1f);
    }

    private void MixVoice(AudioVoice v, Span<float> output, int frames)
    {
        var clip = v.clip;
        var data = clip.Samples;
        int length = clip.samples, ch = clip.channels;
        if (length == 0)
        {
            v.playing = false;
            return;
        }
        double step = (double)clip.frequency / sampleRate * Math.Max(0.01f, v.pitch);
        float gl = v.gain.left * v.volume, gr = v.gain.right * v.volume;
        double pos = v.position;
        for (int i = 0; i < frames; i++)
        {
            if (pos >= length)
            {
                if (!v.loop)
                {
                    v.playing = false;
                    break;
                }
                pos %= length;
            }
            int i0 = (int)pos;
            int i1 = i0 + 1 < length ? i0 + 1 : (v.loop ? 0 : i0);
            float f = (float)(pos - i0);
            float l = data[i0 * ch] + (data[i1 * ch] - data[i0 * ch]) * f;
            float r = ch == 2 ? data[i0 * ch + 1] + (data[i1 * ch + 1] - data[i0 * ch + 1]) * f : l;
            output[2 * i] += l * gl;
            output[2 * i + 1] += r * gr;
            pos += step;
        }
        v.position = pos;
    }
}
