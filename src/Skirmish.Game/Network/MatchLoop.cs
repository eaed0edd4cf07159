using Skirmish.Engine;
using Skirmish.Game.Rules;

namespace Skirmish.Game.Network;

/// <summary>
/// The match as the master runs it and every client follows it: the characters taking part, the
/// rule's update each frame, the match status and score table sent once a second and at the end,
/// and the ranked table. The network game manager keeps one and answers for it under its old
/// names; the remote calls that carry status and scores stay on the manager.
/// </summary>
public sealed class MatchLoop
{
    private readonly BaseNetworkGameManager manager;

    internal MatchLoop(BaseNetworkGameManager manager) => this.manager = manager;

    public List<BaseNetworkGameCharacter> Characters { get; } = [];

    // Each character's row in the last table built, and the rows of those gone since: a player who
    // left mid-match keeps a line in the final table.
    private readonly Dictionary<BaseNetworkGameCharacter, NetworkGameScore> lastRows = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, NetworkGameScore> departed = [];
    public float RemainsMatchTime { get; internal set; }
    public bool IsMatchEnded { get; internal set; }
    public float MatchEndedAt { get; internal set; }
    public bool MasterStarted { get; internal set; }
    public bool ClientStarted { get; internal set; }
    /// <summary>When the score table and the match status last went out (unscaled seconds).</summary>
    public float ScoresSentAt { get; internal set; }
    public float StatusSentAt { get; internal set; }

    /// <summary>A new match: no characters, nothing sent, not started, not ended.</summary>
    public void Reset()
    {
        Characters.Clear();
        lastRows.Clear();
        departed.Clear();
        ScoresSentAt = 0;
        StatusSentAt = 0;
        RemainsMatchTime = 0;
        MatchEndedAt = 0;
        IsMatchEnded = false;
        MasterStarted = false;
        ClientStarted = false;
    }

    public void Register(BaseNetworkGameCharacter? character)
    {
        if (character is null || character.IsDestroyed || Characters.Contains(character))
            return;
        character.RegisterNetworkGameManager(manager);
        Characters.Add(character);
    }

    public int CountAlive() => Characters.Count(c => c is { IsDestroyed: false } && !c.gameObject.IsDestroyed && !c.IsDead);

    public int CountDead() => Characters.Count(c => c is { IsDestroyed: false } && !c.gameObject.IsDestroyed && c.IsDead);

    /// <summary>
    /// One frame of the master's match at <paramref name="now"/>: the rule updates; the end of the
    /// match sends the last table and status once; otherwise status and table go out once a second.
    /// </summary>
    public void MasterStep(BaseNetworkGameRule? rule, float now)
    {
        if (manager.GetRoomState() == RoomState.Waiting || !MasterStarted)
            return;
        if (rule is not null)
        {
            rule.OnUpdate();
            if (IsMatchEnded)
                return;
            if (rule.IsMatchEnded)
            {
                rule.ReportLastIncreases(Characters);
                manager.SendMatchEnd();
                IsMatchEnded = true;
                MatchEndedAt = now;
                return;
            }
            if (now - StatusSentAt >= 1f)
            {
                RemainsMatchTime = rule.RemainsMatchTime;
                manager.SendMatchStatus();
                StatusSentAt = now;
            }
        }
        if (now - ScoresSentAt >= 1f)
        {
            if (rule is not { IsMatchEnded: true })
                manager.SendScores();
            ScoresSentAt = now;
        }
    }

    /// <summary>The status the master sent: the time left, and the end once it has come.</summary>
    public void FollowStatus(float remainsMatchTime, bool isMatchEnded, float now)
    {
        RemainsMatchTime = remainsMatchTime;
        if (!IsMatchEnded && isMatchEnded)
        {
            IsMatchEnded = true;
            MatchEndedAt = now;
        }
    }

    /// <summary>
    /// The live characters' rows in ranking order (as the rule arranges them); notes the local player's
    /// rank. <paramref name="withDeparted"/> adds the last rows of those who left, ranked among them
    /// by score (the final table).
    /// </summary>
    public NetworkGameScore[] SortedScores(BaseNetworkGameRule? rule, bool withDeparted = false)
    {
        for (int i = Characters.Count - 1; i >= 0; i--)
        {
            var gone = Characters[i];
            if (gone is not null && !gone.IsDestroyed && !gone.gameObject.IsDestroyed)
                continue;
            if (gone is not null && lastRows.Remove(gone, out var last))
                departed[last.viewId] = last;
            Characters.RemoveAt(i);
        }
        Characters.Sort();
        var rows = new NetworkGameScore[Characters.Count];
        for (int i = 0; i < rows.Length; i++)
        {
            var c = Characters[i];
            rows[i] = new NetworkGameScore
            {
                viewId = c.ViewId,
                playerName = c.PlayerName,
                team = c.PlayerTeam,
                score = c.Score,
                killCount = c.KillCount,
                assistCount = c.AssistCount,
                dieCount = c.DieCount,
            };
            lastRows[c] = rows[i];
        }
        if (withDeparted && departed.Count > 0)
        {
            var live = rows.Select(r => r.viewId).ToHashSet();
            rows = [.. rows.Concat(departed.Values.Where(d => !live.Contains(d.viewId)))
                .OrderByDescending(r => r.score).ThenBy(r => r.viewId)];
        }
        if (rule != null)
            rows = rule.ArrangeScores(rows);
        NoteLocalRank(rows);
        return rows;
    }

    /// <summary>The local player's place in <paramref name="rows"/>, for the screens.</summary>
    public static void NoteLocalRank(NetworkGameScore[] rows)
    {
        for (int i = 0; i < rows.Length; i++)
            if (rows[i].viewId == BaseNetworkGameCharacter.LocalViewId)
                BaseNetworkGameCharacter.LocalRank = i + 1;
    }

    /// <summary>The table in its wire form: seven values per row, rows in ranking order.</summary>
    public static object[] ToWire(NetworkGameScore[] rows)
    {
        var objects = new object[rows.Length * NetworkGameScore.FieldCount];
        int k = 0;
        foreach (var row in rows)
        {
            objects[k++] = row.viewId;
            objects[k++] = row.playerName ?? "";
            objects[k++] = row.team;
            objects[k++] = row.score;
            objects[k++] = row.killCount;
            objects[k++] = row.assistCount;
            objects[k++] = row.dieCount;
        }
        return objects;
    }

    /// <summary>Reads the flat table; false when the values do not make <paramref name="length"/> whole rows of the right types.</summary>
    public static bool TryReadScores(int length, object?[] objects, out NetworkGameScore[] rows)
    {
        rows = [];
        if (length <= 0 || objects is null || (long)length * NetworkGameScore.FieldCount > objects.Length)
            return false;
        var read = new NetworkGameScore[length];
        for (int i = 0; i < length; i++)
        {
            int k = i * NetworkGameScore.FieldCount;
            if (objects[k] is not int viewId || objects[k + 1] is not string name || objects[k + 2] is not byte team
                || objects[k + 3] is not int score || objects[k + 4] is not int kills || objects[k + 5] is not int assists
                || objects[k + 6] is not int deaths)
                return false;
            read[i] = new NetworkGameScore
            {
                viewId = viewId, playerName = name, team = team, score = score,
                killCount = kills, assistCount = assists, dieCount = deaths,
            };
        }
        rows = read;
        return true;
    }
}
