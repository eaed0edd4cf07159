/*
 * Builds one entry for each available item that fits the current attachment point. Show and
 * SetEquipPosition both rebuild the list from scratch through SetupList. Entries keep a reference
 * to this list and call back after saving a choice, to refresh all the buttons and raise Selected.
 */
using Skirmish.Engine;
using Skirmish.Game.Data;

namespace Skirmish.Game.Screens;

/// <summary>The available custom equipment of one attachment point, each with its select button.</summary>
public class UICustomEquipmentList : UIBase
{
    public int containerIndex;
    public Template<UICustomEquipmentEntry>? prefab;
    public Transform? container;
    /// <summary>
    /// Entries by equipment id, which also keeps an item from being listed twice.
    /// </summary>
    public readonly Dictionary<string, UICustomEquipmentEntry> UIs = new(StringComparer.Ordinal);

    /// <summary>Raised after an entry saved a new selection.</summary>
    public event Action? Selected;

    public override void Show()
    {
        base.Show();
        SetupList();
    }

    public void SetEquipPosition(int equipPosition)
    {
        // Set before the rebuild, which filters by it.
        containerIndex = equipPosition;
        SetupList();
    }

    public void SetupList()
    {
        ClearCustomEquipments();
        var available = GameInstance.AvailableCustomEquipments;
        // The index passed on is the one in the full available list, not the place among the
        // entries shown, because it is what gets saved. If only items 1 and 4 fit, their entries
        // carry 1 and 4.
        for (int i = 0; i < available.Count; i++)
            AddCustomEquipment(i, available[i]);
    }

    public void AddCustomEquipment(int indexInAvailableList, CustomEquipmentData? customEquipmentData)
    {
        // Of several items sharing an id, the first that fits the slot is kept.
        if (customEquipmentData == null || UIs.ContainsKey(customEquipmentData.GetId()) ||
            customEquipmentData.containerIndex != containerIndex || prefab == null)
            return;
        var entry = Instantiate(prefab, container ?? transform);
        entry.gameObject.SetActive(true);
        entry.customEquipmentData = customEquipmentData;
        entry.indexInAvailableList = indexInAvailableList;
        entry.list = this;
        // Comes after the data is assigned, since the entry leaves its button untouched while it
        // has none.
        entry.UpdateSelectButtonInteractable();
        UIs[customEquipmentData.GetId()] = entry;
    }

    public bool RemoveCustomEquipment(string id)
    {
        // Returns false for an empty or unknown id; otherwise the entry leaves the dictionary
        // before its object is destroyed.
        if (string.IsNullOrEmpty(id) || !UIs.Remove(id, out var entry))
            return false;
        Destroy(entry.gameObject);
        return true;
    }

    public void ClearCustomEquipments()
    {
        // Emptied along with the container, so that old ids do not keep the rebuild from adding
        // their items again.
        UIs.Clear();
        ListChildren.DestroyAll(container ?? transform);
    }

    public void UpdateSelectButtonsInteractable()
    {
        foreach (var entry in UIs.Values)
            entry.UpdateSelectButtonInteractable();
    }

    /// <summary>
    /// An event can be raised only by its own class, so entries go through this method.
    /// </summary>
    internal void RaiseSelected() => Selected?.Invoke();
}
