using System.Numerics;

namespace Skirmish.Game.Characters;

/// <summary>Lets a mode steer a bot: it sees the goal the bot chose and may send it elsewhere.</summary>
public interface IBotMoveGoal
{
    Vector3 AdjustMoveGoal(BotEntity bot, Vector3 position, Vector3 goal);
}
