using Skirmish.Engine;

namespace Skirmish.Game.Audio;

/// <summary>Music and ambience: a looping source heard everywhere alike, on its volume channel.</summary>
public static class Soundtrack
{
    /// <summary>Adds <paramref name="clip"/> looping under <paramref name="parent"/> at the level of <paramref name="channel"/>.</summary>
    public static AudioSourceSetter Add(Transform? parent, string name, AudioClip clip, AudioComponentSettingType channel)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent != null)
            go.transform.SetParent(parent, false);
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.playOnAwake = false;
        source.spatialBlend = 0f;
        var setter = go.AddComponent<AudioSourceSetter>();
        setter.type = channel;
        setter.playMode = AudioSourceSetter.PlayMode.PlayClipAtAudioSource;
        go.SetActive(true);
        return setter;
    }
}
