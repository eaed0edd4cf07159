namespace Skirmish.Rooms.Protocol;

/// <summary>A message that breaks the wire format. The server drops the sender; a client drops the message.</summary>
public sealed class ProtocolException(string message) : Exception(message);
