using System.Numerics;

namespace Skirmish.Game.Characters;

/// <summary>Lets a mode steer a bot: a goal it must head for instead of its own choice, or null to leave the choice to it.</summary>
public interface IBotMoveGoal
{
    Vector3? ChooseMoveGoal(BotEntity bot, Vector3 position);
}
