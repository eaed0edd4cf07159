using Skirmish.Game.Characters;
using Skirmish.Game.Economy;
using Skirmish.Game.Network;

namespace Skirmish.Game.Rules;

/// <summary>Free-for-all with a match time and a kill limit; score and kills survive deaths; rewards by final rank.</summary>
public class DeathMatchNetworkGameRule : IONetworkGameRule
{
    /// <summary>Rewards by final rank (index = rank - 1).</summary>
    public MatchReward[] rewards = [];

    public override bool OffersVideoRespawn => false;
    public override bool HasOptionBotCount => true;
    public override bool HasOptionMatchTime => true;
    public override bool HasOptionMatchKill => true;
    public override bool HasOptionMatchScore => false;
    public override bool IsTeamGameplay => false;
    public override bool ShowZeroScoreWhenDead => false;
    public override bool ShowZeroKillCountWhenDead => false;
    public override bool ShowZeroAssistCountWhenDead => false;
    public override bool ShowZeroDieCountWhenDead => false;

    /// <summary>Leaving an ended match leaves the reward of the local player's rank pending.</summary>
    public override void OnStopConnection(BaseNetworkGameManager manager)
    {
        // Read before the base resets the running values.
        bool ended = MatchHadEnded(manager);
        base.OnStopConnection(manager);
        if (ended)
            MatchRewardHandler.SetRewards(BaseNetworkGameCharacter.LocalRank, rewards);
    }

    /// <summary>Back to level 1 without attributes or armour; score and counters are kept.</summary>
    public override bool RespawnCharacter(BaseNetworkGameCharacter character, params object[] extraParams)
    {
        if (character is CharacterEntity c)
        {
            VideoRespawnHolds(c, extraParams);
            ResetProgress(c);
        }
        return true;
    }
}
