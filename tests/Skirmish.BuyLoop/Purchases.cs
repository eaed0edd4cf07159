using Skirmish.Game.Data;

namespace Skirmish.BuyLoop;

/// <summary>
/// The fixed run of purchases the loop makes: purchase i is an item, a package (a price, gems
/// and a gift) or an item priced in two currencies. From the number made, the whole store state
/// that must be on disk follows.
/// </summary>
public static class Purchases
{
    public const int StartGold = 1_000_000_000;
    public static readonly InGameCurrencySetting Gold = new("GOLD", StartGold, "Coins", "C.");
    public static readonly InGameCurrencySetting Gem = new("GEM", 0, "Gems", "G.");

    public static InGameProductData Make(int i)
    {
        string name = "buy-" + i;
        if (i % 3 == 2)
            return new InGameProductData { name = name, pricesOption = PricesOption.Requisite, price = new("GOLD", 4), prices = [new("GEM", 1)] };
        if (i % 2 == 1)
        {
            var package = new InGamePackageData { name = name, price = new("GOLD", 5), currencies = [new("GEM", 3)] };
            package.items = [new InGameProductData { name = "gift-" + i }];
            return package;
        }
        return new InGameProductData { name = name, price = new("GOLD", 10 + i % 7) };
    }

    /// <summary>The balances and owned list after the first <paramref name="count"/> purchases.</summary>
    public static (int Gold, int Gem, List<string> Owned) Expected(int count)
    {
        int gold = StartGold, gem = 0;
        var owned = new List<string>();
        for (int i = 0; i < count; i++)
        {
            var product = Make(i);
            owned.Add(product.GetId());
            foreach (var (id, amount) in product.Prices)
            {
                if (id == "GOLD") gold -= amount;
                else gem -= amount;
            }
            if (product is InGamePackageData package)
            {
                gem += package.currencies.Sum(c => c.amount);
                owned.AddRange(package.items.Select(p => p.GetId()));
            }
        }
        return (gold, gem, owned);
    }
}
