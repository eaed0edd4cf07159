using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Network;

namespace Skirmish.Game.Rules;

/// <summary>
/// The match seam a character looks for when it sends its loadout: registers it with the network
/// game manager and lets the rule in force apply the loadout (start weapons replace the player's
/// own). Sits in every match scene.
/// </summary>
public sealed class RuleMatchHooks : Behaviour, ICharacterMatchHooks
{
    public void RegisterCharacter(CharacterEntity character) => BaseNetworkGameManager.Singleton?.RegisterCharacter(character);

    public bool NewPlayer(CharacterEntity character, int selectHead, int selectCharacter, int[] selectWeapons, int[] selectCustomEquipments, string extra) =>
        BaseNetworkGameManager.Singleton?.gameRule is IONetworkGameRule rule &&
        rule.NewPlayer(character, selectHead, selectCharacter, selectWeapons, selectCustomEquipments, extra);
}
