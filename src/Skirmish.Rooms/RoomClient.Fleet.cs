using LiteNetLib;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms;

/// <summary>
/// Seats from a fleet: the client asks one of the fleet's directories for a seat in a region (it may try
/// each in turn: one that fails or stays silent is passed over), then connects to the room server the
/// answer names and claims the seat its ticket holds. The first to claim a seat of a new room gets
/// <see cref="CreatedRoom"/> before <see cref="JoinedRoom"/>, as if it had created the room.
/// </summary>
public sealed partial class RoomClient
{
    /// <summary>How long one directory may take to answer before the next one is asked.</summary>
    public const double SeatAttemptSeconds = 2;
    /// <summary>How long a search may take over all its directories.</summary>
    public const double SeatSearchSeconds = 15;

    private sealed class SeatSearch(IReadOnlyList<(string Host, int Port)> directories, FleetMessages.FindSeat request, double deadline)
    {
        public readonly IReadOnlyList<(string Host, int Port)> Directories = directories;
        public readonly FleetMessages.FindSeat Request = request;
        public readonly double Deadline = deadline;
        public int Next;
        public double AttemptDeadline;
        public bool Asked;
        public double AskedAt;
    }

    private SeatSearch? search;
    private string? pendingTicket;
    private (string Host, int Port) seatServer;
    private double claimDeadline, reopenAt;
    /// <summary>The question a directory connection of <see cref="Phase.Query"/> asks once welcomed.</summary>
    private byte[]? directoryQuery;
    private OpCode queryOp;

    /// <summary>A directory found a seat; the client is on its way to it.</summary>
    public event Action<FleetMessages.SeatFound>? SeatFound;
    /// <summary>No seat: no directory answered in time, or the fleet had none (code and message of the last answer).</summary>
    public event Action<short, string>? SeatSearchFailed;
    public event Action<IReadOnlyList<FleetMessages.LifeScore>>? LeaderboardReceived;
    /// <summary>Where the player asked for is (null: not online), to join a friend by name.</summary>
    public event Action<string, FleetMessages.PlayerPlace?>? PlayerLocated;
    /// <summary>The listed rooms of a region across the fleet's servers (empty when the directory had none or could not say).</summary>
    public event Action<IReadOnlyList<FleetMessages.RemoteRoom>>? RegionRoomsReceived;

    /// <summary>The UDP port of the server (or directory) this client is connected to; 0 when it is not.</summary>
    public int ServerPort => peer?.Port ?? 0;

    /// <summary>The host this client connected to as it was given (a region's or a seat's address); "" when it is not connected.</summary>
    public string ServerHost => peer is null ? "" : opening.Host;

    /// <summary>How long the directory took to answer the last search that found a seat (from the question to the answer).</summary>
    public TimeSpan LastSeatAnswerTime { get; private set; }

    /// <summary>Whether a seat search is running (from the request to the claimed seat).</summary>
    public bool IsSeekingSeat => search is not null || pendingTicket is not null;

    /// <summary>
    /// Finds a seat in <paramref name="region"/> through the fleet's directories: a room whose lobby-visible
    /// properties include every <paramref name="expected"/> entry, or a new one made from
    /// <paramref name="create"/> (its properties are the expected ones and its own). False when the client
    /// is connected or in a room already.
    /// </summary>
    public bool FindSeat(IReadOnlyList<(string Host, int Port)> directories, string appId, string version, string region,
        PropertyTable expected, RoomOptions create, string userId = "", string nickname = "")
    {
        if (InLobby || InRoom || state != State.Disconnected || directories.Count == 0 || search is not null) return false;
        PrepareIdentity(appId, version, userId, nickname);
        var properties = new PropertyTable();
        if (create.CustomProperties is not null) properties.Merge(create.CustomProperties);
        properties.Merge(expected);
        var template = new RoomMessages.CreateRoom("", create.MaxPlayers, create.IsOpen, create.IsVisible, create.PublishUserId,
            create.LobbyProperties ?? [], properties, "");
        search = new SeatSearch(directories, new FleetMessages.FindSeat(region, expected, template), clock.Elapsed.TotalSeconds + SeatSearchSeconds);
        return AskNextDirectory("");
    }

    /// <summary>Asks a fleet directory for the levelling mode's best; <see cref="LeaderboardReceived"/> follows.</summary>
    public bool RequestLeaderboard(string host, int port, string appId, string version, int count = FleetMessages.MaxLeaderboardEntries)
    {
        var w = new WireWriter(8);
        w.WriteByte((byte)OpCode.GetLeaderboard);
        w.WriteByte((byte)Math.Clamp(count, 1, FleetMessages.MaxLeaderboardEntries));
        return AskDirectory(host, port, appId, version, OpCode.GetLeaderboard, w.ToArray());
    }

    /// <summary>Asks a fleet directory for the listed rooms of a region across its servers; <see cref="RegionRoomsReceived"/> follows.</summary>
    public bool RequestRegionRooms(string host, int port, string appId, string version, string region)
    {
        var w = new WireWriter(64);
        w.WriteByte((byte)OpCode.GetRegionRooms);
        w.WriteString(region ?? "", WireLimits.MaxNameBytes);
        return AskDirectory(host, port, appId, version, OpCode.GetRegionRooms, w.ToArray());
    }

    /// <summary>Asks a fleet directory where the player of this name is; <see cref="PlayerLocated"/> follows.</summary>
    public bool RequestPlayer(string host, int port, string appId, string version, string playerName)
    {
        var w = new WireWriter(80);
        w.WriteByte((byte)OpCode.FindPlayer);
        w.WriteString(playerName ?? "", FleetMessages.MaxPlayerNameBytes);
        locating = playerName ?? "";
        return AskDirectory(host, port, appId, version, OpCode.FindPlayer, w.ToArray());
    }

    private string locating = "";

    /// <summary>One question to a directory on a connection of its own, closed once answered.</summary>
    private bool AskDirectory(string host, int port, string appId, string version, OpCode op, byte[] question)
    {
        if (InLobby || InRoom || state != State.Disconnected || search is not null) return false;
        PrepareIdentity(appId, version, UserId, nickName);
        (directoryQuery, queryOp) = (question, op);
        phase = Phase.Query;
        if (Open(host, port, ConnectPurpose.Directory)) return true;
        phase = Phase.Play;
        return false;
    }

    /// <summary>The master reports the end of a player's life in the levelling mode; a fleet's room server puts it on the board.</summary>
    public bool SubmitScore(string playerName, int level, int score)
    {
        if (!CanSend || !IsMasterClient) return false;
        writer.Reset();
        FleetMessages.WriteSubmitScore(writer, new FleetMessages.LifeScore(playerName ?? "", level, score));
        Enqueue();
        return true;
    }

    private bool AskNextDirectory(string why)
    {
        SeatSearch? s = search;
        if (s is null) return false;
        double now = clock.Elapsed.TotalSeconds;
        if (now >= s.Deadline || s.Next >= s.Directories.Count * 3)
        {
            search = null;
            phase = Phase.Play;
            SeatSearchFailed?.Invoke(ErrorCode.OperationFailed, why.Length > 0 ? why : "No directory answered.");
            return false;
        }
        reopenAt = 0;
        var (host, port) = s.Directories[s.Next++ % s.Directories.Count];
        phase = Phase.Seeking;
        s.Asked = false;
        s.AttemptDeadline = now + SeatAttemptSeconds;
        if (peer is not null) { NetPeer old = peer; peer = null; old.Disconnect(); }
        state = State.Disconnected;
        return Open(host, port, ConnectPurpose.Directory) || AskNextDirectory($"Could not reach the directory at {host}:{port}.");
    }

    /// <summary>Called on the welcome of a directory (to ask it) or of the seat's room server (to claim the seat).</summary>
    private bool OnFleetWelcome()
    {
        if (phase == Phase.Seeking && search is { } s && peer is not null)
        {
            writer.Reset();
            FleetMessages.WriteFindSeat(writer, s.Request, Types);
            peer.Send(writer.Span, Server.RoomServer.ReliableChannel, DeliveryMethod.ReliableOrdered);
            s.Asked = true;
            s.AskedAt = clock.Elapsed.TotalSeconds;
            return true;
        }
        if (phase == Phase.Query && peer is not null && directoryQuery is not null)
        {
            peer.Send(directoryQuery, Server.RoomServer.ReliableChannel, DeliveryMethod.ReliableOrdered);
            return true;
        }
        if (phase == Phase.Play && pendingTicket is not null && peer is not null)
        {
            writer.Reset();
            FleetMessages.WriteClaimSeat(writer, pendingTicket);
            pendingTicket = null;
            awaitingRoom = true;
            peer.Send(writer.Span, Server.RoomServer.ReliableChannel, DeliveryMethod.ReliableOrdered);
            return true;
        }
        return false;
    }

    private void OnSeatFound(FleetMessages.SeatFound seat)
    {
        if (search is not { } s || phase != Phase.Seeking) return;
        LastSeatAnswerTime = TimeSpan.FromSeconds(clock.Elapsed.TotalSeconds - s.AskedAt);
        search = null;
        LeaveDirectory();
        pendingTicket = seat.Ticket;
        seatServer = (seat.Host, seat.Port);
        // the server holds the seat for a few seconds; past that the ticket is worth nothing
        claimDeadline = clock.Elapsed.TotalSeconds + 4;
        SeatFound?.Invoke(seat);
        if (!Open(seat.Host, seat.Port, ConnectPurpose.Play)) pendingTicket = null;
    }

    private void OnLeaderboard(List<FleetMessages.LifeScore> entries)
    {
        if (phase != Phase.Query || queryOp != OpCode.GetLeaderboard) return;
        LeaveDirectory();
        LeaderboardReceived?.Invoke(entries);
    }

    private void OnPlayerFound(FleetMessages.PlayerPlace? place)
    {
        if (phase != Phase.Query || queryOp != OpCode.FindPlayer) return;
        LeaveDirectory();
        PlayerLocated?.Invoke(locating, place);
    }

    private void OnRegionRooms(List<FleetMessages.RemoteRoom> rooms)
    {
        if (phase != Phase.Query || queryOp != OpCode.GetRegionRooms) return;
        LeaveDirectory();
        RegionRoomsReceived?.Invoke(rooms);
    }

    private void LeaveDirectory()
    {
        phase = Phase.Play;
        directoryQuery = null;
        NetPeer? directory = peer;
        peer = null;
        state = State.Disconnected;
        directory?.Disconnect();
    }

    /// <summary>A fleet operation the directory or room server refused. True when it was one.</summary>
    private bool OnFleetFailed(OpCode op, short code, string message)
    {
        switch (op)
        {
            case OpCode.FindSeat when search is not null && code == ErrorCode.OperationFailed:
                // the directory could not reach the fleet (a silo on its way out): another may
                PauseThenAsk(sameDirectory: false, message);
                return true;
            case OpCode.FindSeat when search is not null:
                // the fleet answered: no seat now; asking another directory would give the same
                search = null;
                LeaveDirectory();
                SeatSearchFailed?.Invoke(code, message);
                return true;
            case OpCode.GetLeaderboard when phase == Phase.Query:
                LeaveDirectory();
                LeaderboardReceived?.Invoke([]);
                return true;
            case OpCode.FindPlayer when phase == Phase.Query:
                LeaveDirectory();
                PlayerLocated?.Invoke(locating, null);
                return true;
            case OpCode.GetRegionRooms when phase == Phase.Query:
                LeaveDirectory();
                RegionRoomsReceived?.Invoke([]);
                return true;
            case OpCode.ClaimSeat:
                SeatSearchFailed?.Invoke(code, message);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The directory went away, or refused the connection: ask the next one (or, when it only had too many
    /// connections starting at once, the same one again after a short random pause). A seat's server that
    /// refused for that reason is tried again while the seat is held. True when the search goes on.
    /// </summary>
    private bool RetrySeatSearch(DisconnectCause cause, string why)
    {
        bool busy = cause == DisconnectCause.RateLimited;
        if (search is not null) return busy ? PauseThenAsk(sameDirectory: true, why) : AskNextDirectory(why);
        if (pendingTicket is not null && busy && clock.Elapsed.TotalSeconds < claimDeadline)
        {
            Pause();
            return true;
        }
        pendingTicket = null;
        return false;
    }

    /// <summary>Leaves the directory and asks one (the same or the next) after a short random pause.</summary>
    private bool PauseThenAsk(bool sameDirectory, string why)
    {
        SeatSearch s = search!;
        if (clock.Elapsed.TotalSeconds >= s.Deadline) return AskNextDirectory(why);
        if (sameDirectory) s.Next--;
        NetPeer? directory = peer;
        Pause();
        directory?.Disconnect();
        return true;
    }

    private void Pause()
    {
        peer = null;
        state = State.Disconnected;
        reopenAt = clock.Elapsed.TotalSeconds + 0.05 + Random.Shared.NextDouble() * 0.25;
    }

    private void ServiceSeatSearch()
    {
        double now = clock.Elapsed.TotalSeconds;
        if (reopenAt > 0 && now >= reopenAt)
        {
            reopenAt = 0;
            if (search is not null) AskNextDirectory("");
            else if (pendingTicket is not null && !Open(seatServer.Host, seatServer.Port, ConnectPurpose.Play)) pendingTicket = null;
            return;
        }
        if (reopenAt == 0 && search is { } s && phase == Phase.Seeking && now >= s.AttemptDeadline)
            AskNextDirectory("No directory answered in time.");
    }
}
