using Skirmish.Engine;
using Skirmish.Game.Data.Content;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;

namespace Skirmish.Game.Modes;

/// <summary>
/// A headless player on a room server, driven by the bot brain: connects, finds a room by
/// matchmaking (or joins any open room), plays the match the room's master runs and, when it has
/// ended, prints the final score table and quits. A room it ends up creating plays the given map
/// and rule set.
/// </summary>
public sealed class HeadlessClient : Behaviour
{
    /// <summary>Seconds a finished match is left running before the client quits (the last tables arrive).</summary>
    public const float LingerAfterEnd = 1f;

    public TextWriter output = Console.Out;
    private GameNetworkManager manager = null!;
    private bool matchMake;
    private float endedAt = -1f;

    /// <summary>
    /// Wall-clock seconds a run may take for a match of <paramref name="matchSeconds"/> (null: no
    /// limit): a lone searcher waits out the matchmaking time before its room starts with bots, and a
    /// minute more covers finding the room and the last tables.
    /// </summary>
    public double? RunLimit(double? matchSeconds) => matchSeconds + manager.maxMatchMakingTime + 60;

    /// <summary>The table printed at the end, or null before.</summary>
    public string? FinalTable { get; private set; }

    /// <param name="players">Players a matchmaking room waits for before its match starts (null: the manager's own).</param>
    public static HeadlessClient Start(GameContent content, string host, int port, bool matchMake, HeadlessMatchSettings settings, int seats = 10, int? players = null)
    {
        var (_, _, manager, _, _) = HeadlessMatch.Prepare(content, settings, seats);
        if (players is int wanted)
            manager.matchMakingConnections = (byte)Math.Clamp(wanted, 1, seats);
        manager.masterAddress = host;
        manager.masterPort = port;
        var client = manager.gameObject.AddComponent<HeadlessClient>();
        client.manager = manager;
        client.matchMake = matchMake;
        SimpleRoomNetworkManager.onJoinedLobby += client.OnJoinedLobby;
        SimpleRoomNetworkManager.onConnectionError += client.OnConnectionError;
        RoomService.ReconnectStarted += TraceReconnecting;
        RoomService.Reconnected += TraceReconnected;
        Log.Info($"[HeadlessClient] Connecting to {host}:{port}");
        manager.ConnectToMaster();
        return client;
    }

    private void OnJoinedLobby()
    {
        if (matchMake)
            manager.StartMatchMaking();
        else
            manager.JoinRandomRoom();
    }

    private static void TraceReconnecting()
    {
        if (NetTrace.On)
            NetTrace.Write("reconnecting");
    }

    private static void TraceReconnected()
    {
        if (NetTrace.On)
            NetTrace.Write("reconnected");
    }

    private void OnConnectionError(DisconnectReason cause)
    {
        Log.Error($"[HeadlessClient] Connection lost: {cause}");
        Application.Quit();
    }

    public override void Update()
    {
        if (!manager.IsMatchEnded || FinalTable != null)
            return;
        if (endedAt < 0f)
        {
            endedAt = Time.unscaledTime;
            if (NetTrace.On)
                NetTrace.Write("end");
            return;
        }
        if (Time.unscaledTime - endedAt < LingerAfterEnd)
            return;
        var scores = manager.LastScores.Length > 0 ? manager.LastScores : manager.GetSortedScores();
        var gameRule = manager.gameRule;
        FinalTable = new HeadlessMatchResult(SceneManager.GetActiveScene().name, gameRule?.GetId() ?? "?", null, scores, 0, 0, TimeSpan.Zero, [])
        {
            TeamKills = gameRule is { IsTeamGameplay: true } ? (gameRule.TeamKillA, gameRule.TeamKillB) : null,
        }.FormatTable();
        output.Write(FinalTable);
        output.Flush();
        manager.LeaveRoom();
        Application.Quit();
    }

    public override void OnDestroy()
    {
        SimpleRoomNetworkManager.onJoinedLobby -= OnJoinedLobby;
        SimpleRoomNetworkManager.onConnectionError -= OnConnectionError;
        RoomService.ReconnectStarted -= TraceReconnecting;
        RoomService.Reconnected -= TraceReconnected;
    }
}
