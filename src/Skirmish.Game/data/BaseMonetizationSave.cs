using Skirmish.Engine;

namespace Skirmish.Game.Data;

/// <summary>
/// The purchase store: currency balances and the ids of owned products. Balances exist only
/// for registered currencies; a balance never goes below 0; every change is written through.
/// </summary>
public abstract class BaseMonetizationSave : Behaviour
{
    public abstract int GetCurrency(string name);
    public abstract void SetCurrency(string name, int amount);
    public abstract bool AddCurrency(string name, int amount);
    public abstract PurchasedItems GetPurchasedItems();
    public abstract void SetPurchasedItems(PurchasedItems purchasedItems);
    public abstract void AddPurchasedItem(string itemName);
    public abstract void RemovePurchasedItem(string itemName);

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
