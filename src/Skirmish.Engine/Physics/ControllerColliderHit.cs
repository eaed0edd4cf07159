namespace Skirmish.Engine;

/// <summary>What a character controller touched while moving; the physics module completes this type.</summary>
public partial class ControllerColliderHit
{
}
