namespace Skirmish.Rooms;

/// <summary>
/// The reliable channel a remote call travels on. Each is ordered in itself and none waits for
/// another, so a call lost on a bad link holds back only the calls of its own channel: match flow
/// (status, scores, the end), combat (hits, health, deaths) and chat each go apart from the room's
/// own traffic (joins, objects, properties), which keeps the calls that must follow it.
/// </summary>
public enum RpcChannel : byte
{
    /// <summary>With the room's own traffic, in order with objects and properties.</summary>
    Room = 0,
    MatchFlow = 2,
    Combat = 3,
    Chat = 4,
}
