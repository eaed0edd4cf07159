namespace Skirmish.Rooms.Server;

/// <summary>How a room server (or a directory) behaves. The application id is a setting, not a secret.</summary>
public sealed class RoomServerSettings
{
    public const string DefaultAppId = "skirmish";
    public const string DefaultVersion = "1.0";
    public const int DefaultPort = 5055;

    public string AppId { get; set; } = DefaultAppId;
    /// <summary>Clients must send exactly this version.</summary>
    public string Version { get; set; } = DefaultVersion;
    public string Region { get; set; } = "local";
    /// <summary>Clients that finished their handshake; ones still in it do not count.</summary>
    public int MaxConnections { get; set; } = 4000;
    /// <summary>
    /// A connection is in its handshake until the client acknowledges the server's welcome (or sends anything);
    /// one that has not done so by then is dropped without notice.
    /// </summary>
    public int HandshakeTimeoutMs { get; set; } = 2000;
    /// <summary>How long a challenge cookie may take to come back in the client's repeated request.</summary>
    public int HandshakeCookieLifetimeMs { get; set; } = 5000;
    /// <summary>Connections in their handshake at once, from all addresses; further requests are refused until some finish.</summary>
    public int MaxPendingHandshakes { get; set; } = 1000;
    /// <summary>Connections in their handshake at once from one address (players behind one router connect a few at a time).</summary>
    public int MaxPendingHandshakesPerAddress { get; set; } = 16;
    public int DisconnectTimeoutMs { get; set; } = 5000;
    /// <summary>
    /// How long a player whose link drops keeps its seat, objects and properties in its room, for its client to
    /// take back with the ticket it was given; 0 turns the hold off (a drop is a leave).
    /// </summary>
    public double SeatHoldSeconds { get; set; } = 30;
    /// <summary>
    /// Sustained messages per second a client may send, reliable ones and stream updates counted apart; bursts
    /// of twice that are allowed. Stream updates over it are dropped, reliable messages over it end the connection.
    /// </summary>
    public int MaxMessagesPerSecond { get; set; } = 400;
    /// <summary>
    /// What the server keeps for one player, counted in wire bytes plus a little per object and property: its
    /// properties and the objects it owns. A write or an object past it is refused with <see cref="Protocol.ErrorCode.OverBudget"/>.
    /// </summary>
    public int MaxPlayerStateBytes { get; set; } = 64 * 1024;
    /// <summary>What the server keeps for one room, counted the same way: its properties and objects and its players' properties.</summary>
    public int MaxRoomStateBytes { get; set; } = 2 * 1024 * 1024;
    /// <summary>
    /// Reliable bytes that may wait for one receiver (counted in the transport's datagrams); at least twice a
    /// room's budget, so a full room reaches a joiner. Past half of it the receiver gets no stream updates; past
    /// all of it the sender that floods it, or else the receiver that cannot keep up, is dropped.
    /// </summary>
    public int MaxQueuedBytesPerReceiver { get; set; } = 4 * 1024 * 1024;
    /// <summary>
    /// Reliable bytes that may wait for all of one room's members together: enough for a room's worth of players
    /// joining a full room at once, each with its copy of the room waiting.
    /// </summary>
    public int MaxQueuedBytesPerRoom { get; set; } = 32 * 1024 * 1024;
    /// <summary>
    /// Reliable bytes a second a client may send while its receivers fall behind: a sender above it when a
    /// receiver's queue is full is the flood's cause; below it, the receiver is the one that is too slow.
    /// </summary>
    public int MaxFloodBytesPerSecond { get; set; } = 1024 * 1024;
    /// <summary>How long a client dropped for flooding (or for its message rate) is refused at its address.</summary>
    public int KeepOutSeconds { get; set; } = 30;
    /// <summary>Refusals over budget a client may draw in a burst (one is forgiven each second); past them it is dropped.</summary>
    public int OverBudgetGrace { get; set; } = 20;
    /// <summary>
    /// A joiner gets the room in parts of about this size (one object or property is never split), so that a room
    /// of any size reaches it in messages the transport carries well.
    /// </summary>
    public int SnapshotPartBytes { get; set; } = 16 * 1024;
    /// <summary>Largest reliable message; anything larger drops its sender.</summary>
    public int MaxMessageBytes { get; set; } = Protocol.WireLimits.MaxMessageBytes;
    /// <summary>Ticks a second of rooms with batched streams: each member gets the tick's stream updates in one datagram.</summary>
    public int StreamTickHz { get; set; } = 20;
    /// <summary>
    /// The batched rooms tick in this many groups spread evenly over the period (each room once a period), so one
    /// tick's datagrams do not all queue behind each other in the transport.
    /// </summary>
    public int StreamTickSlices { get; set; } = 10;
    /// <summary>
    /// Rooms that leave the choice to the server (<see cref="StreamRelay.Auto"/>) are batched while it holds at least
    /// this many connections: below it the immediate relay costs little and adds no delay; above it, the tick wins.
    /// </summary>
    public int BatchStreamsFromConnections { get; set; } = 500;
    /// <summary>Longest wait of queued sends and resends when nothing triggers an earlier flush.</summary>
    public int UpdateTimeMs { get; set; } = 5;
    /// <summary>Shortest time between two early flushes after handled messages (-1: never flush early).</summary>
    public double FlushIntervalMs { get; set; } = 1;
    /// <summary>Each early flush walks every peer: flushes are spaced to keep those walks near this many peers a second.</summary>
    public int FlushWalkPeersPerSecond { get; set; } = 200_000;
    /// <summary>When not empty the server runs as a directory: it hands out this list and hosts no rooms.</summary>
    public List<Region> Regions { get; set; } = [];
    /// <summary>
    /// Configuration values the server publishes to every client in its welcome (a directory to its
    /// clients before they pick a region): the newest app version and the like. At most
    /// <see cref="Protocol.LobbyMessages.MaxConfigEntries"/> entries.
    /// </summary>
    public Dictionary<string, string> Config { get; set; } = new(StringComparer.Ordinal);
    /// <summary>Where the server writes its log lines (connections, rooms, refusals); null for silence.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>A directory that fronts a fleet: regions and seats come from the fleet's control plane.</summary>
    public IFleetFrontDoor? FrontDoor { get; set; }
    /// <summary>A room server in a fleet tells it who is where and what the levelling mode's lives scored.</summary>
    public IFleetMember? Fleet { get; set; }

    /// <summary>Runs the masters of matchmade rooms (null: every room's master is one of its players).</summary>
    public IMatchHost? MatchHost { get; set; }

    public bool IsDirectory => Regions.Count > 0 || FrontDoor is not null;
}
