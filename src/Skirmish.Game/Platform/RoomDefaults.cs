using Skirmish.Rooms.Server;

namespace Skirmish.Game.Platform;

/// <summary>What a room server answers to unless told otherwise: its port and the game's id and version.</summary>
public static class RoomDefaults
{
    public const int Port = RoomServerSettings.DefaultPort;
    public const string AppId = RoomServerSettings.DefaultAppId;
    public const string Version = RoomServerSettings.DefaultVersion;
}
