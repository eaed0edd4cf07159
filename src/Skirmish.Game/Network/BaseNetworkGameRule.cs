using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>
/// A match rule set: the settings a host chooses, the running match values shared through room
/// properties, the countdown, the end of the match by time, score or kills, the bots that fill
/// the room, and per-character and per-team totals. Authoritative on the master client; other
/// clients only read the room.
/// </summary>
public abstract class BaseNetworkGameRule : DataAsset, IGameRuleAsset, INetworkGameRuleDisplay
{
    public const string MatchTimeCountdownKey = "rCD";
    public const string IsMatchEndedKey = "rMN";
    public const string BotCountKey = "rBC";
    public const string MatchTimeKey = "rMT";
    public const string MatchKillKey = "rMK";
    public const string MatchScoreKey = "rMS";
    public const string TeamScoreAKey = "tSA";
    public const string TeamScoreBKey = "tSB";
    public const string TeamKillAKey = "tKA";
    public const string TeamKillBKey = "tKB";

    public string title = "";
    public string description = "";
    public int defaultBotCount;
    public int botCount;
    public int defaultMatchTime;
    public int matchTime;
    public int defaultMatchKill;
    public int matchKill;
    public int defaultMatchScore;
    public int matchScore;

    /// <summary>The manager the rule serves; set by the start hooks.</summary>
    public BaseNetworkGameManager? networkManager;
    public Dictionary<int, int> CharacterCollectedScore { get; } = [];
    public Dictionary<int, int> CharacterCollectedKill { get; } = [];

    protected float _matchTimeCountdown;
    protected bool _isMatchEnded;
    protected int _botCount;
    protected int _matchTime;
    protected int _matchKill;
    protected int _matchScore;
    protected int _teamScoreA;
    protected int _teamScoreB;
    protected int _teamKillA;
    protected int _teamKillB;
    protected float matchTimeReduceTimer;

    // Keys this client wrote as master: the room's copy may not have come back from the server
    // yet, and the master's own value is the newest there is.
    private readonly HashSet<string> ownWrites = new(StringComparer.Ordinal);

    /// <summary>This client has seen the running match end (kept until the rule starts again).</summary>
    protected bool HasSeenMatchEnd { get; private set; }

    // Raw score and kill counts last seen per view id, to report increases to the manager.
    private readonly Dictionary<int, (int score, int kills)> seenCounts = [];

    public string Title => title;
    public string Description => description;
    public int DefaultBotCount => defaultBotCount;
    public int DefaultMatchTime => defaultMatchTime;
    public int DefaultMatchKill => defaultMatchKill;
    public int DefaultMatchScore => defaultMatchScore;

    /// <summary>The asset name the rule is registered and chosen by.</summary>
    public string GetId() => name;

    // ---- options (what the room screens offer and the counters show) ----

    /// <summary>Master: one new bot character; a rule set without bots makes none.</summary>
    public virtual BaseNetworkGameCharacter? NewBot() => null;
    public virtual bool HasOptionBotCount => false;
    public virtual bool HasOptionMatchTime => false;
    public virtual bool HasOptionMatchKill => false;
    public virtual bool HasOptionMatchScore => false;
    public virtual bool IsTeamGameplay => false;
    public virtual bool ShowZeroScoreWhenDead => false;
    public virtual bool ShowZeroKillCountWhenDead => false;
    public virtual bool ShowZeroAssistCountWhenDead => false;
    public virtual bool ShowZeroDieCountWhenDead => false;
    public abstract bool CanCharacterRespawn(BaseNetworkGameCharacter character, params object[] extraParams);
    public abstract bool RespawnCharacter(BaseNetworkGameCharacter character, params object[] extraParams);

    // ---- running match values (room properties; the master writes them) ----

    public float MatchTimeCountdown
    {
        get => Read(MatchTimeCountdownKey, _matchTimeCountdown);
        set { if (CanWrite(MatchTimeCountdownKey, MatchTimeCountdown, value)) _matchTimeCountdown = value; }
    }

    public virtual bool IsMatchEnded
    {
        get => Read(IsMatchEndedKey, _isMatchEnded);
        set { if (CanWrite(IsMatchEndedKey, IsMatchEnded, value)) _isMatchEnded = value; }
    }

    public int BotCount
    {
        get => Read(BotCountKey, _botCount);
        set { if (CanWrite(BotCountKey, BotCount, value)) _botCount = value; }
    }

    public int MatchTime
    {
        get => Read(MatchTimeKey, _matchTime);
        set { if (CanWrite(MatchTimeKey, MatchTime, value)) _matchTime = value; }
    }

    public int MatchKill
    {
        get => Read(MatchKillKey, _matchKill);
        set { if (CanWrite(MatchKillKey, MatchKill, value)) _matchKill = value; }
    }

    public int MatchScore
    {
        get => Read(MatchScoreKey, _matchScore);
        set { if (CanWrite(MatchScoreKey, MatchScore, value)) _matchScore = value; }
    }

    public int TeamScoreA
    {
        get => Read(TeamScoreAKey, _teamScoreA);
        set { if (CanWrite(TeamScoreAKey, TeamScoreA, value)) _teamScoreA = value; }
    }

    public int TeamScoreB
    {
        get => Read(TeamScoreBKey, _teamScoreB);
        set { if (CanWrite(TeamScoreBKey, TeamScoreB, value)) _teamScoreB = value; }
    }

    public int TeamKillA
    {
        get => Read(TeamKillAKey, _teamKillA);
        set { if (CanWrite(TeamKillAKey, TeamKillA, value)) _teamKillA = value; }
    }

    public int TeamKillB
    {
        get => Read(TeamKillBKey, _teamKillB);
        set { if (CanWrite(TeamKillBKey, TeamKillB, value)) _teamKillB = value; }
    }

    /// <summary>Seconds left while a timed match runs; 0 otherwise.</summary>
    public virtual float RemainsMatchTime =>
        HasOptionMatchTime && MatchTime > 0 && MatchTimeCountdown > 0 && !IsMatchEnded ? MatchTimeCountdown : 0f;

    private T Read<T>(string key, T local)
    {
        if (networkManager == null || !RoomService.InRoom)
            return local;
        if (RoomService.IsMasterClient && ownWrites.Contains(key))
            return local;
        return RoomService.GetRoomProperty(key, local);
    }

    /// <summary>Master only, and only a change: writes the room property at once and lets the caller keep the local copy.</summary>
    private bool CanWrite<T>(string key, T current, T value)
    {
        if (!RoomService.IsMasterClient || EqualityComparer<T>.Default.Equals(current, value))
            return false;
        if (RoomService.InRoom)
        {
            RoomService.SetRoomProperty(key, value);
            ownWrites.Add(key);
        }
        return true;
    }

    // ---- bots ----

    /// <summary>Master: the match's bots, as many as the seats allow.</summary>
    public virtual void AddBots()
    {
        if (!HasOptionBotCount)
            return;
        int players = RoomService.PlayerCount;
        int n = BotCount;
        int max = SeatCount();
        if (max < n + players)
            n = max - players;
        for (int i = 0; i < n; i++)
            AddOneBot();
    }

    /// <summary>Every live bot in the scene.</summary>
    public virtual List<BaseNetworkGameCharacter> GetBots() =>
        [.. EngineObject.FindObjectsOfType<BaseNetworkGameCharacter>().Where(c => c.IsBot && !c.IsDestroyed)];

    /// <summary>Master: removes bots from the end of the list while the room is over its seats, then tops them up.</summary>
    public virtual void AdjustBots()
    {
        if (!HasOptionBotCount)
            return;
        int players = RoomService.PlayerCount;
        int max = SeatCount();
        var bots = GetBots();
        int b = bots.Count;
        while (b > 0 && players + b > max)
        {
            RoomService.Destroy(bots[b - 1].gameObject);
            b--;
        }
        while (b < BotCount && players + b < max)
        {
            if (!AddOneBot())
                break;
            b++;
        }
    }

    private int SeatCount()
    {
        if (networkManager is { isConnectOffline: true } manager)
            return manager.maxConnections;
        return RoomService.Room?.MaxPlayers ?? 0;
    }

    private bool AddOneBot()
    {
        var bot = NewBot();
        if (bot == null)
            return false;
        if (IsTeamGameplay)
        {
            int countA = 0, countB = 0;
            networkManager?.CountTeamPlayers(out countA, out countB);
            bot.PlayerTeam = countA > countB ? (byte)2 : (byte)1;
        }
        networkManager?.RegisterCharacter(bot);
        return true;
    }

    // ---- hooks of the network game manager ----

    public virtual void OnStartClient(BaseNetworkGameManager manager)
    {
        networkManager = manager;
        ownWrites.Clear();
        HasSeenMatchEnd = false;
    }

    public virtual void OnStartMaster(BaseNetworkGameManager manager)
    {
        networkManager = manager;
        ownWrites.Clear();
        seenCounts.Clear();
        HasSeenMatchEnd = false;
        WriteStartValues();
        AddBots();
    }

    /// <summary>A new master carries on from what the room holds.</summary>
    public virtual void OnMasterChange(BaseNetworkGameManager manager)
    {
        networkManager = manager;
        ownWrites.Clear();
        seenCounts.Clear();
    }

    public virtual void OnStopConnection(BaseNetworkGameManager manager) => WriteStartValues();

    /// <summary>
    /// Whether the match this client is leaving had ended: as the manager, the room or this rule
    /// last saw it (a client that never was master has no local copy of the end).
    /// </summary>
    protected bool MatchHadEnded(BaseNetworkGameManager? manager) => manager is { IsMatchEnded: true } || HasSeenMatchEnd || IsMatchEnded;

    private void WriteStartValues()
    {
        BotCount = botCount;
        MatchTime = matchTime;
        MatchKill = matchKill;
        MatchScore = matchScore;
        TeamScoreA = 0;
        TeamScoreB = 0;
        TeamKillA = 0;
        TeamKillB = 0;
        MatchTimeCountdown = MatchTime;
        IsMatchEnded = false;
    }

    /// <summary>Master, every frame: the countdown in whole seconds, and the end of a timed match.</summary>
    /// <summary>The score table's final order (master); by score, as built, unless the rule places fighters otherwise.</summary>
    public virtual NetworkGameScore[] ArrangeScores(NetworkGameScore[] rows) => rows;

    public virtual void OnUpdate()
    {
        matchTimeReduceTimer += Time.unscaledDeltaTime;
        if (matchTimeReduceTimer >= 1f && MatchTimeCountdown > 0)
        {
            matchTimeReduceTimer = 0f;
            MatchTimeCountdown -= 1;
        }
        if (HasOptionMatchTime && MatchTime > 0 && MatchTimeCountdown <= 0 && !IsMatchEnded)
        {
            IsMatchEnded = true;
            EndMatch();
        }
    }

    public virtual void OnScoreIncrease(BaseNetworkGameCharacter character, int increaseAmount)
    {
        int id = character.ViewId;
        CharacterCollectedScore[id] = CharacterCollectedScore.GetValueOrDefault(id) + increaseAmount;
        if (!IsTeamGameplay)
            return;
        byte team = character.PlayerTeam;
        if (team == 2)
            TeamScoreB += increaseAmount;
        else if (team == 1)
            TeamScoreA += increaseAmount;
    }

    public virtual void OnKillIncrease(BaseNetworkGameCharacter character, int increaseAmount)
    {
        int id = character.ViewId;
        CharacterCollectedKill[id] = CharacterCollectedKill.GetValueOrDefault(id) + increaseAmount;
        if (!IsTeamGameplay)
            return;
        byte team = character.PlayerTeam;
        if (team == 2)
            TeamKillB += increaseAmount;
        else if (team == 1)
            TeamKillA += increaseAmount;
    }

    /// <summary>Every client, every frame per character: the score and kill limits.</summary>
    public virtual void OnUpdateCharacter(BaseNetworkGameCharacter character)
    {
        // Once the match is over nothing more counts: a team match still lets shots in flight hurt
        // the other side, and the totals must stay the final table's.
        if (RoomService.IsMasterClient && !IsMatchEnded)
            ReportIncreases(character);
        if (IsMatchEnded)
        {
            HasSeenMatchEnd = true;
            return;
        }
        int score = character.Score;
        int kills = character.KillCount;
        if (IsTeamGameplay)
        {
            byte team = character.PlayerTeam;
            if (team == 2)
            {
                score = TeamScoreB;
                kills = TeamKillB;
            }
            else if (team == 1)
            {
                score = TeamScoreA;
                kills = TeamKillA;
            }
        }
        if (HasOptionMatchScore && MatchScore > 0 && score >= MatchScore)
        {
            IsMatchEnded = true;
            EndMatch();
        }
        if (HasOptionMatchKill && MatchKill > 0 && kills >= MatchKill)
        {
            IsMatchEnded = true;
            EndMatch();
        }
    }

    /// <summary>
    /// Master, as the match ends: the rises not yet reported (made in the frame the match ended),
    /// so that the totals hold every kill the final table shows.
    /// </summary>
    public void ReportLastIncreases(IEnumerable<BaseNetworkGameCharacter> characters)
    {
        if (!RoomService.IsMasterClient)
            return;
        foreach (var character in characters)
            if (character is { IsDestroyed: false })
                ReportIncreases(character);
    }

    /// <summary>
    /// Master: a rise of the character's own score or kill count since last seen goes to the
    /// manager's forwarding (and from there to the team totals). A reset to a lower value is no increase.
    /// </summary>
    private void ReportIncreases(BaseNetworkGameCharacter character)
    {
        if (character.syncScore == null || character.syncKillCount == null)
            return;
        int score = character.syncScore.Value;
        int kills = character.syncKillCount.Value;
        int id = character.ViewId;
        bool known = seenCounts.TryGetValue(id, out var seen);
        seenCounts[id] = (score, kills);
        // First sight (a new master taking over) is where counting starts, not an increase.
        if (!known || networkManager == null)
            return;
        if (score > seen.score)
            networkManager.OnScoreIncrease(character, score - seen.score);
        if (kills > seen.kills)
            networkManager.OnKillIncrease(character, kills - seen.kills);
    }

    /// <summary>Closes the room to new players and hides it from the lobby.</summary>
    public virtual void EndMatch()
    {
        HasSeenMatchEnd = true;
        if (RoomService.InRoom && RoomService.IsMasterClient)
            RoomService.SetRoomOptions(isOpen: false, isVisible: false);
    }

    /// <summary>Once, when the game instance registers the rule: the chosen settings start at the defaults.</summary>
    public virtual void InitData()
    {
        botCount = defaultBotCount;
        matchTime = defaultMatchTime;
        matchKill = defaultMatchKill;
        matchScore = defaultMatchScore;
    }

    /// <summary>Every client, when the rule is set up in the map scene: the per-client objects.</summary>
    public abstract void InitialClientObjects();
}
