namespace Skirmish.Game.Platform;

/// <summary>What the game tells a fleet of room servers.</summary>
public static partial class RoomService
{
    /// <summary>
    /// Master: the end of a player's life in the levelling mode, for the fleet's leaderboard. A server
    /// outside a fleet refuses it, and nothing else changes.
    /// </summary>
    public static bool SubmitScore(string playerName, int level, int score) =>
        !Client.OfflineMode && Client.SubmitScore(playerName, level, score);
}
