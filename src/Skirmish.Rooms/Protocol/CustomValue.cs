namespace Skirmish.Rooms.Protocol;

/// <summary>A registered custom value whose type is not known here (the server keeps them opaque).</summary>
public sealed record CustomValue(byte Code, byte[] Data);
