using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms;

/// <summary>One room as the lobby lists it. A password never travels here, only whether the room has one.</summary>
public sealed record RoomInfo(
    string Name,
    bool IsOpen,
    bool IsVisible,
    bool RemovedFromList,
    int PlayerCount,
    int MaxPlayers,
    bool HasPassword,
    PropertyTable Properties);
