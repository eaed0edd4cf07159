using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Platform;
using Skirmish.Game.Rules;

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
    private MatchLoop? match;
    private readonly HostedMatchKeeper keeper = new();

    /// <summary>The match this manager runs or follows (characters, status, scores).</summary>
    public MatchLoop Match => match ??= new MatchLoop(this);

    /// <summary>When the score table last went out (unscaled seconds).</summary>
    public float updateScoreTime
    {
        get => Match.ScoresSentAt;
        set => Match.ScoresSentAt = value;
    }

    /// <summary>When the match status last went out (unscaled seconds).</summary>
    public float updateMatchTime
    {
        get => Match.StatusSentAt;
        set => Match.StatusSentAt = value;
    }

    public static new BaseNetworkGameManager? Singleton => SimpleRoomNetworkManager.Singleton as BaseNetworkGameManager;

    /// <summary>The characters taking part; the same list for the manager's whole life.</summary>
    public List<BaseNetworkGameCharacter> Characters => Match.Characters;

    public float RemainsMatchTime => Match.RemainsMatchTime;
    public bool IsMatchEnded => Match.IsMatchEnded;
    public float MatchEndedAt => Match.MatchEndedAt;
    public bool MasterStarted => Match.MasterStarted;
    public bool ClientStarted => Match.ClientStarted;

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
        SetRoomPropertiesNow(new RoomProperties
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
                Match.MasterStarted = true;
                if (takingBackHostedMatch)
                    TakeBackHostedMatch(rule);
                else
                    rule.OnStartMaster(this);
            }
        }
        else if (!ClientStarted)
        {
            Match.ClientStarted = true;
            rule.OnStartClient(this);
        }
    }

    protected void ResetGame()
    {
        Match.Reset();
        keeper.Reset();
    }

    /// <summary>
    /// A new launch of the master the server runs, in a match under way: the characters and bots are the
    /// room's, their values and the clock are what the room kept, and the rule carries on as after a hand-over.
    /// </summary>
    private void TakeBackHostedMatch(BaseNetworkGameRule rule)
    {
        takingBackHostedMatch = false;
        botsTeams = GetBotsTeams();
        Characters.Clear();
        int restored = 0;
        foreach (var c in FindObjectsOfType<BaseNetworkGameCharacter>())
        {
            RegisterCharacter(c);
            if (HostedMatchKeeper.Restore(c))
                restored++;
        }
        rule.OnMasterChange(this);
        rule.AdjustBots();
        Log.Info($"[{nameof(BaseNetworkGameManager)}] Took the match back: {restored} of {Characters.Count} fighters as the room kept them, {rule.RemainsMatchTime:0} s left");
    }

    // --- characters ---

    public void RegisterCharacter(BaseNetworkGameCharacter? character) => Match.Register(character);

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

    public int CountAliveCharacters() => Match.CountAlive();

    public int CountDeadCharacters() => Match.CountDead();

    // --- the master's loop ---

    protected virtual void ServerUpdate()
    {
        float now = Time.unscaledTime;
        // kept before a table goes out, so that no table shows what a restarted master would not know
        if (RoomService.IsHostingRoom && MasterStarted && GetRoomState() == RoomState.Playing)
            keeper.Keep(Characters, now, force: now - Match.ScoresSentAt >= 1f);
        Match.MasterStep(gameRule, now);
    }

    protected virtual void ClientUpdate() { }

    internal void SendMatchStatus()
    {
        float remains = gameRule?.RemainsMatchTime ?? 0f;
        bool ended = gameRule?.IsMatchEnded ?? false;
        if (RoomService.OfflineMode)
            RpcMatchStatus(remains, ended);
        else
            ManagerView?.Rpc(nameof(RpcMatchStatus), RpcTargets.Others, remains, ended);
    }

    internal void SendScores()
    {
        GetSortedScoresAsObjects(out int length, out object[] objects);
        if (RoomService.OfflineMode)
            RpcUpdateScores(length, objects);
        else
            ManagerView?.Rpc(nameof(RpcUpdateScores), RpcTargets.All, length, objects);
    }

    /// <summary>The end of the match as one message: the time left and the final table, leavers included.</summary>
    internal void SendMatchEnd()
    {
        float remains = gameRule?.RemainsMatchTime ?? 0f;
        var rows = Match.SortedScores(gameRule, withDeparted: true);
        var objects = MatchLoop.ToWire(rows);
        if (RoomService.OfflineMode)
            RpcMatchEnded(remains, rows.Length, objects);
        else
            ManagerView?.Rpc(nameof(RpcMatchEnded), RpcTargets.All, remains, rows.Length, objects);
    }

    /// <summary>The master ended the match: it stays ended, and its final table is the one shown.</summary>
    [RemoteCall(Channel = CallChannel.MatchFlow)]
    protected void RpcMatchEnded(float remainsMatchTime, int length, object[] objects, RemoteCallInfo info = default)
    {
        if (!FromMasterClient(info))
            return;
        Match.FollowStatus(remainsMatchTime, true, Time.unscaledTime);
        if (length <= 0 || objects is null)
            return;
        if (!TryReadScores(length, objects, out var rows))
        {
            Log.Warning($"[{nameof(BaseNetworkGameManager)}] A final table of {length} rows that does not fit its {objects.Length} values; ignored");
            return;
        }
        MatchLoop.NoteLocalRank(rows);
        UpdateScores(rows);
    }

    // --- score table ---

    public NetworkGameScore[] GetSortedScores() => Match.SortedScores(gameRule);

    /// <summary>The table in its wire form: seven values per row, rows in ranking order.</summary>
    public void GetSortedScoresAsObjects(out int length, out object[] objects)
    {
        var rows = GetSortedScores();
        length = rows.Length;
        objects = MatchLoop.ToWire(rows);
    }

    [RemoteCall(Channel = CallChannel.MatchFlow)]
    protected void RpcUpdateScores(int length, object[] objects, RemoteCallInfo info = default)
    {
        if (!FromMasterClient(info) || length <= 0 || objects is null)
            return;
        if (!TryReadScores(length, objects, out var rows))
        {
            Log.Warning($"[{nameof(BaseNetworkGameManager)}] A score table of {length} rows that does not fit its {objects.Length} values; ignored");
            return;
        }
        MatchLoop.NoteLocalRank(rows);
        UpdateScores(rows);
    }

    /// <summary>Reads the flat table; false when the values do not make <paramref name="length"/> whole rows of the right types.</summary>
    public static bool TryReadScores(int length, object?[] objects, out NetworkGameScore[] rows) => MatchLoop.TryReadScores(length, objects, out rows);

    [RemoteCall(Channel = CallChannel.MatchFlow)]
    protected void RpcMatchStatus(float remainsMatchTime, bool isMatchEnded, RemoteCallInfo info = default)
    {
        if (!FromMasterClient(info))
            return;
        Match.FollowStatus(remainsMatchTime, isMatchEnded, Time.unscaledTime);
    }

    // --- kill notices ---

    public void SendKillNotify(string killerName, string victimName, string weaponId)
    {
        if (!RoomService.IsMasterClient)
            return;
        ManagerView?.Rpc(nameof(RpcKillNotify), RpcTargets.All, killerName ?? "", victimName ?? "", weaponId ?? "");
    }

    [RemoteCall(Channel = CallChannel.MatchFlow)]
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
    protected void SetPlayerTeam(RoomPlayer player) => Teams.PlaceNewcomer(player, gameRule is { IsTeamGameplay: true });

    /// <summary>Asks the master client to move the local player to the other team.</summary>
    public void ChangePlayerTeam() => ManagerView?.Rpc(nameof(RpcChangePlayerTeam), RpcTargets.MasterClient, RoomService.UserId);

    [RemoteCall]
    protected void RpcChangePlayerTeam(string id, RemoteCallInfo info = default)
    {
        // A player may ask only for itself.
        if (PlayerAskingForItself(id, info) is not { } player)
            return;
        Teams.MoveToOtherTeam(player, gameRule is { IsTeamGameplay: true }, RoomService.Room?.MaxPlayers ?? 0);
    }

    // --- room events ---

    public override List<string> GetCustomRoomPropertiesForLobby()
    {
        var keys = base.GetCustomRoomPropertiesForLobby();
        keys.AddRange([CUSTOM_ROOM_GAME_RULE, CUSTOM_ROOM_GAME_RULE_BOT_COUNT, CUSTOM_ROOM_GAME_RULE_MATCH_TIME,
            CUSTOM_ROOM_GAME_RULE_MATCH_KILL, CUSTOM_ROOM_GAME_RULE_MATCH_SCORE]);
        return keys;
    }

    public override bool CanAddRoom(RoomListing room, out NetworkDiscoveryData discoveryData)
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
        if (RoomService.IsMasterClient && !RoomService.IsHostingRoom && RoomService.LocalPlayer is { } local)
            SetPlayerTeam(local);
        base.OnJoinedRoom();
    }

    public override void OnPlayerEnteredRoom(RoomPlayer newPlayer)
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

    /// <summary>The master tells a returning player where the match stands; its character's values come from their own components.</summary>
    public override void OnPlayerReturned(RoomPlayer player)
    {
        base.OnPlayerReturned(player);
        if (!RoomService.IsMasterClient || GetRoomState() != RoomState.Playing || gameRule is not { } rule)
            return;
        if (rule.IsMatchEnded)
        {
            SendMatchEnd();
            return;
        }
        ManagerView?.RpcToPlayer(nameof(RpcMatchStatus), player, rule.RemainsMatchTime, rule.IsMatchEnded);
        SendScores();
    }

    public override void OnPlayerLeftRoom(RoomPlayer otherPlayer)
    {
        base.OnPlayerLeftRoom(otherPlayer);
        if (RoomService.IsMasterClient && GetRoomState() == RoomState.Playing && gameRule is { IsMatchEnded: false } rule)
            rule.AdjustBots();
    }

    public override void OnMasterClientSwitched(RoomPlayer newMasterClient)
    {
        base.OnMasterClientSwitched(newMasterClient);
        if (newMasterClient.ActorNumber != RoomService.LocalActorNumber)
        {
            Match.MasterStarted = false;
            return;
        }
        if (GetRoomState() == RoomState.Playing)
        {
            Characters.Clear();
            foreach (var c in FindObjectsOfType<BaseNetworkGameCharacter>())
                RegisterCharacter(c);
            gameRule?.OnMasterChange(this);
        }
        Match.MasterStarted = true;
    }

    public override void OnRoomPropertiesUpdate(RoomProperties changes)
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
