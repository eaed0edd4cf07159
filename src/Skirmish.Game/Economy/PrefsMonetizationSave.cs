using Skirmish.Engine;
using Skirmish.Game.Data;

namespace Skirmish.Game.Economy;

/// <summary>The purchase store kept in plain form in the preference store.</summary>
public class PrefsMonetizationSave : BaseMonetizationSave
{
    public const string Tag = "PrefsMonetizationSave";
    public const string KeyCurrencyName = "SaveCurrency";
    public const string KeyPurchasedItemsName = "SavePurchasedItems";

    /// <summary>When turned on, the stored balances of every registered currency are deleted next frame.</summary>
    public bool clearCurrency;
    /// <summary>When turned on, the owned-products list is deleted next frame.</summary>
    public bool clearPurchasedItems;

    public override int GetCurrency(string name)
    {
        if (!MonetizationManager.Currencies.TryGetValue(name, out var currency))
            return 0;
        return Prefs.GetInt(KeyCurrencyName + "_" + name, currency.startAmount);
    }

    public override void SetCurrency(string name, int amount)
    {
        if (!MonetizationManager.Currencies.ContainsKey(name))
            return;
        Commit(() => WriteInt(KeyCurrencyName + "_" + name, amount));
    }

    public override bool AddCurrency(string name, int amount)
    {
        if (!MonetizationManager.Currencies.ContainsKey(name))
            return false;
        if (!TryAddBalance(GetCurrency(name), amount, out int result))
            return false;
        return TryCommit(() => SetCurrency(name, result), Tag);
    }

    public override PurchasedItems GetPurchasedItems()
    {
        string json = Prefs.GetString(KeyPurchasedItemsName, "{}");
        Log.Info("[" + Tag + "] Loading Items From Json: " + json);
        return PurchasedItemsJson.Read(json, Tag);
    }

    public override void SetPurchasedItems(PurchasedItems purchasedItems)
    {
        string json = PurchasedItemsJson.Write(purchasedItems);
        Log.Info("[" + Tag + "] Saving Items To Json: " + json);
        Commit(() => WriteString(KeyPurchasedItemsName, json));
    }

    /// <summary>Applies the clearing switches.</summary>
    public override void Update()
    {
        if (clearCurrency)
        {
            // Balances live under one key per currency, so clearing removes each of them.
            // A clear that can't be saved is logged once, not retried every frame.
            TryCommit(() =>
            {
                foreach (string id in MonetizationManager.Currencies.Keys)
                    DeleteKey(KeyCurrencyName + "_" + id);
            }, Tag);
            clearCurrency = false;
        }
        if (clearPurchasedItems)
        {
            TryCommit(() => DeleteKey(KeyPurchasedItemsName), Tag);
            clearPurchasedItems = false;
        }
    }
}
