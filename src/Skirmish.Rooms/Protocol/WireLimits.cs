namespace Skirmish.Rooms.Protocol;

/// <summary>Bounds applied to every decoded message, on both ends.</summary>
public static class WireLimits
{
    public const int MaxStringBytes = 4096;
    public const int MaxNameBytes = 128;
    public const int MaxBlobBytes = 16 * 1024;
    public const int MaxElements = 1024;
    public const int MaxDepth = 8;
    /// <summary>Largest reliable message a client may send; larger ones drop the sender.</summary>
    public const int MaxMessageBytes = 32 * 1024;
    /// <summary>Largest stream message (one datagram, unfragmented).</summary>
    public const int MaxStreamBytes = 900;
}
