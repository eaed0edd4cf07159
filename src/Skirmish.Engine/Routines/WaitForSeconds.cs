namespace Skirmish.Engine;

/// <summary>Resumes once this many scaled seconds have passed (counted from the yield; reusable).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}
