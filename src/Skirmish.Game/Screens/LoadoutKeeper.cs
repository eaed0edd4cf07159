/*
 * Carries the saved loadout across a rebuild of the available lists by turning positions into item
 * ids, rebuilding, then looking up where each id now stands. With heads A and C and position 1
 * saved, buying B gives A, B, C: position 1 would now mean B, so C is saved again as 2.
 */
using Skirmish.Game.Data;

namespace Skirmish.Game.Screens;

/// <summary>
/// Refreshes the available lists after a purchase without changing what the player wears: the
/// profile stores positions in those lists, and an item bought earlier in a list shifts them.
/// </summary>
public static class LoadoutKeeper
{
    public static void RefreshAvailableItems()
    {
        var instance = GameInstance.Singleton;
        if (instance == null)
            return;
        // The ids must be read before UpdateAvailableItems, while the saved positions still match
        // the lists.
        string? body = GameInstance.GetAvailableCharacter(PlayerSave.GetCharacter())?.GetId();
        string? head = GameInstance.GetAvailableHead(PlayerSave.GetHead())?.GetId();
        var weapons = Ids(PlayerSave.GetWeapons(), GameInstance.AvailableWeapons);
        var equipment = Ids(PlayerSave.GetCustomEquipments(), GameInstance.AvailableCustomEquipments);

        instance.UpdateAvailableItems();

        // An id no longer listed gives -1, which becomes 0, the first item. With no id found
        // beforehand the saved value is left alone.
        if (body != null)
            PlayerSave.SetCharacter(Math.Max(0, IndexOf(GameInstance.AvailableCharacters, body)));
        if (head != null)
            PlayerSave.SetHead(Math.Max(0, IndexOf(GameInstance.AvailableHeads, head)));
        PlayerSave.SetWeapons(Positions(weapons, GameInstance.AvailableWeapons));
        PlayerSave.SetCustomEquipments(Positions(equipment, GameInstance.AvailableCustomEquipments));
    }

    private static List<(int Slot, string Id)> Ids<T>(OrderedDictionary<int, int> saved, List<T> available) where T : ItemData
    {
        var ids = new List<(int, string)>();
        foreach (var (slot, position) in saved)
        {
            // A position outside the list names no item, so its slot is dropped and ends up empty
            // in the saved map.
            if (position >= 0 && position < available.Count)
                ids.Add((slot, available[position].GetId()));
        }
        return ids;
    }

    private static OrderedDictionary<int, int> Positions<T>(List<(int Slot, string Id)> ids, List<T> available) where T : ItemData
    {
        var map = new OrderedDictionary<int, int>();
        foreach (var (slot, id) in ids)
        {
            int index = IndexOf(available, id);
            if (index >= 0)
                map[slot] = index;
        }
        return map;
    }

    private static int IndexOf<T>(List<T> list, string id) where T : ItemData => list.FindIndex(i => i.GetId() == id);
}
