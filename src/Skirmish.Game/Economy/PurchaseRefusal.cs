/*
 * Tests a purchase against the current store and stops at the first obstacle. Reason checks for a
 * store, then prior ownership, then a usable price, and only then compares balances. Short does
 * that comparison for one currency and returns null when the balance covers it, so null means "no
 * obstacle" in both methods.
 */
using System.Globalization;
using Skirmish.Game.Data;

namespace Skirmish.Game.Economy;

/// <summary>Why a purchase can't go through, in words for the player; null when it can.</summary>
public static class PurchaseRefusal
{
    public const string AlreadyOwned = "You already own this.";
    public const string NoPrice = "This can't be bought with that currency.";
    public const string NoStore = "The shop is closed: no purchase store.";

    /// <param name="currencyId">The price to pay with; null for whichever price the product takes.</param>
    public static string? Reason(InGameProductData product, string? currencyId = null)
    {
        var save = MonetizationManager.Save;
        if (save == null)
            return NoStore;
        // Items count as single-purchase even when canBuyOnlyOnce is false.
        if ((product.canBuyOnlyOnce || product is ItemData) && product.IsBought())
            return AlreadyOwned;
        // A currencyId given for a Requisite product is ignored, because every one of its prices
        // must be covered.
        if (currencyId != null && product.pricesOption == PricesOption.Alternative)
        {
            if (!product.Prices.TryGetValue(currencyId, out int amount))
                return NoPrice;
            return Short(save, currencyId, amount);
        }
        if (product.Prices.Count == 0)
            return NoPrice;
        if (product.pricesOption == PricesOption.Requisite)
        {
            foreach (var (id, amount) in product.Prices)
            {
                if (Short(save, id, amount) is string reason)
                    return reason;
            }
            return null;
        }
        // Alternative prices: refused only when every one is short; name the first.
        string? first = null;
        foreach (var (id, amount) in product.Prices)
        {
            string? reason = Short(save, id, amount);
            if (reason == null)
                return null;
            first ??= reason;
        }
        return first;
    }

    private static string? Short(BaseMonetizationSave save, string currencyId, int amount)
    {
        int have = save.GetCurrency(currencyId);
        if (have >= amount)
            return null;
        string name = MonetizationManager.Currencies.TryGetValue(currencyId, out var c) ? c.name : currencyId;
        // Holding 30 against a price of 100 reports 70 more needed; an unregistered currency is
        // named by its id.
        return string.Format(CultureInfo.CurrentCulture, "Not enough {0}: {1:N0} more needed.", name, amount - have);
    }
}
