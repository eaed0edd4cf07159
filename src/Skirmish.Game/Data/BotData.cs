namespace Skirmish.Game.Data;

/// <summary>
/// A bot preset. The indexes are positions in the whole catalog of their kind (locked items
/// included); an index out of range picks a random item.
/// </summary>
public sealed class BotData
{
    /// <summary>The stable id of the preset.</summary>
    public string id { get; init; } = "";
    /// <summary>The bot's display name.</summary>
    public string name { get; init; } = "";
    public int headDataIndex { get; init; }
    public int characterDataIndex { get; init; }
    public IReadOnlyList<int> weaponDataIndexes { get; init; } = [];

    public int GetSelectHead() => SelectKey(GameInstance.Heads.Keys, headDataIndex);

    public int GetSelectCharacter() => SelectKey(GameInstance.Characters.Keys, characterDataIndex);

    public WeaponData? GetSelectWeapon(int index)
    {
        var weapons = GameInstance.Weapons;
        if (weapons.Count == 0)
            return null;
        if (index < 0 || index >= weapons.Count)
            index = GameRandom.Range(0, weapons.Count);
        return weapons.GetAt(index).Value;
    }

    public int[] GetSelectWeapons()
    {
        var byPosition = new OrderedDictionary<int, int>();
        foreach (int index in weaponDataIndexes)
        {
            var weapon = GetSelectWeapon(index);
            if (weapon != null)
                byPosition[weapon.equipPosition] = weapon.GetHashId();
        }
        return [.. byPosition.Values];
    }

    private static int SelectKey(IList<int> keys, int index)
    {
        if (keys.Count == 0)
            return 0;
        if (index < 0 || index >= keys.Count)
            index = GameRandom.Range(0, keys.Count);
        return keys[index];
    }

    public string GetId() => id;
    public override string ToString() => id;
}
