namespace Skirmish.Game.Network;

/// <summary>
/// What a character needs of the match's network game manager: its rule's display flags, the
/// respawn questions and the per-frame hand-over to the rule. The manager implements it; a
/// character finds it in the scene on its first start.
/// </summary>
public interface INetworkGameManager
{
    /// <summary>The rule in force, or null.</summary>
    INetworkGameRuleDisplay? GameRuleDisplay { get; }

    bool CanCharacterRespawn(BaseNetworkGameCharacter character, params object[] extraParams);

    bool RespawnCharacter(BaseNetworkGameCharacter character, params object[] extraParams);

    void OnUpdateCharacter(BaseNetworkGameCharacter character);
}

/// <summary>Which counters a match rule shows as zero while a character is dead.</summary>
public interface INetworkGameRuleDisplay
{
    bool ShowZeroScoreWhenDead { get; }
    bool ShowZeroKillCountWhenDead { get; }
    bool ShowZeroAssistCountWhenDead { get; }
    bool ShowZeroDieCountWhenDead { get; }
}
