using Skirmish.Engine;

namespace Skirmish.Game.Characters;

// Placeholder until the networked base exists.
public partial class CharacterEntity : Behaviour
{
    public bool IsDeadMarked { get; set; }
}
