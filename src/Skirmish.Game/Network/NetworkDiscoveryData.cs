using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>One room as the lobby lists it.</summary>
public record struct NetworkDiscoveryData
{
    /// <summary>The room service's unique room name (what joining takes).</summary>
    public string name;
    public string roomName;
    /// <summary>Empty for an open room; otherwise only a mark that the room asks for a password (the password stays on the server).</summary>
    public string roomPassword;
    public string playerId;
    public string playerName;
    public string sceneName;
    public byte state;
    public int numPlayers;
    public int maxPlayers;
    public string gameRule;
    public int botCount;
    public int matchTime;
    public int matchKill;
    public int matchScore;
    public RoomProperties fullProperties;
    /// <summary>The fleet's server the room is on, when it is another than the one this client is connected to ("" for this one).</summary>
    public string serverHost;
    public int serverPort;

    /// <summary>On another of the fleet's servers: joining it moves the connection there.</summary>
    public readonly bool IsElsewhere => !string.IsNullOrEmpty(serverHost);

    public readonly bool HasPassword => !string.IsNullOrEmpty(roomPassword);
}
