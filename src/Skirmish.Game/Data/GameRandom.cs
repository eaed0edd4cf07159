namespace Skirmish.Game.Data;

/// <summary>The random integers of game data code: the engine's seedable generator.</summary>
internal static class GameRandom
{
    /// <summary>A uniform integer in [min, max).</summary>
    public static int Range(int min, int max) => Skirmish.Engine.Random.Range(min, max);
}
