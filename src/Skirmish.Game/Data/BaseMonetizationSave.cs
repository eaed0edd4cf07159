using Skirmish.Engine;

namespace Skirmish.Game.Data;

/// <summary>
/// The purchase store: currency balances and the ids of owned products. Balances exist only
/// for registered currencies; a balance never goes below 0; every change is written through.
/// A change is saved whole or not at all: the writes of one <see cref="Commit"/> reach the disk in
/// one save, and a change whose save fails is undone in memory and reported.
/// </summary>
public abstract class BaseMonetizationSave : Behaviour
{
    public abstract int GetCurrency(string name);
    public abstract void SetCurrency(string name, int amount);
    public abstract bool AddCurrency(string name, int amount);
    public abstract PurchasedItems GetPurchasedItems();
    public abstract void SetPurchasedItems(PurchasedItems purchasedItems);

    /// <summary>Reads the owned list, adds the product once, and writes the list back.</summary>
    public virtual void AddPurchasedItem(string itemName) => Commit(() =>
    {
        var items = GetPurchasedItems();
        if (!items.Contains(itemName))
            items.Add(itemName);
        SetPurchasedItems(items);
    });

    public virtual void RemovePurchasedItem(string itemName) => Commit(() =>
    {
        var items = GetPurchasedItems();
        items.Remove(itemName);
        SetPurchasedItems(items);
    });

    private StoreChange? openChange;

    /// <summary>
    /// Runs <paramref name="change"/> as one change saved in one go. A commit inside another joins it.
    /// When the save fails (or the change throws) every write of the change is undone in memory; a
    /// failed save comes out as <see cref="StoreSaveException"/>.
    /// </summary>
    public void Commit(Action change)
    {
        if (openChange != null)
        {
            change();
            return;
        }
        var opened = new StoreChange();
        openChange = opened;
        try
        {
            change();
            Prefs.Save();
        }
        catch (Exception e)
        {
            opened.Undo();
            if (e is IOException or UnauthorizedAccessException)
                throw new StoreSaveException("The purchase store could not be saved: " + e.Message, e);
            throw;
        }
        finally
        {
            openChange = null;
        }
    }

    /// <summary>Runs <paramref name="change"/> as its own change; false (with the reason logged) when it could not be saved.</summary>
    protected bool TryCommit(Action change, string tag)
    {
        try
        {
            Commit(change);
            return true;
        }
        catch (StoreSaveException e)
        {
            Log.Error("[" + tag + "] " + e.Message);
            return false;
        }
    }

    protected void WriteString(string key, string value)
    {
        openChange?.Remember(key);
        Prefs.SetString(key, value);
    }

    protected void WriteInt(string key, int value)
    {
        openChange?.Remember(key);
        Prefs.SetInt(key, value);
    }

    protected void DeleteKey(string key)
    {
        openChange?.Remember(key);
        Prefs.DeleteKey(key);
    }

    /// <summary>Adds a signed amount to a balance; false when the result would be negative or overflow.</summary>
    protected static bool TryAddBalance(int balance, int amount, out int result)
    {
        long sum = (long)balance + amount;
        result = (int)sum;
        return sum >= 0 && sum <= int.MaxValue;
    }

    /// <summary>Owned product ids in the order they were first added.</summary>
    public sealed class PurchasedItems
    {
        public List<string> itemNames = [];

        public void Add(string itemName) => itemNames.Add(itemName);
        public void Remove(string itemName) => itemNames.Remove(itemName);
        public bool Contains(string itemName) => itemNames.Contains(itemName);
        public void Clear() => itemNames.Clear();
    }
}
