using Skirmish.Rooms;

namespace Skirmish.Game.Platform;

/// <summary>How a new room is made.</summary>
public sealed class RoomSettings
{
    /// <summary>0 means no limit.</summary>
    public int MaxPlayers { get; set; }
    public bool IsOpen { get; set; } = true;
    public bool IsVisible { get; set; } = true;
    /// <summary>The property keys the lobby may see; the others stay inside the room.</summary>
    public string[] LobbyProperties { get; set; } = [];
    public bool PublishUserId { get; set; }
    public RoomProperties? CustomProperties { get; set; }
    /// <summary>Empty for none. Checked by the server on join and never shown to the lobby.</summary>
    public string Password { get; set; } = "";
    /// <summary>How the server passes the room's stream updates on.</summary>
    public StreamRelayMode StreamRelay { get; set; }

    internal RoomOptions ToOptions() => new()
    {
        MaxPlayers = MaxPlayers,
        IsOpen = IsOpen,
        IsVisible = IsVisible,
        LobbyProperties = LobbyProperties,
        PublishUserId = PublishUserId,
        CustomProperties = CustomProperties?.Table,
        Password = Password,
        StreamRelay = (Rooms.StreamRelay)StreamRelay,
    };
}

/// <summary>How the server passes a room's stream updates on: the room library's modes, one for one.</summary>
public enum StreamRelayMode : byte
{
    /// <summary>Each update is relayed as it arrives: the least delay, one datagram per update and member.</summary>
    Immediate = StreamRelay.Immediate,
    /// <summary>Updates wait for the server's tick and each member gets them together: far less work, up to a tick more delay.</summary>
    Batched = StreamRelay.Batched,
    /// <summary>Immediate while the server is quiet, batched once it holds many connections.</summary>
    Auto = StreamRelay.Auto,
}
