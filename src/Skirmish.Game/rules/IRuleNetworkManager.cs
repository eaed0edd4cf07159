using Skirmish.Game.Network;

namespace Skirmish.Game.Rules;

/// <summary>
/// What a match rule needs of the network game manager it serves. The manager implements it and
/// hands itself to the rule's start hooks.
/// </summary>
public interface IRuleNetworkManager
{
    /// <summary>The match is played offline (one local player, no server).</summary>
    bool IsConnectOffline { get; }

    /// <summary>The match end as this client last learnt it (from the master's match status).</summary>
    bool IsMatchEnded { get; }

    /// <summary>Seats of a room created here; the seat count when playing offline.</summary>
    int MaxConnections { get; }

    /// <summary>Members of team A and team B, players and bots alike.</summary>
    void CountTeamPlayers(out int countA, out int countB);

    /// <summary>Adds a character to the match's list (once).</summary>
    void RegisterCharacter(BaseNetworkGameCharacter character);

    /// <summary>Forwards to the rule when the character takes part in the match.</summary>
    void OnScoreIncrease(BaseNetworkGameCharacter character, int increaseAmount);

    /// <summary>Forwards to the rule when the character takes part in the match.</summary>
    void OnKillIncrease(BaseNetworkGameCharacter character, int increaseAmount);
}
