using Skirmish.Engine;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Platform;

/// <summary>One row of the levelling mode's leaderboard.</summary>
public readonly record struct LeaderboardRow(int Rank, string Name, int Level, int Score);

/// <summary>
/// Reads the levelling mode's leaderboard from a fleet's directory, on a connection of its own so the
/// game's room connection is never touched. Serviced every frame while it waits; gives up after a while.
/// </summary>
public sealed class FleetLeaderboard : Behaviour
{
    public enum Status { Idle, Loading, Shown, Unavailable }

    public const float TimeoutSeconds = 6;
    /// <summary>The deployment's directory ("host:port"), the same setting the online entry reads.</summary>
    public const string DirectoryVariable = "SKIRMISH_DIRECTORY";

    private RoomClient? client;
    private float startedAt;

    public Status State { get; private set; }
    public IReadOnlyList<LeaderboardRow> Rows { get; private set; } = [];
    /// <summary>Why the board is not shown, in words for the player.</summary>
    public string Problem { get; private set; } = "";
    public event Action? Changed;

    /// <summary>Asks the deployment's directory (its setting, or this machine's default port).</summary>
    public void LoadFromDeployment()
    {
        string? setting = Environment.GetEnvironmentVariable(DirectoryVariable);
        if (setting is null || !Endpoint.TryParse(setting.Trim(), out string host, out int port))
            (host, port) = ("localhost", Rooms.Server.RoomServerSettings.DefaultPort);
        Load(host, port, Rooms.Server.RoomServerSettings.DefaultAppId, Rooms.Server.RoomServerSettings.DefaultVersion);
    }

    /// <summary>Asks the directory at <paramref name="host"/>:<paramref name="port"/> for the best <paramref name="count"/>.</summary>
    public void Load(string host, int port, string appId, string version, int count = FleetMessages.MaxLeaderboardEntries)
    {
        Close();
        client = new RoomClient { SendRate = 0 };
        client.LeaderboardReceived += entries =>
        {
            Rows = entries.Select((e, i) => new LeaderboardRow(i + 1, e.Name, e.Level, e.Score)).ToList();
            Finish(Status.Shown, "");
        };
        client.Disconnected += cause => Finish(Status.Unavailable, Explain(cause, host, port));
        startedAt = Time.unscaledTime;
        State = Status.Loading;
        Changed?.Invoke();
        if (!client.RequestLeaderboard(host, port, appId, version, count))
            Finish(Status.Unavailable, $"Could not reach the online service at {host}:{port}.");
    }

    public override void Update()
    {
        if (client is null)
            return;
        client.Service();
        if (State == Status.Loading && Time.unscaledTime - startedAt > TimeoutSeconds)
            Finish(Status.Unavailable, "The online service did not answer in time.");
    }

    private static string Explain(DisconnectCause cause, string host, int port) => cause switch
    {
        // a room server or a fixed list of regions answers the question with a kick
        DisconnectCause.ProtocolViolation => $"The server at {host}:{port} keeps no leaderboard: the leaderboard is a fleet's.",
        DisconnectCause.ConnectionFailed or DisconnectCause.Timeout => $"No online service at {host}:{port}.",
        DisconnectCause.VersionMismatch => "The online service runs another version of the game.",
        _ => $"The online service is not available ({cause}).",
    };

    private void Finish(Status state, string problem)
    {
        if (State != Status.Loading)
            return;
        State = state;
        Problem = problem;
        Changed?.Invoke();
    }

    private void Close()
    {
        client?.Dispose();
        client = null;
    }

    public override void OnDestroy() => Close();
}
