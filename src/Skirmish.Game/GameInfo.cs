namespace Skirmish.Game;

public static class GameInfo
{
    public const string Title = "Skirmish";
}
