/*
 * Builds its entries anew from GameInstance.AvailableWeapons each time Show or SetEquipPosition is
 * called: SetupList empties the container, then offers each weapon to AddWeapon, which keeps those
 * of the current slot. UIs holds the built entries by weapon id. When an entry saves a choice it
 * calls back UpdateSelectButtonsInteractable, which walks that map.
 */
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;

namespace Skirmish.Game.Screens;

/// <summary>The available weapons of one equip slot, each with its select button.</summary>
public class UIWeaponSelectList : UIBase
{
    public int equipPosition;
    public Template<UIWeaponSelectEntry>? prefab;
    public Transform? container;
    public readonly Dictionary<string, UIWeaponSelectEntry> UIs = new(StringComparer.Ordinal);
    public AudioSource? AudioPlay;

    public override void Show()
    {
        base.Show();
        SetupList();
    }

    public void SetEquipPosition(int equipPosition)
    {
        this.equipPosition = equipPosition;
        SetupList();
    }

    public void SetupList()
    {
        ClearWeapons();
        var available = GameInstance.AvailableWeapons;
        // The index is the one in the full list, not among this slot's weapons, since entries save
        // it: with weapons for slots 0, 1, 0 and equipPosition 0, the entries get 0 and 2.
        for (int i = 0; i < available.Count; i++)
            AddWeapon(i, available[i]);
    }

    public void AddWeapon(int indexInAvailableList, WeaponData? weaponData)
    {
        if (weaponData == null || UIs.ContainsKey(weaponData.GetId()) || weaponData.equipPosition != equipPosition || prefab == null)
            return;
        var entry = Instantiate(prefab, container ?? transform);
        entry.gameObject.SetActive(true);
        entry.WeaponData = weaponData;
        entry.indexInAvailableList = indexInAvailableList;
        entry.list = this;
        // Needs WeaponData assigned first; without a weapon it returns before touching the button.
        entry.UpdateSelectButtonInteractable();
        entry.AudioPlay = AudioPlay;
        UIs[weaponData.GetId()] = entry;
    }

    public bool RemoveWeapon(string id)
    {
        if (string.IsNullOrEmpty(id) || !UIs.Remove(id, out var entry))
            return false;
        Destroy(entry.gameObject);
        return true;
    }

    public void ClearWeapons()
    {
        UIs.Clear();
        // Destroys whatever children the container has, not just the entries in UIs; without a
        // container, those are this object's own children.
        ListChildren.DestroyAll(container ?? transform);
    }

    public void UpdateSelectButtonsInteractable()
    {
        foreach (var entry in UIs.Values)
            entry.UpdateSelectButtonInteractable();
    }
}

/// <summary>Empties a list's container.</summary>
internal static class ListChildren
{
    public static void DestroyAll(Transform container)
    {
        // Counts down because detaching a child shortens the container and shifts the indices
        // after it; counting up would skip children.
        for (int i = container.childCount - 1; i >= 0; i--)
        {
            var child = container.GetChild(i).gameObject;
            // Taken out of the layout at once; the object itself goes at the end of the frame.
            child.transform.SetParent(null, false);
            EngineObject.Destroy(child);
        }
    }
}
