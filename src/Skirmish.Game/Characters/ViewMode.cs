namespace Skirmish.Game.Characters;

/// <summary>How the local player's camera looks at its character.</summary>
public enum ViewMode
{
    TopDown = 0,
    ThirdPerson = 1,
}
