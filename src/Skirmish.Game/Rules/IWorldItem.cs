namespace Skirmish.Game.Rules;

/// <summary>
/// A pickup or power-up on the map. It remembers the template it was made from, so that a
/// taken one can come back as the same kind.
/// </summary>
public interface IWorldItem
{
    string prefabName { get; set; }
}
