namespace Skirmish.Game;

public static class GameInfo
{
    public const string Title = "Skirmish";
    /// <summary>This build's version number, compared with the one the room service publishes.</summary>
    public const int BuildVersion = 1;
}
