using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.Game.Audio;

/// <summary>
/// The volume channels of the whole run (master, music, effects, ambient and any others set on
/// the scene object) and the one-shot effect players. Unknown channel ids change nothing and
/// read as off and 0.
/// </summary>
public class AudioManager : Behaviour
{
    public static AudioManager? Singleton { get => Singletons.Current<AudioManager>(); private set => Singletons.Set<AudioManager>(value); }

    public AudioSetting masterVolumeSetting = new() { id = "MASTER" };
    public AudioSetting bgmVolumeSetting = new() { id = "BGM" };
    public AudioSetting sfxVolumeSetting = new() { id = "SFX" };
    public AudioSetting ambientVolumeSetting = new() { id = "AMBIENT" };
    public AudioSetting[] otherVolumeSettings = [];

    public Dictionary<string, AudioSetting> VolumeSettings { get; } = new(StringComparer.Ordinal);

    private static bool Headless => SystemInfo.graphicsDeviceType == GraphicsDeviceType.Null;

    public override void Awake()
    {
        if (IsAlive(Singleton) && Singleton != this)
        {
            Destroy(gameObject);
            return;
        }
        Singleton = this;
        DontDestroyOnLoad(gameObject);
        if (Headless)
            AudioListener.pause = true;
        VolumeSettings.Clear();
        Register(masterVolumeSetting);
        Register(bgmVolumeSetting);
        Register(sfxVolumeSetting);
        Register(ambientVolumeSetting);
        foreach (var setting in otherVolumeSettings)
            Register(setting);
    }

    private void Register(AudioSetting? setting)
    {
        if (setting != null)
            VolumeSettings[setting.id] = setting;
    }

    public override void OnDestroy()
    {
        if (Singleton == this)
            Singleton = null;
    }

    /// <summary>The master channel scales everything heard, on top of each sound's own channel.</summary>
    public override void Update()
    {
        if (Singleton == this)
            AudioListener.volume = masterVolumeSetting.Level;
    }

    private AudioSetting? Find(string? id) => id != null && VolumeSettings.TryGetValue(id, out var s) ? s : null;

    public void SetVolumeIsOn(string id, bool isOn)
    {
        if (Find(id) is { } setting)
            setting.IsOn = isOn;
    }

    public bool GetVolumeIsOn(string id) => Find(id)?.IsOn ?? false;

    /// <summary>The level sounds of the channel play at; silent on a run without graphics.</summary>
    public float GetVolumeLevel(string id) => Headless ? 0f : Find(id)?.Level ?? 0f;

    public void SetVolumeLevelSetting(string id, float level)
    {
        if (Find(id) is { } setting)
            setting.LevelSetting = level;
    }

    public float GetVolumeLevelSetting(string id) => Find(id)?.LevelSetting ?? 0f;

    /// <summary>The effects level, or full volume when there is no manager.</summary>
    private static float SfxLevel => IsAlive(Singleton) ? Singleton!.sfxVolumeSetting.Level : 1f;

    public static void PlaySfxClipAtPoint(AudioClip? audioClip, Vector3 position)
    {
        if (audioClip == null)
            return;
        AudioSource.PlayClipAtPoint(audioClip, position, SfxLevel);
    }

    public static void PlaySfxClipAtAudioSource(AudioClip? audioClip, AudioSource? audioSource)
    {
        if (audioClip == null || IsNull(audioSource))
            return;
        audioSource!.PlayOneShot(audioClip, SfxLevel);
    }
}
