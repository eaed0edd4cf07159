using Skirmish.Engine;

namespace Skirmish.Game.Audio;

/// <summary>A component bound to one volume channel of the <see cref="AudioManager"/>.</summary>
public abstract class AudioComponent : Behaviour
{
    public AudioComponentSettingType type;
    /// <summary>The channel id when <see cref="type"/> is <see cref="AudioComponentSettingType.Other"/>.</summary>
    public string otherSettingId = "";

    public string SettingId
    {
        get
        {
            var manager = Manager;
            return type switch
            {
                AudioComponentSettingType.Master => manager?.masterVolumeSetting.id ?? "MASTER",
                AudioComponentSettingType.Bgm => manager?.bgmVolumeSetting.id ?? "BGM",
                AudioComponentSettingType.Sfx => manager?.sfxVolumeSetting.id ?? "SFX",
                AudioComponentSettingType.Ambient => manager?.ambientVolumeSetting.id ?? "AMBIENT",
                _ => otherSettingId,
            };
        }
    }

    /// <summary>The live manager, or none.</summary>
    protected static AudioManager? Manager => IsAlive(AudioManager.Singleton) ? AudioManager.Singleton : null;
}
