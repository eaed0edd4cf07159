using Skirmish.Game.Characters;
using Skirmish.Game.Economy;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Rules;

/// <summary>
/// Battle royale: bots fill the room when the drop begins, nobody respawns, and the match ends
/// when one character is left and everyone has dropped. Rewards go by final rank.
/// </summary>
public class BattleRoyaleNetworkGameRule : IONetworkGameRule
{
    /// <summary>The most bots added when the drop begins.</summary>
    public int fillBots = 10;
    /// <summary>Rewards by final rank (index = rank - 1).</summary>
    public MatchReward[] rewards = [];

    // Bots made as the wait ends are spawned once, although the wait is over by the time they start.
    private readonly HashSet<BaseNetworkGameCharacter> firstSpawnAllowed = [];
    private readonly HashSet<int> winnersTold = [];
    // Final places by view id, with the row as it stood then: a fallen bot is removed from the
    // map a little later, but keeps its line in the table.
    private readonly Dictionary<int, (int Place, NetworkGameScore Row)> places = [];
    private bool startingMaster;

    public override bool OffersVideoRespawn => false;
    public override bool HasOptionBotCount => false;
    public override bool HasOptionMatchTime => false;
    public override bool HasOptionMatchKill => false;
    public override bool HasOptionMatchScore => false;
    public override bool IsTeamGameplay => false;
    public override bool ShowZeroScoreWhenDead => false;
    public override bool ShowZeroKillCountWhenDead => false;
    public override bool ShowZeroAssistCountWhenDead => false;
    public override bool ShowZeroDieCountWhenDead => false;

    /// <summary>Records the reward for the rank once per match.</summary>
    public void SetRewards(int rank) => MatchRewardHandler.SetRewards(rank, rewards);

    /// <summary>As the base, but the bots come when the wait ends.</summary>
    public override void OnStartMaster(BaseNetworkGameManager manager)
    {
        firstSpawnAllowed.Clear();
        winnersTold.Clear();
        places.Clear();
        startingMaster = true;
        try
        {
            base.OnStartMaster(manager);
        }
        finally
        {
            startingMaster = false;
        }
    }

    /// <summary>Master, as the wait ends: bots up to the free seats, no teams.</summary>
    public override void AddBots()
    {
        if (startingMaster)
            return;
        int seats = networkManager?.maxConnections ?? 0;
        int registered = networkManager?.Characters.Count(c => c is { IsDestroyed: false }) ?? 0;
        int n = Math.Min(fillBots, seats - registered);
        for (int i = 0; i < n; i++)
        {
            var bot = NewBot();
            if (bot == null)
                break;
            firstSpawnAllowed.Add(bot);
            networkManager?.RegisterCharacter(bot);
            if (bot is Characters.CharacterEntity c)
                c.ServerSpawn(false);
        }
    }

    /// <summary>Master: a fighter's final place, given as it falls (or wins).</summary>
    public void RecordPlace(BaseNetworkGameCharacter character, int place)
    {
        places[character.ViewId] = (place, new NetworkGameScore
        {
            viewId = character.ViewId,
            playerName = character.PlayerName,
            team = character.PlayerTeam,
            score = character.Score,
            killCount = character.KillCount,
            assistCount = character.AssistCount,
            dieCount = character.DieCount,
        });
    }

    /// <summary>The place recorded for a fighter, 0 while it has none.</summary>
    public int PlaceOf(int viewId) => places.TryGetValue(viewId, out var p) ? p.Place : 0;

    /// <summary>
    /// By survival: those still standing first (in score order), then everyone placed, best place
    /// first, including fighters already gone from the map.
    /// </summary>
    public override NetworkGameScore[] ArrangeScores(NetworkGameScore[] rows)
    {
        if (places.Count == 0)
            return rows;
        var standing = rows.Where(r => !places.ContainsKey(r.viewId));
        var placed = places.Values.OrderBy(p => p.Place).Select(p => p.Row);
        return [.. standing, .. placed];
    }

    /// <summary>Seats are not rebalanced while players come and go.</summary>
    public override void AdjustBots() { }

    /// <summary>Spawns go ahead during the wait (and once for the bots made as it ends); afterwards nobody spawns again.</summary>
    public override bool RespawnCharacter(BaseNetworkGameCharacter character, params object[] extraParams)
    {
        if (character is CharacterEntity c)
            VideoRespawnHolds(c, extraParams);
        if (BRGameplayManager.Singleton is { currentState: BRState.WaitingForPlayers })
            return true;
        return firstSpawnAllowed.Remove(character);
    }

    /// <summary>Master, every frame: with one character left and everyone dropped, the survivor wins and the match ends. No time limit.</summary>
    public override void OnUpdate()
    {
        var manager = BRGameplayManager.Singleton;
        if (manager is { currentState: BRState.WaitingForPlayers } || networkManager == null)
            return;
        manager?.FlushDeathRanks();
        if (networkManager.CountAliveCharacters() > 1 || IsMatchEnded)
            return;
        bool everyoneSpawned = true;
        foreach (var c in networkManager.Characters)
        {
            if (c is not { IsDestroyed: false } || c.GetComponent<BRCharacterEntityExtra>() is not { } extra)
                continue;
            if (!extra.isSpawned)
            {
                everyoneSpawned = false;
                continue;
            }
            if (!c.IsDead && winnersTold.Add(c.ViewId))
                BRGameplayManager.GiveRank(extra, 1);
        }
        if (everyoneSpawned)
        {
            IsMatchEnded = true;
            EndMatch();
        }
    }
}
