using Skirmish.Rooms;

namespace Skirmish.Game.Platform;

/// <summary>One room as the lobby lists it. A password never travels here, only whether the room has one.</summary>
public sealed record RoomListing(
    string Name,
    bool IsOpen,
    bool IsVisible,
    bool RemovedFromList,
    int PlayerCount,
    int MaxPlayers,
    bool HasPassword,
    RoomProperties Properties)
{
    internal static RoomListing Of(RoomInfo room) => new(room.Name, room.IsOpen, room.IsVisible, room.RemovedFromList,
        room.PlayerCount, room.MaxPlayers, room.HasPassword, RoomProperties.Of(room.Properties));

    internal static IReadOnlyList<RoomListing> Of(IReadOnlyList<RoomInfo> rooms) => [.. rooms.Select(Of)];
}
