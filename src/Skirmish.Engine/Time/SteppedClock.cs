namespace Skirmish.Engine;

/// <summary>A clock that only moves when told to, so tests decide exactly how much time passes.</summary>
public sealed class SteppedClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), "a clock cannot go backwards");
        Now += seconds;
    }
}
