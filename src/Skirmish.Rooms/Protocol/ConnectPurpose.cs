namespace Skirmish.Rooms.Protocol;

/// <summary>What a connection request is for.</summary>
public enum ConnectPurpose : byte
{
    Play = 0,
    /// <summary>Ask a directory for its region list.</summary>
    Directory = 1,
    /// <summary>Measure the round trip: the server refuses at once with a pong.</summary>
    Ping = 2,
}
