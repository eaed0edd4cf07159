namespace Skirmish.Engine;

/// <summary>PCM sound in memory: interleaved float samples in -1..1.</summary>
public sealed class AudioClip
{
    private float[] data;

    private AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), $"Clip '{name}': {channels} channels; only 1 or 2 are supported.");
        if (frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(frequency), $"Clip '{name}': frequency {frequency} must be positive.");
        if (lengthSamples < 0)
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), $"Clip '{name}': negative length.");
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        data = new float[lengthSamples * channels];
    }

    public string name { get; set; }
    public int channels { get; }
    public int frequency { get; }
    /// <summary>Length in sample frames (one frame holds a sample per channel).</summary>
    public int samples => data.Length / channels;
    public float length => (float)samples / frequency;

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
        => new(name, lengthSamples, channels, frequency);

    /// <summary>A clip holding <paramref name="interleaved"/> (copied).</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        if (interleaved.Length % Math.Max(1, channels) != 0)
            throw new ArgumentException($"Clip '{name}': {interleaved.Length} samples do not split into {channels} channels.");
        var clip = new AudioClip(name, interleaved.Length / channels, channels, frequency);
        Array.Copy(interleaved, clip.data, interleaved.Length);
        return clip;
    }

    /// <summary>Writes <paramref name="source"/> from frame <paramref name="offsetSamples"/>; what doesn't fit is dropped.</summary>
    public bool SetData(float[] source, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (start < 0 || start > data.Length)
            return false;
        int n = Math.Min(source.Length, data.Length - start);
        Array.Copy(source, 0, data, start, n);
        return true;
    }

    /// <summary>Fills <paramref name="target"/> from frame <paramref name="offsetSamples"/>, zeros past the end.</summary>
    public bool GetData(float[] target, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (start < 0 || start > data.Length)
            return false;
        int n = Math.Min(target.Length, data.Length - start);
        Array.Copy(data, start, target, 0, n);
        Array.Clear(target, n, target.Length - n);
        return true;
    }

    /// <summary>Read-only view for the mixer.</summary>
    internal ReadOnlySpan<float> Samples => data;
}
