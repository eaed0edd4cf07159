using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms;

/// <summary>A player of the current room as this client knows it.</summary>
public sealed class Player(int actorNumber, string userId, string nickName, bool isLocal)
{
    public int ActorNumber { get; } = actorNumber;
    /// <summary>Empty unless the room publishes user ids (the local player always knows its own).</summary>
    public string UserId { get; internal set; } = userId;
    public string NickName { get; internal set; } = nickName;
    public bool IsLocal { get; } = isLocal;
    public PropertyTable CustomProperties { get; internal set; } = new();

    public override string ToString() => $"#{ActorNumber} {NickName}";
}
