namespace Skirmish.Game.Network;

/// <summary>
/// What the selection and attribute variables call on the character of their object, after a
/// local write on the master and after a receipt elsewhere (the character entity implements it).
/// </summary>
public interface ICharacterSyncHandlers
{
    void OnUpdateSelectCharacter(int value);
    void OnUpdateSelectHead(int value);
    void OnUpdateSelectWeaponIndex(int value);
    void OnUpdateSelectWeapons(int[] value);
    void OnUpdateSelectCustomEquipments(int[] value);
    void OnUpdateAttributeAmounts();
}
