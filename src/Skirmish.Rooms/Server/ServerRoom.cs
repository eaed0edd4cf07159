using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Server;

/// <summary>The server's state of one room: the authority on members, master, properties and objects.</summary>
internal sealed class ServerRoom(string name, RoomMessages.CreateRoom options)
{
    /// <summary>Player objects use actor × 1000 + n, so actors stay below this to keep room ids apart.</summary>
    public const int MaxActorNumber = 1_999_999;
    /// <summary>Room-owned objects take ids from here up; ids below 1000 are fixed scene ids.</summary>
    public const int FirstRoomViewId = 2_000_000_000;

    /// <summary>Live objects a room may hold: the join snapshot counts them in 16 bits.</summary>
    public const int MaxObjects = ushort.MaxValue;

    private int nextActor = 1;

    public string Name { get; } = name;
    public int MaxPlayers { get; set; } = options.MaxPlayers;
    public bool IsOpen { get; set; } = options.IsOpen;
    public bool IsVisible { get; set; } = options.IsVisible;
    public bool PublishUserId { get; } = options.PublishUserId;
    /// <summary>Stream updates wait for the server's tick and go out together (see <see cref="RoomServer"/>'s batched tick).</summary>
    public StreamRelay StreamRelay { get; } = options.StreamRelay;

    /// <summary>One stream update of the tick at hand: where its bytes are in <see cref="Tick"/>, who sent it, and for whom (0: all).</summary>
    public readonly record struct TickEntry(int Offset, int Length, int Sender, int Target, long Queued = 0);

    /// <summary>This tick's updates, each as it goes into a batch (i32 sender, i32 view, u16 length, args).</summary>
    public Protocol.WireWriter Tick => tick ??= new Protocol.WireWriter(1024);
    private Protocol.WireWriter? tick;
    public List<TickEntry> TickEntries { get; } = [];
    /// <summary>Which of the tick's slices this room goes out in (-1: not given one yet).</summary>
    public int TickSlice { get; set; } = -1;
    public HashSet<string> LobbyKeys { get; } = new(options.LobbyKeys, StringComparer.Ordinal);
    public string[] LobbyKeyList { get; } = options.LobbyKeys;
    public byte[]? PasswordDigest { get; } = PasswordCheck.Digest(options.Password);
    public PropertyTable Properties { get; } = options.Properties;
    private readonly Dictionary<int, ServerConnection> byActor = [];

    /// <summary>The players in actor order (actor numbers only grow, so a join appends). A list, so relays walk it without allocating.</summary>
    public List<ServerConnection> Players { get; } = [];
    /// <summary>In creation order, the order a joiner gets them in.</summary>
    public OrderedDictionary<int, ServerObject> Objects { get; } = [];
    /// <summary>Kept bytes of the properties, the objects and the players' properties.</summary>
    public long StateBytes { get; set; } = StateBudget.Table(options.Properties);
    public int Master { get; set; }
    public string Scene { get; set; } = "";
    /// <summary>Whether the lobby currently lists this room (so hiding it is announced once).</summary>
    public bool Listed { get; set; }

    /// <summary>Seats the fleet's matchmaker holds for tickets on their way; they count as taken.</summary>
    public int HeldSeats { get; set; }
    /// <summary>The fleet matchmaker this room was made for or placed players by (null: not a fleet room).</summary>
    public string? MatchKey { get; set; }
    /// <summary>Someone has claimed a seat of this room (so a room made for the fleet is created once).</summary>
    public bool Claimed { get; set; }

    /// <summary>User ids the master removed; they may not come back.</summary>
    public HashSet<string> Removed { get; } = new(StringComparer.Ordinal);

    public bool Keeps(ServerConnection c) => c.UserId.Length > 0 && Removed.Contains(c.UserId);

    /// <summary>The server runs this room's master (a headless game process); no player is ever its master.</summary>
    public bool Hosted { get; init; }
    /// <summary>The digest of the secret the current hosted master must bring; a new launch gets a new one.</summary>
    public byte[]? HostKeyDigest { get; set; }
    /// <summary>The hosted master while it is in the room: a member for relays, but no player (no seat, no record).</summary>
    public ServerConnection? Host { get; set; }

    /// <summary>The members that are players: everyone but the hosted master.</summary>
    public int SeatedCount => Players.Count - (Host is null ? 0 : 1);

    public bool IsFull => MaxPlayers > 0 && SeatedCount + HeldSeats >= MaxPlayers;

    public bool TryGetPlayer(int actor, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ServerConnection? player) =>
        byActor.TryGetValue(actor, out player);

    public void Add(ServerConnection player)
    {
        byActor.Add(player.Actor, player);
        Players.Add(player);
    }

    public void Remove(ServerConnection player)
    {
        if (byActor.Remove(player.Actor)) Players.Remove(player);
    }
    /// <summary>The connection that comes back for a held seat takes the place of the one that went away.</summary>
    public void Replace(ServerConnection away, ServerConnection back)
    {
        byActor[back.Actor] = back;
        Players[Players.IndexOf(away)] = back;
    }

    /// <summary>A player whose link is up (not one whose seat is held), or null.</summary>
    public ServerConnection? FirstConnected()
    {
        foreach (ServerConnection p in Players)
            if (p.Seat is not { Away: true }) return p;
        return null;
    }

    public bool HasPassword => PasswordDigest is not null;
    public bool ActorsExhausted => nextActor > MaxActorNumber;

    public int TakeActorNumber() => nextActor++;

    public RoomInfo ToInfo(bool removed)
    {
        var visible = new PropertyTable();
        foreach (var (key, value) in Properties)
            if (key is string s && LobbyKeys.Contains(s)) visible[key] = value;
        return new RoomInfo(Name, IsOpen, IsVisible, removed, SeatedCount, MaxPlayers, HasPassword, visible);
    }

    /// <summary>Who may drive a view: its owner, or the master for room objects and fixed scene ids.</summary>
    public bool Controls(int actor, int viewId)
    {
        if (Objects.TryGetValue(viewId, out ServerObject? o)) return o.Owner == 0 ? actor == Master : o.Owner == actor;
        if (viewId < 1000 || viewId >= FirstRoomViewId) return actor == Master;
        return viewId / 1000 == actor;
    }
}
