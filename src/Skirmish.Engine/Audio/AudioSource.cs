/*
 * Turns a component's settings into voices on the shared mixer: one replaceable main voice plus
 * any number of overlapping one-shots. Starting a sound only creates a voice; Refresh then writes
 * gain, volume and pitch onto it, once straight away and again in each late update while the
 * source is registered with AudioSystem. Enabling registers the source, and disabling unregisters
 * it and stops its sounds.
 */
namespace Skirmish.Engine;

/// <summary>
/// Plays clips from its object's position. <see cref="spatialBlend"/> 0 is heard flat, 1 is
/// placed in the world (attenuated between <see cref="minDistance"/> and <see cref="maxDistance"/>
/// and panned towards its side of the listener).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioVoice? voice;
    /// <summary>
    /// The scale is kept beside its voice because Refresh rewrites the voice's volume each time and
    /// would otherwise lose it.
    /// </summary>
    private readonly List<(AudioVoice voice, float scale)> oneShots = new();
    /// <summary>
    /// Set by the first automatic start, so disabling and enabling again doesn't replay the clip.
    /// </summary>
    private bool autoPlayed;

    public AudioClip? clip { get; set; }
    public float volume { get; set; } = 1f;
    public float pitch { get; set; } = 1f;
    public bool loop { get; set; }
    public bool mute { get; set; }
    public bool playOnAwake { get; set; } = true;
    public float spatialBlend { get; set; }
    public float minDistance { get; set; } = 1f;
    public float maxDistance { get; set; } = 500f;
    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>The main clip is playing (not paused, not finished). One-shots don't count.</summary>
    public bool isPlaying => voice is { playing: true, paused: false };

    public float time
    {
        get => voice?.time ?? 0f;
        set
        {
            // Converts seconds to clip frames: 1.5 s at 44100 Hz is frame 66150. Without a main
            // voice the value is dropped.
            if (voice != null)
                voice.position = Math.Max(0f, value) * voice.clip.frequency;
        }
    }

    public void Play()
    {
        voice?.Stop();
        voice = null;
        if (clip == null)
            return;
        voice = AudioMixer.shared.Play(clip, 0f, pitch, loop);
        Refresh();
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
            return;
        oneShots.Add((AudioMixer.shared.Play(oneShot, 0f, pitch), volumeScale));
        Refresh();
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
        foreach (var s in oneShots)
            s.voice.Stop();
        oneShots.Clear();
    }

    /// <summary>
    /// Holds only the main voice; one-shots carry on.
    /// </summary>
    public void Pause()
    {
        if (voice != null)
            voice.paused = true;
    }

    public void UnPause()
    {
        if (voice != null)
            voice.paused = false;
    }

    /// <summary>Plays <paramref name="clip"/> once at a world position from a temporary object.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, System.Numerics.Vector3 position, float volume = 1f)
    {
        if (clip == null)
            return;
        var go = new GameObject("One shot audio");
        // Must precede Play, whose Refresh reads the transform to work out the first gains.
        go.transform.position = position;
        var src = go.AddComponent<AudioSource>();
        src.clip = clip;
        src.spatialBlend = 1f;
        src.volume = volume;
        src.Play();
        // The 0.1 s margin keeps the object past the clip's end, since disabling a source cuts its
        // sound; a 2 s clip at pitch 1 gets 2.1 s.
        Destroy(go, clip.length / Math.Max(0.01f, src.pitch) + 0.1f);
    }

    /// <summary>Re-applies gain, pan and pitch from the current listener.</summary>
    internal void Refresh()
    {
        var listener = AudioSystem.Current.ActiveListener;
        var pos = transform.position;
        StereoGain g = listener == null
            ? new StereoGain(1f, 1f)
            : SpatialAudio.Compute(pos, listener.transform.position, listener.transform.rotation, spatialBlend, minDistance, maxDistance, rolloffMode);
        float v = mute ? 0f : Math.Clamp(volume, 0f, 1f);
        if (voice != null)
        {
            // Letting go of a finished voice makes time read 0 again.
            if (!voice.playing)
                voice = null;
            else
            {
                voice.gain = g;
                voice.volume = v;
                voice.pitch = pitch;
                voice.loop = loop;
            }
        }
        // Runs backwards so that RemoveAt doesn't make the loop skip an entry.
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var (s, scale) = oneShots[i];
            if (!s.playing)
            {
                oneShots.RemoveAt(i);
                continue;
            }
            s.gain = g;
            s.volume = v * scale;
            s.pitch = pitch;
        }
    }

    public override void OnEnable()
    {
        AudioSystem.Current.sources.Add(this);
        // With no clip yet the flag stays unset, so a later enable can still start it.
        if (playOnAwake && !autoPlayed && clip != null)
        {
            autoPlayed = true;
            Play();
        }
    }

    public override void OnDisable()
    {
        AudioSystem.Current.sources.Remove(this);
        Stop();
    }
}
