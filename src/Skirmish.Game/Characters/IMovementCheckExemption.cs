namespace Skirmish.Game.Characters;

/// <summary>A part of a character that moves it by the rules' own means (a drop ship, a fall from it), which the master's speed check must not take for the player's.</summary>
public interface IMovementCheckExemption
{
    bool ExemptsMovementCheck { get; }
}
