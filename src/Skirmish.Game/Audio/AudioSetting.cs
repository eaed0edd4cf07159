using Skirmish.Engine;

namespace Skirmish.Game.Audio;

/// <summary>
/// One volume channel: an on/off switch and a level the player chose, both kept in the
/// preference store. Each is read once and written through on every change.
/// </summary>
public class AudioSetting
{
    public const string KeyVolumeOnPrefix = "SETTING_VOLUME_ON_";
    public const string KeyVolumeLevelPrefix = "SETTING_VOLUME_LEVEL_";

    public string id = "";
    public float volumeScale = 1f;
    public bool? isOn;
    public float? levelSetting;

    public bool IsOn
    {
        get
        {
            isOn ??= Prefs.GetInt(KeyVolumeOnPrefix + id, 1) != 0;
            return isOn.Value;
        }
        set
        {
            isOn = value;
            Prefs.SetInt(KeyVolumeOnPrefix + id, value ? 1 : 0);
            Prefs.Save();
        }
    }

    public float LevelSetting
    {
        get
        {
            levelSetting ??= Prefs.GetFloat(KeyVolumeLevelPrefix + id, 1f);
            return levelSetting.Value;
        }
        set
        {
            levelSetting = value;
            Prefs.SetFloat(KeyVolumeLevelPrefix + id, value);
            Prefs.Save();
        }
    }

    /// <summary>What sounds of this channel play at. Channels don't scale each other.</summary>
    public float Level => IsOn ? LevelSetting * volumeScale : 0f;
}
