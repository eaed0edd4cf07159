namespace Skirmish.Game.Characters;

/// <summary>A world item a character takes on request (weapon and ammunition pickups).</summary>
public interface ICharacterPickup
{
    /// <summary>Master client: gives the item to <paramref name="character"/>; true when taken (the item then goes).</summary>
    bool Pickup(CharacterEntity character);
}

/// <summary>What the character asks of the match flow on the master client, when it takes part in one.</summary>
public interface ICharacterMatchHooks
{
    /// <summary>Adds a character that has sent its loadout to the match.</summary>
    void RegisterCharacter(CharacterEntity character);

    /// <summary>Lets the match's rule apply a joining player's loadout; false when the character should write it itself.</summary>
    bool NewPlayer(CharacterEntity character, int selectHead, int selectCharacter, int[] selectWeapons, int[] selectCustomEquipments, string extra);
}
