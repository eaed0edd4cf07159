using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Game.Network;

/// <summary>
/// Runs a match inside a room: the rule in force and its lobby-visible keys, the characters taking
/// part, the master's match loop (rule update, match time, end of match), the score table and
/// kill notices, team assignment and change requests, and the match's reactions to room events.
/// </summary>
public abstract class BaseNetworkGameManager : SimpleRoomNetworkManager, INetworkGameManager, IMatchState
{
    public const string CUSTOM_ROOM_GAME_RULE = "G";
    public const string CUSTOM_ROOM_GAME_RULE_BOT_COUNT = "Gbc";
    public const string CUSTOM_ROOM_GAME_RULE_MATCH_TIME = "Gmt";
    public const string CUSTOM_ROOM_GAME_RULE_MATCH_KILL = "Gmk";
    public const string CUSTOM_ROOM_GAME_RULE_MATCH_SCORE = "Gms";

    public BaseNetworkGameRule? gameRule;
    public float updateScoreTime;
    public float updateMatchTime;

    public static new BaseNetworkGameManager? Singleton => SimpleRoomNetworkManager.Singleton as BaseNetworkGameManager;

    /// <summary>The characters taking part; the same list for the manager's whole life.</summary>
    public List<BaseNetworkGameCharacter> Characters { get; } = [];

    public float RemainsMatchTime { get; protected set; }
    public bool IsMatchEnded { get; protected set; }
    public float MatchEndedAt { get; protected set; }
    public bool MasterStarted { get; protected set; }
    public bool ClientStarted { get; protected set; }

    INetworkGameRuleDisplay? INetworkGameManager.GameRuleDisplay => gameRule;

    bool IMatchState.IsTeamGameplay => gameRule is { IsTeamGameplay: true };

    public override void Awake()
    {
        base.Awake();
        if (SimpleRoomNetworkManager.Singleton == this)
            MatchState.Provider = static () => Singleton;
    }

    public override void OnDestroy()
    {
        bool wasSingleton = SimpleRoomNetworkManager.Singleton == this;
        base.OnDestroy();
        if (wasSingleton)
            MatchState.Provider = static () => null;
    }

    public override void Update()
    {
        base.Update();
        if (RoomService.IsMasterClient)
            ServerUpdate();
        else if (RoomService.InRoom)
            ClientUpdate();
    }

    // --- the rule ---

    public void SetGameRule(BaseNetworkGameRule? gameRule)
    {
        this.gameRule = gameRule;
        if (!RoomService.InRoom || !RoomService.IsMasterClient)
            return;
        WriteRuleKeys();
        foreach (var player in RoomService.Players.ToArray())
            SetPlayerTeam(player);
    }

    private void WriteRuleKeys()
    {
        var rule = gameRule;
        SetRoomPropertiesNow(new PropertyTable
        {
            [CUSTOM_ROOM_GAME_RULE] = rule?.name ?? "",
            [CUSTOM_ROOM_GAME_RULE_BOT_COUNT] = rule?.botCount ?? 0,
            [CUSTOM_ROOM_GAME_RULE_MATCH_TIME] = rule?.matchTime ?? 0,
            [CUSTOM_ROOM_GAME_RULE_MATCH_KILL] = rule?.matchKill ?? 0,
            [CUSTOM_ROOM_GAME_RULE_MATCH_SCORE] = rule?.matchScore ?? 0,
        });
    }

    /// <summary>Starts the rule named by the room once the match scene is here: client objects, then the master or client start.</summary>
    protected void InitGameRule(string gameRuleName)
    {
        if (!BaseNetworkGameInstance.GameRules.TryGetValue(gameRuleName ?? "", out var asset) || asset is not BaseNetworkGameRule rule)
            return;
        if (!onlineSceneLoaded)
            return;
        gameRule = rule;
        rule.InitialClientObjects();
        if (RoomService.IsMasterClient)
        {
            if (!MasterStarted)
            {
                MasterStarted = true;
                rule.OnStartMaster(this);
            }
        }
        else if (!ClientStarted)
        {
            ClientStarted = true;
            rule.OnStartClient(this);
        }
    }

    protected void ResetGame()
    {
        Characters.Clear();
        updateScoreTime = 0;
        updateMatchTime = 0;
        RemainsMatchTime = 0;
        MatchEndedAt = 0;
        IsMatchEnded = false;
        MasterStarted = false;
        ClientStarted = false;
    }

    // --- characters ---

    public void RegisterCharacter(BaseNetworkGameCharacter? character)
    {
        if (character is null || character.IsDestroyed || Characters.Contains(character))
            return;
        character.RegisterNetworkGameManager(this);
        Characters.Add(character);
    }

    public bool CanCharacterRespawn(BaseNetworkGameCharacter character, params object[] extraParams) =>
        gameRule is not { } rule || rule.CanCharacterRespawn(character, extraParams);

    public bool RespawnCharacter(BaseNetworkGameCharacter character, params object[] extraParams) =>
        gameRule is not { } rule || rule.RespawnCharacter(character, extraParams);

    public virtual void OnScoreIncrease(BaseNetworkGameCharacter character, int increaseAmount)
    {
        if (gameRule is { } rule && Characters.Contains(character))
            rule.OnScoreIncrease(character, increaseAmount);
    }

    public virtual void OnKillIncrease(BaseNetworkGameCharacter character, int increaseAmount)
    {
        if (gameRule is { } rule && Characters.Contains(character))
            rule.OnKillIncrease(character, increaseAmount);
    }

    public virtual void OnUpdateCharacter(BaseNetworkGameCharacter character)
    {
        if (gameRule is { } rule && Characters.Contains(character))
            rule.OnUpdateCharacter(character);
    }

    public int CountAliveCharacters() => Characters.Count(c => c is { IsDestroyed: false } && !c.gameObject.IsDestroyed && !c.IsDead);

    public int CountDeadCharacters() => Characters.Count(c => c is { IsDestroyed: false } && !c.gameObject.IsDestroyed && c.IsDead);

    // --- the master's loop ---

    protected virtual void ServerUpdate()
    {
        if (GetRoomState() == RoomState.Waiting || !MasterStarted)
            return;
        float now = Time.unscaledTime;
        if (gameRule is { } rule)
        {
            rule.OnUpdate();
            if (IsMatchEnded)
                return;
            if (rule.IsMatchEnded)
            {
                SendScores();
                SendMatchStatus();
                IsMatchEnded = true;
                MatchEndedAt = now;
                return;
            }
            if (now - updateMatchTime >= 1f)
            {
                RemainsMatchTime = rule.RemainsMatchTime;
                SendMatchStatus();
                updateMatchTime = now;
            }
        }
        if (now - updateScoreTime >= 1f)
        {
            if (gameRule is not { IsMatchEnded: true })
                SendScores();
            updateScoreTime = now;
        }
    }

    protected virtual void ClientUpdate() { }

    private void SendMatchStatus()
    {
        float remains = gameRule?.RemainsMatchTime ?? 0f;
        bool ended = gameRule?.IsMatchEnded ?? false;
        if (RoomService.OfflineMode)
            RpcMatchStatus(remains, ended);
        else
            ManagerView?.Rpc(nameof(RpcMatchStatus), RpcTargets.Others, remains, ended);
    }

    private void SendScores()
    {
        GetSortedScoresAsObjects(out int length, out object[] objects);
        if (RoomService.OfflineMode)
            RpcUpdateScores(length, objects);
        else
            ManagerView?.Rpc(nameof(RpcUpdateScores), RpcTargets.All, length, objects);
    }

    // --- score table ---

    public NetworkGameScore[] GetSortedScores()
    {
        for (int i = Characters.Count - 1; i >= 0; i--)
            if (Characters[i] is null || Characters[i].IsDestroyed || Characters[i].gameObject.IsDestroyed)
                Characters.RemoveAt(i);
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
        }
        if (gameRule != null)
            rows = gameRule.ArrangeScores(rows);
        for (int i = 0; i < rows.Length; i++)
            if (rows[i].viewId == BaseNetworkGameCharacter.LocalViewId)
                BaseNetworkGameCharacter.LocalRank = i + 1;
        return rows;
    }

    /// <summary>The table in its wire form: seven values per row, rows in ranking order.</summary>
    public void GetSortedScoresAsObjects(out int length, out object[] objects)
    {
        var rows = GetSortedScores();
        length = rows.Length;
        objects = new object[rows.Length * NetworkGameScore.FieldCount];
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
    }

    [RemoteCall]
    protected void RpcUpdateScores(int length, object[] objects, RemoteCallInfo info = default)
    {
        if (!FromMasterClient(info) || length <= 0 || objects is null)
            return;
        if (!TryReadScores(length, objects, out var rows))
        {
            Log.Warning($"[{nameof(BaseNetworkGameManager)}] A score table of {length} rows that does not fit its {objects.Length} values; ignored");
            return;
        }
        for (int i = 0; i < rows.Length; i++)
            if (rows[i].viewId == BaseNetworkGameCharacter.LocalViewId)
                BaseNetworkGameCharacter.LocalRank = i + 1;
        UpdateScores(rows);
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

    [RemoteCall]
    protected void RpcMatchStatus(float remainsMatchTime, bool isMatchEnded, RemoteCallInfo info = default)
    {
        if (!FromMasterClient(info))
            return;
        RemainsMatchTime = remainsMatchTime;
        if (!IsMatchEnded && isMatchEnded)
        {
            IsMatchEnded = true;
            MatchEndedAt = Time.unscaledTime;
        }
    }

    // --- kill notices ---

    public void SendKillNotify(string killerName, string victimName, string weaponId)
    {
        if (!RoomService.IsMasterClient)
            return;
        ManagerView?.Rpc(nameof(RpcKillNotify), RpcTargets.All, killerName ?? "", victimName ?? "", weaponId ?? "");
    }

    [RemoteCall]
    protected void RpcKillNotify(string killerName, string victimName, string weaponId, RemoteCallInfo info = default)
    {
        if (!FromMasterClient(info))
            return;
        KillNotify(killerName, victimName, weaponId);
    }

    public abstract void UpdateScores(NetworkGameScore[] scores);

    public abstract void KillNotify(string killerName, string victimName, string weaponId);

    // --- teams ---

    /// <summary>Master client: a team rule puts the player into the smaller team (A on a tie); otherwise no team.</summary>
    protected void SetPlayerTeam(Player player)
    {
        if (gameRule is not { IsTeamGameplay: true })
        {
            SetTeam(player, 0);
            return;
        }
        CountTeamPlayers(out int countA, out int countB);
        SetTeam(player, countB < countA ? (byte)2 : (byte)1);
    }

    /// <summary>Asks the master client to move the local player to the other team.</summary>
    public void ChangePlayerTeam() => ManagerView?.Rpc(nameof(RpcChangePlayerTeam), RpcTargets.MasterClient, RoomService.UserId);

    [RemoteCall]
    protected void RpcChangePlayerTeam(string id, RemoteCallInfo info = default)
    {
        // A player may ask only for itself.
        if (PlayerAskingForItself(id, info) is not { } player)
            return;
        if (gameRule is not { IsTeamGameplay: true })
        {
            SetTeam(player, 0);
            return;
        }
        int cap = RoomMaxPlayers / 2;
        CountTeamPlayers(out int countA, out int countB);
        switch (GetTeam(player))
        {
            case 1:
                if (countB < cap)
                    SetTeam(player, 2);
                break;
            case 2:
                if (countA < cap)
                    SetTeam(player, 1);
                break;
            default:
                SetTeam(player, countB < countA ? (byte)2 : (byte)1);
                break;
        }
    }

    private static int RoomMaxPlayers => RoomService.CurrentRoom?.MaxPlayers ?? 0;

    // --- room events ---

    public override List<string> GetCustomRoomPropertiesForLobby()
    {
        var keys = base.GetCustomRoomPropertiesForLobby();
        keys.AddRange([CUSTOM_ROOM_GAME_RULE, CUSTOM_ROOM_GAME_RULE_BOT_COUNT, CUSTOM_ROOM_GAME_RULE_MATCH_TIME,
            CUSTOM_ROOM_GAME_RULE_MATCH_KILL, CUSTOM_ROOM_GAME_RULE_MATCH_SCORE]);
        return keys;
    }

    public override bool CanAddRoom(RoomInfo room, out NetworkDiscoveryData discoveryData)
    {
        if (!base.CanAddRoom(room, out discoveryData))
            return false;
        var p = room.Properties;
        discoveryData.gameRule = p.Get(CUSTOM_ROOM_GAME_RULE, "");
        discoveryData.botCount = p.Get(CUSTOM_ROOM_GAME_RULE_BOT_COUNT, 0);
        discoveryData.matchTime = p.Get(CUSTOM_ROOM_GAME_RULE_MATCH_TIME, 0);
        discoveryData.matchKill = p.Get(CUSTOM_ROOM_GAME_RULE_MATCH_KILL, 0);
        discoveryData.matchScore = p.Get(CUSTOM_ROOM_GAME_RULE_MATCH_SCORE, 0);
        return true;
    }

    public override void OnCreatedRoom()
    {
        ResetGame();
        WriteRuleKeys();
        base.OnCreatedRoom();
    }

    public override void OnJoinedRoom()
    {
        if (RoomService.IsMasterClient && RoomService.LocalPlayer is { } local)
            SetPlayerTeam(local);
        base.OnJoinedRoom();
    }

    public override void OnPlayerEnteredRoom(Player newPlayer)
    {
        if (RoomService.IsMasterClient)
        {
            if (GetRoomState() == RoomState.Playing && gameRule is { IsMatchEnded: false } rule)
            {
                ManagerView?.RpcToPlayer(nameof(RpcMatchStatus), newPlayer, rule.RemainsMatchTime, rule.IsMatchEnded);
                rule.AdjustBots();
            }
            SetPlayerTeam(newPlayer);
        }
        base.OnPlayerEnteredRoom(newPlayer);
    }

    public override void OnPlayerLeftRoom(Player otherPlayer)
    {
        base.OnPlayerLeftRoom(otherPlayer);
        if (RoomService.IsMasterClient && GetRoomState() == RoomState.Playing && gameRule is { IsMatchEnded: false } rule)
            rule.AdjustBots();
    }

    public override void OnMasterClientSwitched(Player newMasterClient)
    {
        base.OnMasterClientSwitched(newMasterClient);
        if (newMasterClient.ActorNumber != RoomService.LocalActorNumber)
        {
            MasterStarted = false;
            return;
        }
        if (GetRoomState() == RoomState.Playing)
        {
            Characters.Clear();
            foreach (var c in FindObjectsOfType<BaseNetworkGameCharacter>())
                RegisterCharacter(c);
            gameRule?.OnMasterChange(this);
        }
        MasterStarted = true;
    }

    public override void OnRoomPropertiesUpdate(PropertyTable changes)
    {
        base.OnRoomPropertiesUpdate(changes);
        if (changes.TryGetValue(CUSTOM_ROOM_GAME_RULE, out var name) && name is string ruleName)
            InitGameRule(ruleName);
    }

    public override void OnOnlineSceneChanged()
    {
        LogInfo("OnOnlineSceneChanged");
        ResetGame();
        base.OnOnlineSceneChanged();
        if (GetRoomProperty<string?>(CUSTOM_ROOM_GAME_RULE, null) is { } ruleName)
            InitGameRule(ruleName);
    }

    public override void OnLeftRoom()
    {
        StopRule();
        base.OnLeftRoom();
    }

    protected override void OnDisconnected(DisconnectReason cause)
    {
        StopRule();
        base.OnDisconnected(cause);
    }

    private void StopRule()
    {
        gameRule?.OnStopConnection(this);
        ResetGame();
    }
}
