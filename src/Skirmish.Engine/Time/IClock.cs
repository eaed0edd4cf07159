namespace Skirmish.Engine;

/// <summary>A monotonic source of seconds. Hosts use a real clock; tests use <see cref="SteppedClock"/>.</summary>
public interface IClock
{
    double Now { get; }
}
