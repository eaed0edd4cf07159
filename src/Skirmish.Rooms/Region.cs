namespace Skirmish.Rooms;

/// <summary>A region server listed by a directory, with the last measured round trip.</summary>
public sealed class Region(string code, string host, int port)
{
    public string Code { get; } = code;
    public string Host { get; } = host;
    public int Port { get; } = port;
    /// <summary>Round trip in milliseconds; meaningful only when <see cref="WasPinged"/>.</summary>
    public int Ping { get; internal set; } = int.MaxValue;
    public bool WasPinged { get; internal set; }

    public override string ToString() => WasPinged ? $"{Code} {Host}:{Port} {Ping} ms" : $"{Code} {Host}:{Port} (not pinged)";
}
