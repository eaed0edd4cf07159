namespace Skirmish.Rooms;

/// <summary>Transport settings of a <see cref="RoomClient"/>.</summary>
public sealed class RoomClientOptions
{
    /// <summary>No packet for this long ends the connection with a timeout.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;
    /// <summary>
    /// When true the client owns no network threads: <see cref="RoomClient.Service"/> reads the socket and
    /// drives resends itself (for headless hosts that run many clients).
    /// </summary>
    public bool ManualNetworkUpdate { get; set; }
    /// <summary>How long region pings may take before the unanswered ones count as not pinged.</summary>
    public int PingTimeoutMs { get; set; } = 2000;
    /// <summary>Diagnostics (dropped malformed messages and the like); null for silence.</summary>
    public Action<string>? Log { get; set; }
}
