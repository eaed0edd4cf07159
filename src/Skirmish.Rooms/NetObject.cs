using System.Numerics;

namespace Skirmish.Rooms;

/// <summary>A live networked object as this client knows it. Owner 0 means the room owns it.</summary>
public sealed record NetObject(
    int ViewId,
    string Template,
    int Owner,
    int Creator,
    Vector3 Position,
    Quaternion Rotation,
    byte Group,
    object?[] Data)
{
    public bool IsRoomObject => Owner == 0;
}
