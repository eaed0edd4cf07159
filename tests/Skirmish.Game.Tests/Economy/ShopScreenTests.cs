/*
 * Runs shop screen widgets against a headless game whose host is stepped by hand, then checks what
 * the entries show and what a purchase does to the save. Most tests build products with Item, turn
 * them into entries with List, call Step so components can refresh, and read the texts, button
 * states and active flags. The constructor resets the game shared through TestGame, and the
 * expected numbers start from its 100 GOLD and no GEM. Amounts are compared as grouped text such
 * as "1,200", so the culture is pinned during a test and restored afterwards.
 */
using System.Globalization;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Data;
using Skirmish.Game.Economy;
using Skirmish.Game.Screens;

namespace Skirmish.Game.Tests.Economy;

public sealed class ShopScreenTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the caller's culture
    /// rather than the en-US one set below.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts from a reset game, with no
    /// balance or purchase carried over from the previous one.
    /// </summary>
    public ShopScreenTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        TestGame.Reset();
    }

    public void Dispose() => CultureInfo.CurrentCulture = culture;

    /// <summary>
    /// Advances the game by whole frames of 0.02 seconds. Tests call it between changing state and
    /// reading a widget that refreshes per frame.
    /// </summary>
    private static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            TestGame.Host.Step(0.02f);
    }

    /// <summary>
    /// The id doubles as name and title, so GetId can be compared with the string passed here. The
    /// GOLD amount goes in the single price and the GEM amount in the prices list; the defaults of
    /// 300 and 3 are both beyond the starting balance.
    /// </summary>
    private static ItemData Item(string id, bool locked = true, string category = "", int gold = 300, int gem = 3) =>
        new WeaponData { name = id, title = id, isLock = locked, category = category, price = new("GOLD", gold), prices = [new("GEM", gem)] };

    /// <summary>
    /// The factory builds a complete entry in code, with one general title and price plus a row per
    /// currency. The order of the rows matters: tests index priceUIs with 0 for GOLD and 1 for GEM.
    /// </summary>
    private static Template<UIProductData> Entry() => new("test product entry", () =>
    {
        var go = new GameObject("entry");
        var ui = go.AddComponent<UIInGameProductData>();
        ui.textTitle = new GameObject("title").AddComponent<Text>();
        ui.textPrice = new GameObject("price").AddComponent<Text>();
        ui.buyButton = new GameObject("buy").AddComponent<Button>();
        ui.PriceIcon = new GameObject("icon").AddComponent<RawImage>();
        ui.priceUIs =
        [
            new() { currencyId = "GOLD", textPrice = new GameObject("gold").AddComponent<Text>(), buyButton = new GameObject("buy gold").AddComponent<Button>() },
            new() { currencyId = "GEM", textPrice = new GameObject("gem").AddComponent<Text>(), buyButton = new GameObject("buy gem").AddComponent<Button>() },
        ];
        return ui;
    });

    /// <summary>
    /// Prefab and products are both set inside the configure callback. The entries exist once Make
    /// returns, which is why some tests use GetUIs()[0] without a Step.
    /// </summary>
    private static UIProductList List(params BaseProductData[] products) => TestGame.Make<UIProductList>(l =>
    {
        l.prefab = Entry();
        l.products = products;
    });

    /// <summary>
    /// Product "a" is offered three times and null once, yet only two entries and two child objects
    /// result, in first-seen order.
    /// </summary>
    [Fact]
    public void ListHoldsOneEntryPerProductInOrder()
    {
        var a = Item("a");
        var list = List(a, Item("b"), a);
        list.AddProduct(a);
        list.AddProduct(null);
        Assert.Equal(["a", "b"], list.GetUIs().Select(u => u.productData!.GetId()));
        Assert.Equal(2, list.transform.childCount);
        // Removing an unknown id reports false and leaves the list alone; a known id reports true
        // and its key disappears at once.
        Assert.False(list.RemoveProduct("zzz"));
        Assert.True(list.RemoveProduct("a"));
        Assert.Equal(["b"], list.UIs.Keys);
    }

    /// <summary>
    /// Three children or entries meet the list: one with a product, one listed without a product,
    /// and one object the list was never told about.
    /// </summary>
    [Fact]
    public void AuthoredEntriesStayAndOthersUnderTheContainerGo()
    {
        var stray = new GameObject("stray");
        var placed = TestGame.Make<UIProductData>(u => u.productData = Item("placed"));
        var empty = TestGame.Make<UIProductData>();
        var list = TestGame.Make<UIProductList>(l =>
        {
            stray.transform.SetParent(l.transform, false);
            placed.transform.SetParent(l.transform, false);
            // Being listed in uiProducts is what spares an entry: stray sits under the same
            // container but is not listed, so it is destroyed.
            l.uiProducts = [placed, empty];
            l.prefab = Entry();
        });
        Step();
        Assert.True(stray.IsDestroyed);
        Assert.False(placed.IsDestroyed);
        // The empty entry has no product and so gets no key, leaving "placed" alone in the
        // dictionary.
        Assert.Equal(["placed"], list.UIs.Keys);
        Assert.Same(list, placed.list);
    }

    /// <summary>
    /// The suffix counts only with its dot: "1,200C." loses "C." and picks gold, while a bare "C"
    /// stays whole and gets no icon, just like "N/A".
    /// </summary>
    [Theory]
    [InlineData("1,200C.", "1,200", "gold")]
    [InlineData("15G.", "15", "gem")]
    [InlineData("N/A", "N/A", null)]
    [InlineData("C", "C", null)]
    public void PriceTextEndingInASymbolShowsThatCurrencysIcon(string text, string shown, string? icon)
    {
        var gold = new Texture2D(1, 1) { name = "gold" };
        var gem = new Texture2D(1, 1) { name = "gem" };
        var image = new GameObject("icon").AddComponent<RawImage>();
        Assert.Equal(shown, UIProductData.ShowPrice(text, image, gold, gem));
        // Without a recognised suffix the icon object is switched off. Its texture is therefore
        // compared only while it is active.
        Assert.Equal(icon != null, image.gameObject.activeSelf);
        Assert.Equal(icon, image.gameObject.activeSelf ? image.texture?.name : null);
    }

    /// <summary>
    /// Follows one item priced 1,200 GOLD or 12 GEM through three states: nothing affordable, only
    /// gems affordable, and bought.
    /// </summary>
    [Fact]
    public void EntryShowsEachPriceAndBuysWithTheOneClicked()
    {
        var item = Item("tank", gold: 1200, gem: 12);
        var list = List(item);
        int successes = 0;
        list.onPurchaseSuccess.AddListener(() => successes++);
        var ui = (UIInGameProductData)list.GetUIs()[0];
        Step();
        // The general price text shows the GOLD amount, which comes from the single price and not
        // from the prices list.
        Assert.Equal("1,200", ui.textPrice!.text);
        Assert.Equal(["1,200", "12"], ui.priceUIs.Select(p => p.textPrice!.text));
        // 100 coins and no gems to start with.
        Assert.All(ui.priceUIs, p => Assert.False(p.buyButton!.interactable));

        TestGame.Save.AddCurrency("GEM", 20);
        Step();
        // 20 gems cover the 12 asked while 100 coins do not cover 1,200, so the buttons are judged
        // separately for each currency.
        Assert.Equal([false, true], ui.priceUIs.Select(p => p.buyButton!.interactable));
        ui.priceUIs[1].buyButton!.onClick.Invoke();
        Assert.Equal(1, successes);
        // Only the clicked currency is charged: 20 - 12 leaves 8 gems, and the 100 coins are
        // untouched.
        Assert.Equal((100, 8), (TestGame.Save.GetCurrency("GOLD"), TestGame.Save.GetCurrency("GEM")));
        Assert.True(item.IsBought());
        Step();
        // The item is now owned and the remaining 8 gems are below its price of 12, so both
        // buttons are off.
        Assert.All(ui.priceUIs, p => Assert.False(p.buyButton!.interactable));
    }

    /// <summary>
    /// Either price alone is enough here: 100 - 60 leaves 40 coins, and the purchase succeeds with
    /// no gems in the save although 3 are listed.
    /// </summary>
    [Fact]
    public void BuyingWithCoinsChargesCoinsOnly()
    {
        var item = Item("cape", gold: 60, gem: 3);
        var list = List(item);
        var ui = (UIInGameProductData)list.GetUIs()[0];
        ui.OnClickBuy("GOLD");
        Assert.Equal((40, 0), (TestGame.Save.GetCurrency("GOLD"), TestGame.Save.GetCurrency("GEM")));
        Assert.True(item.IsBought());
    }

    /// <summary>
    /// Covers refusal from both sides: the purchase attempt, which changes nothing and raises
    /// onPurchaseFail, and PurchaseRefusal.Reason, which explains the refusal without buying.
    /// </summary>
    [Fact]
    public void RefusalLeavesEverythingAndSaysWhy()
    {
        var item = Item("tank", gold: 2500, gem: 25);
        var list = List(item);
        var messages = new List<string>();
        list.onPurchaseFail.AddListener(messages.Add);
        var ui = (UIInGameProductData)list.GetUIs()[0];
        ui.OnClickBuy("GEM");
        // Called without a currency, the click is refused in the same way, so the listener has
        // collected two messages.
        ui.OnClickBuy();
        Assert.Equal([InGameProductData.CannotBuyMessage, InGameProductData.CannotBuyMessage], messages);
        Assert.Equal((100, 0), (TestGame.Save.GetCurrency("GOLD"), TestGame.Save.GetCurrency("GEM")));
        Assert.False(item.IsBought());

        // The shortfall is price minus balance: 2,500 - 100 = 2,400 coins. With no currency given,
        // the reason is about the GOLD price.
        Assert.Equal("Not enough Coins: 2,400 more needed.", PurchaseRefusal.Reason(item));
        Assert.Equal("Not enough Gems: 25 more needed.", PurchaseRefusal.Reason(item, "GEM"));
        // The item has no RUBY price, so the answer is a missing price and not a shortage.
        Assert.Equal(PurchaseRefusal.NoPrice, PurchaseRefusal.Reason(item, "RUBY"));
        // Brings the balance to exactly 2,500. Having just enough counts as enough, so the reason
        // becomes null.
        TestGame.Save.AddCurrency("GOLD", 2400);
        Assert.Null(PurchaseRefusal.Reason(item));
        item.Buy("GOLD", (_, _) => { });
        // The purchase took the balance down to 0, so the item is also unaffordable again;
        // ownership is the reason that gets reported.
        Assert.Equal(PurchaseRefusal.AlreadyOwned, PurchaseRefusal.Reason(item, "GOLD"));
    }

    /// <summary>
    /// Category matching is case-sensitive: filtering by "bundles" hides "Bundles" along with
    /// "currency". The last call turns all three entries back on and returns the label to "Filter".
    /// </summary>
    [Fact]
    public void FilterShowsOneCategoryOrAll()
    {
        var list = List(Item("a", category: "bundles"), Item("b", category: "currency"), Item("c", category: "Bundles"));
        var filter = TestGame.Make<UIProductFilter>(f =>
        {
            f.uiProductList = list;
            f.textFilterCategory = new GameObject("category").AddComponent<Text>();
        });
        Step();
        Assert.Equal("Filter", filter.textFilterCategory!.text);
        filter.Filter("bundles");
        // Filtered entries are deactivated, not removed, so GetUIs still returns all three in
        // their old order.
        Assert.Equal([true, false, false], list.GetUIs().Select(u => u.gameObject.activeSelf));
        Assert.Equal("bundles", filter.textFilterCategory.text);
        Assert.Equal("bundles", filter.CurrentCategory);
        filter.Filter("");
        Assert.All(list.GetUIs(), u => Assert.True(u.gameObject.activeSelf));
        Assert.Equal("Filter", filter.textFilterCategory.text);
    }

    /// <summary>
    /// The kept order is that of the product list, not of the current display. From BDAC, buying C
    /// gives BCDA; reordering what was on screen would have given BDCA.
    /// </summary>
    [Fact]
    public void UnlockedItemsMoveToTheFrontKeepingTheirOrder()
    {
        var list = List(Item("A"), Item("B", locked: false), Item("C"), Item("D", locked: false));
        var filter = TestGame.Make<UIFilterUnlockItemList>(f => f.uiProductList = list);
        Step();
        // Reads the ids from the child transforms, because the position among siblings is what the
        // filter changes.
        string Order() => string.Concat(Enumerable.Range(0, list.transform.childCount)
            .Select(i => list.transform.GetChild(i).GetComponent<UIProductData>()!.productData!.GetId()));
        Assert.Equal("BDAC", Order());
        TestGame.Save.AddPurchasedItem("C");
        // The new purchase is taken into account by an explicit Filter call; no frame is stepped
        // in between.
        filter.Filter();
        Assert.Equal("BCDA", Order());
    }

    /// <summary>
    /// The item is locked by default and not owned, so the first frame shows "not owned" and
    /// "locked". A single purchase record flips all four objects.
    /// </summary>
    [Fact]
    public void OwnershipAndUnlockSwitchesFollowThePurchaseStore()
    {
        var item = Item("a");
        var list = List(item);
        var ui = list.GetUIs()[0];
        GameObject Obj(string name) => new(name);
        var owned = Obj("owned");
        var notOwned = Obj("not owned");
        var unlocked = Obj("unlocked");
        var locked = Obj("locked");
        TestGame.Make<UIProductOwningActivatator>(a =>
        {
            a.uiProductData = ui;
            a.activatingWhileOwningObjects = [owned];
            a.activatingWhileNotOwningObjects = [notOwned];
        });
        TestGame.Make<UIItemUnlockActivatator>(a =>
        {
            a.uiProductData = ui;
            a.activatingWhileUnlockObjects = [unlocked];
            a.activatingWhileNotUnlockObjects = [locked];
        });
        Step();
        Assert.Equal([false, true, false, true], new[] { owned, notOwned, unlocked, locked }.Select(o => o.activeSelf));
        // Writes to the save directly instead of buying, so the switches have to notice the change
        // by themselves on the next frame.
        TestGame.Save.AddPurchasedItem("a");
        Step();
        Assert.Equal([true, false, true, false], new[] { owned, notOwned, unlocked, locked }.Select(o => o.activeSelf));
    }

    /// <summary>
    /// An unowned package differs from an unowned item: its "locked" object stays off before and
    /// after the purchase, and only the owned object changes.
    /// </summary>
    [Fact]
    public void APackageIsNeverShownLockedAndShowsOwnedOnceBought()
    {
        var pack = new InGamePackageData { name = "starter", canBuyOnlyOnce = true };
        var ui = List(pack).GetUIs()[0];
        var owned = new GameObject("owned");
        var locked = new GameObject("locked");
        TestGame.Make<UIProductOwningActivatator>(a =>
        {
            a.uiProductData = ui;
            a.activatingWhileOwningObjects = [owned];
        });
        TestGame.Make<UIItemUnlockActivatator>(a =>
        {
            a.uiProductData = ui;
            a.activatingWhileNotUnlockObjects = [locked];
        });
        Step();
        Assert.Equal([false, false], new[] { owned, locked }.Select(o => o.activeSelf));
        TestGame.Save.AddPurchasedItem("starter");
        Step();
        Assert.Equal([true, false], new[] { owned, locked }.Select(o => o.activeSelf));
    }

    /// <summary>
    /// A balance of zero is a real amount and shows "0"; "N/A" is what RUBY gives, even though its
    /// amount is 7.
    /// </summary>
    [Theory]
    [InlineData("GOLD", 1500, "1,500")]
    [InlineData("GEM", 0, "0")]
    [InlineData("RUBY", 7, "N/A")]
    public void CurrencyDisplayShowsTheGroupedAmountOrNA(string id, int amount, string shown)
    {
        var display = TestGame.Make<UIInGameCurrency>(d =>
        {
            d.textCurrencyAmount = new GameObject("amount").AddComponent<Text>();
            d.currency = new InGameCurrency(id, amount);
        });
        Step();
        Assert.Equal(shown, display.textCurrencyAmount!.text);
    }

    [Fact]
    public void SavedCurrencyDisplayFollowsTheBalance()
    {
        var go = new GameObject("balance");
        // Both components are added while the object is inactive, so the text and currency id are
        // in place before either one starts.
        go.SetActive(false);
        var display = go.AddComponent<UIInGameCurrency>();
        display.textCurrencyAmount = new GameObject("amount").AddComponent<Text>();
        go.AddComponent<UISavedInGameCurrency>().currencyId = "GOLD";
        go.SetActive(true);
        // Two frames let the balance travel from the save through one component to the text,
        // whichever of the two updates first.
        Step(2);
        Assert.Equal("100", display.textCurrencyAmount.text);
        TestGame.Save.AddCurrency("GOLD", 1900);
        Step(2);
        Assert.Equal("2,000", display.textCurrencyAmount.text);
    }
}
