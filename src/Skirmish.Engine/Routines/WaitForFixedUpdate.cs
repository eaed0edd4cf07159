namespace Skirmish.Engine;

/// <summary>Resumes after the next fixed step (FixedUpdate and the physics step).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}
