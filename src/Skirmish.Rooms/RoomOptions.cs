using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms;

/// <summary>How a new room is made.</summary>
public sealed class RoomOptions
{
    /// <summary>0 means no limit.</summary>
    public int MaxPlayers { get; set; }
    public bool IsOpen { get; set; } = true;
    public bool IsVisible { get; set; } = true;
    /// <summary>The property keys the lobby may see; the others stay inside the room.</summary>
    public string[] LobbyProperties { get; set; } = [];
    public bool PublishUserId { get; set; }
    public PropertyTable? CustomProperties { get; set; }
    /// <summary>Empty for none. Checked by the server on join and never shown to the lobby.</summary>
    public string Password { get; set; } = "";
    /// <summary>How the server passes the room's stream updates on: at once, gathered into its tick, or batched only when it is busy.</summary>
    public StreamRelay StreamRelay { get; set; }
}
