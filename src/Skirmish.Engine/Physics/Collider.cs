namespace Skirmish.Engine;

/// <summary>The base of every collider; the physics module completes this type.</summary>
public partial class Collider : Behaviour
{
}
