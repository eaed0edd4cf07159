namespace Skirmish.Game;

public static class GameInfo
{
    public const string Title = "Skirmish";
    /// <summary>This build's version number, compared with the one the room service publishes; the app sets it from its stamp (0 when none).</summary>
    public static int BuildVersion { get; set; }
}
