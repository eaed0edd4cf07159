/*
 * Checks the purchase rules of products, catalogue items and packages: which prices are charged,
 * when a purchase is refused and what it grants. Tests that buy reset the shared game first, then
 * set balances on its save, then purchase, and read the outcome from the callback, the balances
 * and the list of purchased items. Price merging, price texts and the currency registry are
 * covered as well.
 */
using System.Globalization;
using Skirmish.Game.Data;
using Skirmish.Game.Economy;

namespace Skirmish.Game.Tests.Data;

public class InGameProductDataTests
{
    /// <summary>
    /// The merged price map holds GOLD 100 first and GEM 5 second, and that order decides which
    /// currency an Alternative purchase tries first.
    /// </summary>
    private static InGameProductData Product(PricesOption option, bool onlyOnce = false) => new()
    {
        name = "sword",
        pricesOption = option,
        price = new("GOLD", 100),
        prices = [new("GEM", 5)],
        canBuyOnlyOnce = onlyOnce,
    };

    /// <summary>
    /// Turns the callback into a return value. This works only when the callback runs before buy
    /// returns; otherwise the result stays at false with a null message.
    /// </summary>
    private static (bool Ok, string Message) Buy(Action<Action<bool, string>> buy)
    {
        (bool, string) result = default;
        buy((ok, message) => result = (ok, message));
        return result;
    }

    private static void Balances(int gold, int gem)
    {
        TestGame.Save.SetCurrency("GOLD", gold);
        TestGame.Save.SetCurrency("GEM", gem);
    }

    /// <summary>
    /// A refused purchase must leave both balances as they were. With 150 gold and 3 gems,
    /// Requisite finds the gems short of 5 and takes no gold either, although 100 is covered.
    /// </summary>
    public static TheoryData<PricesOption, int, int, string?, bool, int, int> BuyCases => new()
    {
        // option, gold, gem, currency (null = plain Buy), bought, gold after, gem after
        { PricesOption.Alternative, 150, 10, null, true, 50, 10 },    // first covered currency in map order
        { PricesOption.Alternative, 50, 10, null, true, 50, 5 },      // gold short: gem pays
        { PricesOption.Alternative, 150, 10, "GEM", true, 150, 5 },
        { PricesOption.Alternative, 50, 3, null, false, 50, 3 },
        { PricesOption.Alternative, 50, 3, "GEM", false, 50, 3 },
        { PricesOption.Alternative, 150, 10, "WOOD", false, 150, 10 }, // not a price of the product
        { PricesOption.Requisite, 150, 10, "GEM", true, 50, 5 },      // the id is ignored: all prices charged
        { PricesOption.Requisite, 150, 10, null, true, 50, 5 },
        { PricesOption.Requisite, 150, 3, null, false, 150, 3 },
    };

    [Theory]
    [MemberData(nameof(BuyCases))]
    public void BuyRules(PricesOption option, int gold, int gem, string? currency, bool bought, int goldAfter, int gemAfter)
    {
        TestGame.Reset();
        Balances(gold, gem);
        var product = Product(option);
        // CanBuy has to be asked before Buy, because paying changes the answer: 150 gold covers
        // the price of 100, but the 50 left over does not.
        bool canBuy = currency == null ? product.CanBuy() : product.CanBuy(currency);
        var (ok, message) = currency == null ? Buy(cb => product.Buy(cb)) : Buy(cb => product.Buy(currency, cb));

        Assert.Equal(bought, canBuy);
        Assert.Equal(bought, ok);
        Assert.Equal(bought ? "" : "Cannot buy item.", message);
        Assert.Equal(bought, product.IsBought());
        Assert.Equal(goldAfter, TestGame.Save.GetCurrency("GOLD"));
        Assert.Equal(gemAfter, TestGame.Save.GetCurrency("GEM"));
    }

    [Fact]
    public void EmptyPriceMapAndUnknownOption()
    {
        TestGame.Reset();
        var alternative = new InGameProductData { name = "a", pricesOption = PricesOption.Alternative };
        var requisite = new InGameProductData { name = "r", pricesOption = PricesOption.Requisite };
        Assert.Empty(alternative.Prices);
        // Alternative needs one covered price and an empty map offers none. Requisite needs all of
        // them covered, which is trivially true of an empty map, so such a product is free.
        Assert.False(alternative.CanBuy());
        Assert.True(requisite.CanBuy());
        // An unknown option never pays, even when the balance covers the price.
        Assert.False(new InGameProductData { pricesOption = (PricesOption)7, price = new("GOLD", 1) }.CanBuy());
    }

    [Theory]
    [InlineData(PricesOption.Alternative)]
    [InlineData(PricesOption.Requisite)]
    public void OnceOnlyProductOwnedCantBeBoughtAgain(PricesOption option)
    {
        TestGame.Reset();
        Balances(1000, 100);
        var product = Product(option, onlyOnce: true);
        // The balances far exceed both prices even after this purchase, so the refusals that
        // follow come from ownership alone.
        product.Buy(null);
        Assert.False(product.CanBuy());
        Assert.False(product.CanBuy("GOLD"));
        Assert.False(product.CanBuy("GEM"));
        Assert.Equal((false, "Cannot buy item."), Buy(cb => product.Buy("GEM", cb)));
    }

    [Fact]
    public void CatalogItemIsAlwaysOnceOnly()
    {
        TestGame.Reset();
        Balances(1000, 0);
        // canBuyOnlyOnce is not set here, yet the second purchase is refused with 900 gold left,
        // so the rule comes from ItemData itself.
        var item = new ItemData { name = "hat", isLock = true, price = new("GOLD", 100) };
        Assert.False(item.IsUnlock());
        item.Buy(null);
        Assert.True(item.IsUnlock());
        Assert.False(item.CanBuy());
        Assert.Equal(900, TestGame.Save.GetCurrency("GOLD"));
    }

    [Fact]
    public void MergedPricesKeepFirstPositionAndIgnoreEmptyIds()
    {
        var product = new InGameProductData
        {
            price = new("GOLD", 100),
            prices = [new("", 9), new("GEM", 5), new("GOLD", 80)],
        };
        // GOLD enters first with 100, the empty id is skipped and GEM follows. The second GOLD
        // entry then changes the amount to 80 without moving it behind GEM.
        Assert.Equal([new("GOLD", 80), new KeyValuePair<string, int>("GEM", 5)], product.Prices);
    }

    [Fact]
    public void PriceTexts()
    {
        TestGame.Reset();
        var saved = CultureInfo.CurrentCulture;
        // The thousands separator in "12,345" depends on the culture, so the test fixes one and
        // restores the previous one even when an assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            var product = new InGameProductData { price = new("GOLD", 12345), prices = [new("GEM", 5), new("WOOD", 1)] };
            // Without a currency id the text shows only the first price, although the product has
            // three.
            Assert.Equal("12,345C.", product.GetPriceText());
            Assert.Equal("5G.", product.GetPriceText("GEM"));
            Assert.Equal("N/A", product.GetPriceText("WOOD"));   // a price in an unregistered currency
            Assert.Equal("N/A", product.GetPriceText("SILVER")); // not a price of the product
            Assert.Equal("N/A", new InGameProductData { price = new("WOOD", 1) }.GetPriceText());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void PackageGrantsItselfCurrenciesAndNestedContents()
    {
        TestGame.Reset();
        Balances(1000, 0);
        var hat = new InGameProductData { name = "hat" };
        var inner = new InGamePackageData { name = "inner", currencies = [new("GEM", 2)] };
        // The nesting is pack, inner, hat, so hat is reached only if granting a package also
        // grants the contents of the packages inside it.
        inner.items = [hat];
        var package = new InGamePackageData { name = "pack", price = new("GOLD", 300), currencies = [new("GOLD", 50), new("GEM", 1)] };
        package.items = [inner];

        package.Buy(null);
        package.Buy(null);

        // Buying twice is allowed and grants the currencies twice, but each name is recorded once,
        // with the outer package ahead of its contents.
        Assert.Equal(["pack", "inner", "hat"], TestGame.Save.GetPurchasedItems().itemNames);
        Assert.Equal(1000 - 300 + 50 - 300 + 50, TestGame.Save.GetCurrency("GOLD"));
        // Each purchase grants 1 gem from pack and 2 from inner, so two purchases give 6.
        Assert.Equal(6, TestGame.Save.GetCurrency("GEM"));
    }

    [Fact]
    public void RegistryLaterEntryWinsAndSecondManagerIsRefused()
    {
        // The null leaves the manager without a save store, which the last part of this test
        // relies on.
        var first = TestGame.Reset(null, new("GOLD", 1, "Old", "o"), new("GOLD", 2, "New", "n"));
        Assert.Equal("n", MonetizationManager.Currencies["GOLD"].symbol);
        var second = TestGame.Make<MonetizationManager>(m => m.currencies = [new("GEM", 0, "Gems", "G.")]);
        TestGame.Host.Step(0.02f);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, MonetizationManager.Singleton);
        Assert.False(MonetizationManager.Currencies.ContainsKey("GEM"));
        // No store set or attached: a plain one is added to the manager's object and kept.
        var store = MonetizationManager.Save;
        // Reading Save above is what created the store, so the component lookup below must come
        // after it.
        Assert.IsType<Skirmish.Game.Economy.PrefsMonetizationSave>(store);
        Assert.Same(store, first.GetComponent<BaseMonetizationSave>());
        Assert.Same(store, MonetizationManager.Save);
    }
}
