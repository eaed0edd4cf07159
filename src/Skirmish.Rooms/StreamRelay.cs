namespace Skirmish.Rooms;

/// <summary>How the server passes a room's stream updates on.</summary>
public enum StreamRelay : byte
{
    /// <summary>Each update is relayed as it arrives: the least delay, one datagram per update and member.</summary>
    Immediate = 0,
    /// <summary>Updates wait for the server's tick (20 a second) and each member gets them together: far less work, up to a tick more delay.</summary>
    Batched = 1,
    /// <summary>Immediate while the server is quiet, batched once it holds many connections (where batching wins).</summary>
    Auto = 2,
}
