using System.Numerics;
using Skirmish.Game.Data;
using Skirmish.Game.Network;

namespace Skirmish.Game.Characters;

/// <summary>
/// What characters, bots and shots ask of the world rules they play under. A map's gameplay manager
/// answers; outside a match there are none, and a character then stands on the default tuning.
/// </summary>
public interface ICharacterRules
{
    CharacterTuning Tuning { get; }

    /// <summary>The attributes a stat point may buy, by hash id.</summary>
    IReadOnlyDictionary<int, CharacterAttributes> Attributes { get; }

    float InvincibleDuration { get; }
    bool AutoReload { get; }

    /// <summary>The spread of a hit's amount, as rates (a hit of 100 at -0.07 to 0.07 lands as 93 to 107).</summary>
    (float Min, float Max) AttackVary { get; }

    int MaxLevel { get; }
    int AddingStatPoint { get; }
    int GetExp(int currentLevel);
    int GetRewardExp(int currentLevel);
    int GetKillScore(int currentLevel);

    /// <summary>The currencies a kill of a victim at <paramref name="victimLevel"/> pays its killer.</summary>
    IEnumerable<(string CurrencyId, int Amount)> KillRewards(int victimLevel);

    bool CanReceiveDamage(BaseNetworkGameCharacter damageReceiver, BaseNetworkGameCharacter? attacker);
    bool CanAttack(BaseNetworkGameCharacter character);
    Vector3 GetCharacterSpawnPosition(BaseNetworkGameCharacter character);
}

/// <summary>Where characters find the world rules: the current world's, none outside a match.</summary>
public static class CharacterRules
{
    /// <summary>How long a fresh spawn is protected where no rules say.</summary>
    public const float DefaultInvincibleDuration = 1.5f;

    public static ICharacterRules? Current => Singletons.Current<ICharacterRules>();

    /// <summary>Makes <paramref name="rules"/> this world's rules for characters.</summary>
    public static void Install(ICharacterRules rules) => Singletons.Set(rules);

    /// <summary>Forgets <paramref name="rules"/> if they are still the ones installed.</summary>
    public static void Remove(ICharacterRules rules) => Singletons.Release(rules);
}
