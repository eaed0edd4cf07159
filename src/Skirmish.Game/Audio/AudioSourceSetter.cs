/*
 * Starts a clip from Awake, OnEnable or an outside call to Play, either on a source of its own
 * object or as a one-shot at its position. Awake prepares the source before anything plays, and
 * Update then follows changes of the channel level. Without a live manager the volume is 0.
 */
using Skirmish.Engine;

namespace Skirmish.Game.Audio;

/// <summary>
/// Plays a clip (one of <see cref="randomClips"/>, or its source's own) at its channel's level,
/// and keeps a playing source in step with that level in hundredths.
/// </summary>
public class AudioSourceSetter : AudioComponent
{
    public enum PlayMode
    {
        PlayClipAtAudioSource = 0,
        PlayClipAtPoint = 1,
    }

    public PlayMode playMode;
    public bool playOnAwake = true;
    public bool playOnEnable;
    public AudioClip?[] randomClips = [];
    public AudioSource? cacheAudioSource;
    public bool isAwaken;
    /// <summary>The last level applied to the source, in hundredths.</summary>
    public int dirtyVolume;

    public override void Awake()
    {
        if (playMode == PlayMode.PlayClipAtAudioSource)
        {
            cacheAudioSource = GetComponent<AudioSource>();
            if (cacheAudioSource == null)
            {
                cacheAudioSource = gameObject.AddComponent<AudioSource>();
                // Only a source added here is made positional; an existing one keeps its blend, so
                // Soundtrack's music stays at 0.
                cacheAudioSource.spatialBlend = 1f;
            }
            // This component decides when the source plays.
            cacheAudioSource.playOnAwake = false;
            cacheAudioSource.Stop();
        }
        if (playOnAwake)
            Play();
        isAwaken = true;
    }

    public override void OnEnable()
    {
        if (playOnEnable && isAwaken)
            Play();
    }

    public void Play()
    {
        // The upper bound is exclusive, so every entry can be drawn; drawing a null one plays
        // nothing.
        var clip = randomClips.Length > 0
            ? randomClips[Skirmish.Engine.Random.Range(0, randomClips.Length)]
            : cacheAudioSource?.clip;
        if (clip == null)
            return;
        float volume = Manager?.GetVolumeLevel(SettingId) ?? 0f;
        if (playMode == PlayMode.PlayClipAtPoint)
        {
            // This sound gets its volume once; Update doesn't adjust it later.
            AudioSource.PlayClipAtPoint(clip, transform.position, volume);
            return;
        }
        if (IsNull(cacheAudioSource))
            return;
        cacheAudioSource!.clip = clip;
        cacheAudioSource.volume = volume;
        dirtyVolume = (int)(volume * 100f);
        cacheAudioSource.Play();
    }

    public override void Update()
    {
        if (playMode != PlayMode.PlayClipAtAudioSource || IsNull(cacheAudioSource))
            return;
        float volume = Manager?.GetVolumeLevel(SettingId) ?? 0f;
        int hundredths = (int)(volume * 100f);
        // Changes within one hundredth are skipped: 0.501 and 0.509 both give 50, so the source is
        // left alone.
        if (hundredths != dirtyVolume)
        {
            dirtyVolume = hundredths;
            cacheAudioSource!.volume = volume;
        }
    }
}
