namespace Skirmish.Engine;

/// <summary>The ears of the scene: positioned sounds are heard relative to the enabled listener.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Silences all output while set; playing sounds keep their place.</summary>
    public static bool pause { get => World.Current.session.audioPaused; set => World.Current.session.audioPaused = value; }

    /// <summary>Master volume 0..1.</summary>
    public static float volume
    {
        get => AudioMixer.shared.masterVolume;
        set => AudioMixer.shared.masterVolume = Math.Clamp(value, 0f, 1f);
    }

    public override void OnEnable() => AudioSystem.Current.listeners.Add(this);
    public override void OnDisable() => AudioSystem.Current.listeners.Remove(this);
}
