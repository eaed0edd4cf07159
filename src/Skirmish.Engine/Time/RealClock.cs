using System.Diagnostics;

namespace Skirmish.Engine;

/// <summary>Wall-clock seconds since this clock was made.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double Now => watch.Elapsed.TotalSeconds;
}
