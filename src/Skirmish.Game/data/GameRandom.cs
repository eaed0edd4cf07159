namespace Skirmish.Game.Data;

/// <summary>The random integers of game data code, in one place so tests can seed them.</summary>
internal static class GameRandom
{
    public static Random Generator { get; set; } = new();

    /// <summary>A uniform integer in [min, max).</summary>
    public static int Range(int min, int max) => Generator.Next(min, max);
}
