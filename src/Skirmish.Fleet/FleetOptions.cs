namespace Skirmish.Fleet;

/// <summary>The fleet's timings, the same on every silo.</summary>
public sealed class FleetOptions
{
    /// <summary>A room server that has not reported for this long leaves the registry (it reports every <see cref="ReportInterval"/>).</summary>
    public TimeSpan DropAfter { get; set; } = TimeSpan.FromSeconds(10);
    /// <summary>How often a region looks for silent servers; with <see cref="DropAfter"/> a dead server is gone within 11 s.</summary>
    public TimeSpan SweepInterval { get; set; } = TimeSpan.FromSeconds(1);
    public TimeSpan ReportInterval { get; set; } = TimeSpan.FromSeconds(2);
    /// <summary>How long a matchmaker trusts the region's server list before it asks again.</summary>
    public TimeSpan ServerListAge { get; set; } = TimeSpan.FromMilliseconds(500);
    /// <summary>A room server that does not answer a reservation in this time is passed over.</summary>
    public TimeSpan ReserveTimeout { get; set; } = TimeSpan.FromSeconds(2);
    /// <summary>How long a room server holds a seat for a ticket that has not come.</summary>
    public TimeSpan SeatHold { get; set; } = TimeSpan.FromSeconds(5);
    /// <summary>
    /// Whether a room server reports its process's CPU. Servers sharing one process (an all-in-one host,
    /// the tests) would each report the whole process's figure, and new rooms would follow its jitter.
    /// </summary>
    public bool ReportCpu { get; set; } = true;
}
