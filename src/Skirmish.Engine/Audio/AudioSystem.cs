namespace Skirmish.Engine;

/// <summary>
/// Keeps sources' gain and pan in step with the listener every frame. With no audio output
/// attached (headless) it advances the mixer by the frame's real time, so sounds still end
/// on time and <see cref="AudioSource.isPlaying"/> means the same thing everywhere.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    internal readonly List<AudioSource> sources = new();
    internal readonly List<AudioListener> listeners = new();

    public static AudioSystem Current => World.Current.GetOrAddSystem(() => new AudioSystem());

    /// <summary>Set by a backend that drains <see cref="AudioMixer.shared"/> itself.</summary>
    public static bool outputAttached { get => World.Current.settings.audioOutputAttached; set => World.Current.settings.audioOutputAttached = value; }

    public AudioListener? ActiveListener => listeners.Count > 0 ? listeners[^1] : null;

    int IEngineSystem.Order => 100;

    void IEngineSystem.OnLateUpdate()
    {
        for (int i = 0; i < sources.Count; i++)
            sources[i].Refresh();
    }

    void IEngineSystem.OnFrameEnd()
    {
        var w = World.Current;
        var mixer = w.settings.mixer;
        mixer.paused = w.session.audioPaused;
        if (!w.settings.audioOutputAttached)
            mixer.Advance(Time.unscaledDeltaTime);
    }

    void IEngineSystem.OnWorldDisposed()
    {
        sources.Clear();
        listeners.Clear();
        AudioMixer.shared.StopAll();
    }
}
