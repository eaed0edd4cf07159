/*
 * Prices a product in in-game currencies, checks the player's balances and ownership, and carries
 * out the purchase against the current purchase store. Both purchase paths test CanBuy first, then
 * charge and call AddPurchasedItem inside one store commit, and only afterwards report through the
 * callback. AddPurchasedItem is virtual, so a derived product can grant more within that same
 * commit. Ownership is kept in the store under GetId(), not in the object.
 */
using System.Globalization;
using Skirmish.Engine;

namespace Skirmish.Game.Data;

/// <summary>A product bought with in-game currencies.</summary>
public class InGameProductData : BaseProductData
{
    public const string CannotBuyMessage = "Cannot buy item.";
    public const string NotSavedMessage = "The purchase could not be saved; nothing was charged.";
    public const string NotAvailableText = "N/A";

    public string title { get; init; } = "";
    public string description { get; init; } = "";
    public PricesOption pricesOption { get; init; } = PricesOption.Alternative;
    public InGameCurrency price { get; init; } = new("", 0);
    public IReadOnlyList<InGameCurrency>? prices { get; init; }
    public bool canBuyOnlyOnce { get; set; }

    /// <summary>
    /// Built on the first read of Prices and kept, so price and prices must be final by then.
    /// </summary>
    private OrderedDictionary<string, int>? cachePrices;

    /// <summary>The merged price map: primary price first, then the further prices; built once.</summary>
    public IReadOnlyDictionary<string, int> Prices => cachePrices ??= MergePrices();

    /// <summary>
    /// Entries with an empty id are dropped. A repeated id takes the later amount but keeps its
    /// first position: a price of gold 100 with prices gem 5 and gold 80 gives gold 80, gem 5.
    /// </summary>
    private OrderedDictionary<string, int> MergePrices()
    {
        var map = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        if (!string.IsNullOrEmpty(price.id))
            map[price.id] = price.amount;
        if (prices != null)
        {
            foreach (var p in prices)
            {
                if (!string.IsNullOrEmpty(p.id))
                    map[p.id] = p.amount;
            }
        }
        return map;
    }

    /// <summary>
    /// Looked up on each use because the store belongs to the current world; throws when none is
    /// provided.
    /// </summary>
    protected static BaseMonetizationSave Save =>
        PurchaseStore.Current ?? throw new InvalidOperationException(
            "[InGameProductData] No purchase store: the monetization manager has not been created.");

    public override string GetTitle() => title;
    public override string GetDescription() => description;

    /// <summary>
    /// Shows the primary price alone; a currency missing from the registry gives N/A.
    /// </summary>
    public override string GetPriceText()
    {
        if (!PurchaseStore.Currencies.TryGetValue(price.id ?? "", out var currency))
            return NotAvailableText;
        return FormatAmount(price.amount, currency);
    }

    public string GetPriceText(string currencyId)
    {
        if (!Prices.TryGetValue(currencyId, out int amount) ||
            !PurchaseStore.Currencies.TryGetValue(currencyId, out var currency))
            return NotAvailableText;
        return FormatAmount(amount, currency);
    }

    /// <summary>
    /// Groups digits by the player's culture and appends the symbol: 1500 with symbol "G" reads
    /// "1,500G" in US English.
    /// </summary>
    private static string FormatAmount(int amount, InGameCurrencySetting currency) =>
        amount.ToString("N0", CultureInfo.CurrentCulture) + currency.symbol;

    /// <summary>
    /// With an empty price map, Alternative answers false and Requisite true, since no price is
    /// left to fail.
    /// </summary>
    public override bool CanBuy()
    {
        var save = Save;
        bool result;
        switch (pricesOption)
        {
            case PricesOption.Alternative:
                result = false;
                foreach (var (id, amount) in Prices)
                {
                    if (save.GetCurrency(id) >= amount)
                    {
                        result = true;
                        break;
                    }
                }
                break;
            case PricesOption.Requisite:
                result = true;
                foreach (var (id, amount) in Prices)
                {
                    if (save.GetCurrency(id) < amount)
                    {
                        result = false;
                        break;
                    }
                }
                break;
            default:
                result = false;
                break;
        }
        // Ownership overrides the balance result.
        if (canBuyOnlyOnce && IsBought())
            result = false;
        return result;
    }

    public bool CanBuy(string currencyId)
    {
        // Requisite charges every price together, so one currency can't decide and currencyId is
        // ignored.
        if (pricesOption == PricesOption.Requisite)
            return CanBuy();
        if (!Prices.TryGetValue(currencyId, out int amount))
            return false;
        if (canBuyOnlyOnce && IsBought())
            return false;
        return Save.GetCurrency(currencyId) >= amount;
    }

    public override void Buy(Action<bool, string>? callback)
    {
        if (!CanBuy())
        {
            callback?.Invoke(false, CannotBuyMessage);
            return;
        }
        var save = Save;
        bool saved = TryCommitPurchase(save, () =>
        {
            switch (pricesOption)
            {
                // Charges the first affordable price in map order, the same order CanBuy walks.
                // With gold 100 then gem 5 and balances of 60 gold and 8 gems, 5 gems are taken;
                // the break stops a second charge.
                case PricesOption.Alternative:
                    foreach (var (id, amount) in Prices)
                    {
                        if (save.GetCurrency(id) >= amount)
                        {
                            save.AddCurrency(id, -amount);
                            break;
                        }
                    }
                    break;
                case PricesOption.Requisite:
                    foreach (var (id, amount) in Prices)
                        save.AddCurrency(id, -amount);
                    break;
            }
            // Must stay inside the commit, so that the charge and the grant are saved or dropped
            // together.
            AddPurchasedItem();
        });
        callback?.Invoke(saved, saved ? "" : NotSavedMessage);
    }

    public void Buy(string currencyId, Action<bool, string>? callback)
    {
        if (pricesOption == PricesOption.Requisite)
        {
            Buy(callback);
            return;
        }
        if (!CanBuy(currencyId))
        {
            callback?.Invoke(false, CannotBuyMessage);
            return;
        }
        var save = Save;
        bool saved = TryCommitPurchase(save, () =>
        {
            // The indexer can't miss here: CanBuy(currencyId) has already found this key in
            // Prices.
            save.AddCurrency(currencyId, -Prices[currencyId]);
            AddPurchasedItem();
        });
        callback?.Invoke(saved, saved ? "" : NotSavedMessage);
    }

    // The price, the product and what a package grants are one change: a purchase stopped at any
    // point leaves either all of it on disk or none.
    private bool TryCommitPurchase(BaseMonetizationSave save, Action purchase)
    {
        try
        {
            save.Commit(purchase);
            return true;
        }
        catch (StoreSaveException e)
        {
            // Only a failed save becomes a false result; any other exception passes through Buy,
            // and the callback is not called.
            Log.Error("[InGameProductData] Buying " + GetId() + " failed: " + e.Message);
            return false;
        }
    }

    public virtual bool IsBought() => Save.GetPurchasedItems().Contains(GetId());

    public virtual void AddPurchasedItem() => Save.AddPurchasedItem(GetId());

    public virtual void RemovePurchasedItem() => Save.RemovePurchasedItem(GetId());
}
