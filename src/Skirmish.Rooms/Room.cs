using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms;

/// <summary>The room this client is in, as this client knows it (the server holds the truth).</summary>
public sealed class Room
{
    private readonly SortedDictionary<int, Player> players = [];

    internal Room(string name, int maxPlayers, bool isOpen, bool isVisible, bool hasPassword, bool publishUserId, string[] lobbyProperties)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
        IsVisible = isVisible;
        HasPassword = hasPassword;
        PublishUserId = publishUserId;
        LobbyProperties = lobbyProperties;
    }

    public string Name { get; }
    public int PlayerCount => players.Count;
    /// <summary>0 means no limit.</summary>
    public int MaxPlayers { get; internal set; }
    public bool IsOpen { get; internal set; }
    public bool IsVisible { get; internal set; }
    public bool HasPassword { get; }
    public bool PublishUserId { get; }
    public string[] LobbyProperties { get; }
    public PropertyTable Properties { get; internal set; } = new();
    public IReadOnlyDictionary<int, Player> Players => players;
    public int MasterClientId { get; internal set; }
    /// <summary>The scene the master client last loaded for the room (empty if none).</summary>
    public string Scene { get; internal set; } = "";

    public Player? MasterClient => GetPlayer(MasterClientId);

    public Player? GetPlayer(int actorNumber) => players.GetValueOrDefault(actorNumber);

    /// <summary>The player with the next higher actor number, wrapping to the lowest; null when alone.</summary>
    public Player? GetNextPlayerAfter(Player player)
    {
        if (players.Count < 2) return null;
        foreach (var (actor, p) in players)
            if (actor > player.ActorNumber) return p;
        return players.Values.First(p => p.ActorNumber != player.ActorNumber);
    }

    internal void Add(Player player) => players[player.ActorNumber] = player;
    internal bool Remove(int actor) => players.Remove(actor);

    public override string ToString() => $"room '{Name}' ({PlayerCount}/{(MaxPlayers == 0 ? "∞" : MaxPlayers)})";
}
