namespace Skirmish.Engine;

/// <summary>Resumes once this many clock seconds have passed, whatever <see cref="Time.timeScale"/> is.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => waitTime = seconds;

    public float waitTime { get; set; }
}
