namespace Skirmish.Engine;

/// <summary>One clip being played by the mixer. Sources adjust gain and pitch every frame.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioClip clip) => this.clip = clip;

    public AudioClip clip { get; }
    public float volume { get; set; } = 1f;
    public float pitch { get; set; } = 1f;
    public bool loop { get; set; }
    public StereoGain gain { get; set; } = new(1f, 1f);
    public bool paused { get; set; }
    /// <summary>False once the clip ran out (non-looping) or <see cref="Stop"/> was called.</summary>
    public bool playing { get; internal set; } = true;
    /// <summary>Read position in clip frames.</summary>
    public double position { get; set; }
    public float time => (float)(position / clip.frequency);

    public void Stop() => playing = false;
}
