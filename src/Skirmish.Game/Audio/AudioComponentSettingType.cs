/*
 * Picks a component's volume channel; Other defers to its otherSettingId.
 */
namespace Skirmish.Game.Audio;

public enum AudioComponentSettingType
{
    Master = 0,
    Bgm = 1,
    Sfx = 2,
    Ambient = 3,
    Other = 4,
}
