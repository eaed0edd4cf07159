/*
 * Holds the rules shared by the plain and the encrypted purchase store by running the same tests
 * on both, and adds a few for the plain store's own text format and clear switches. Reset builds
 * the chosen store over an empty in-memory prefs store with GOLD as the registered currency,
 * starting at 100. The encrypted store's own tests use the same Reset and key, so a change to
 * either affects them too.
 */
using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Economy;

namespace Skirmish.Game.Tests.Economy;

/// <summary>The purchase store rules every store keeps, run against both stores.</summary>
public class PurchaseStoreTests
{
    /// <summary>
    /// 32 characters give 32 bytes, the length of an AES-256 key.
    /// </summary>
    internal const string TestKey = "0123456789abcdef0123456789abcdef";

    public static TheoryData<string> Stores => ["plain", "encrypted"];

    internal static BaseMonetizationSave Reset(string kind) => TestGame.Reset(go => kind == "plain"
        ? go.AddComponent<PrefsMonetizationSave>()
        : Encrypted(go), new InGameCurrencySetting("GOLD", 100, "Coins", "C.")).save!;

    private static AesPrefsMonetizationSave Encrypted(GameObject go)
    {
        var store = go.AddComponent<AesPrefsMonetizationSave>();
        // Setting the key here keeps these tests from creating a key file on disk.
        store.salt = TestKey;
        return store;
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void BalancesStartAtTheStartAmountAndNeverGoNegative(string kind)
    {
        var store = Reset(kind);
        Assert.Equal(100, store.GetCurrency("GOLD"));
        Assert.False(store.AddCurrency("GOLD", -150));
        // A refused debit must write nothing, not even the unchanged start amount.
        Assert.Empty(((MemoryPrefsStore)Prefs.Store).Values);
        Assert.True(store.AddCurrency("GOLD", 50));
        Assert.Equal(150, store.GetCurrency("GOLD"));
        Assert.True(store.AddCurrency("GOLD", -150));
        Assert.Equal(0, store.GetCurrency("GOLD"));
        store.SetCurrency("GOLD", int.MaxValue);
        Assert.False(store.AddCurrency("GOLD", 1));   // would wrap around
        Assert.Equal(int.MaxValue, store.GetCurrency("GOLD"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void UnregisteredCurrencyHasNoBalance(string kind)
    {
        var store = Reset(kind);
        // Setting an unregistered currency is ignored without an error, whereas AddCurrency
        // reports it by returning false.
        store.SetCurrency("WOOD", 5);
        Assert.Equal(0, store.GetCurrency("WOOD"));
        Assert.False(store.AddCurrency("WOOD", 5));
        Assert.Empty(((MemoryPrefsStore)Prefs.Store).Values);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void OwnedProductsAreListedOnceInOrder(string kind)
    {
        var store = Reset(kind);
        Assert.Empty(store.GetPurchasedItems().itemNames);
        store.AddPurchasedItem("b");
        store.AddPurchasedItem("a");
        // Adding an owned product again neither repeats it nor moves it to the end.
        store.AddPurchasedItem("b");
        Assert.Equal(["b", "a"], store.GetPurchasedItems().itemNames);
        store.RemovePurchasedItem("b");
        // Removing a product that is not owned changes nothing.
        store.RemovePurchasedItem("zzz");
        Assert.Equal(["a"], store.GetPurchasedItems().itemNames);
    }

    [Fact]
    public void PlainStoreFormats()
    {
        var store = Reset("plain");
        store.AddCurrency("GOLD", 50);
        store.AddPurchasedItem("sword");
        store.AddPurchasedItem("sh\"ield");
        Assert.Equal(150, Prefs.GetInt("SaveCurrency_GOLD"));
        // The quote inside the name is stored as an escape sequence and comes back as a plain
        // quote below.
        Assert.Equal("{\"itemNames\":[\"sword\",\"sh\\u0022ield\"]}", Prefs.GetString("SavePurchasedItems"));
        Assert.Equal(["sword", "sh\"ield"], store.GetPurchasedItems().itemNames);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"itemNames\":5}")]
    [InlineData("{\"other\":[\"x\"]}")]
    public void PlainStoreReadsADamagedListAsEmptyAndTheNextWriteReplacesIt(string stored)
    {
        // The rows cover text that is not JSON, a list where an object belongs, a field of the
        // wrong type and a missing field.
        var store = Reset("plain");
        Prefs.SetString("SavePurchasedItems", stored);
        Assert.Empty(store.GetPurchasedItems().itemNames);
        store.AddPurchasedItem("x");
        Assert.Equal("{\"itemNames\":[\"x\"]}", Prefs.GetString("SavePurchasedItems"));
    }

    [Fact]
    public void PlainStoreSwitchesClearOnTheNextFrame()
    {
        var store = (PrefsMonetizationSave)Reset("plain");
        store.AddCurrency("GOLD", 50);
        store.AddPurchasedItem("x");
        store.clearCurrency = true;
        store.clearPurchasedItems = true;
        // The switches are acted on during a frame, so nothing is cleared until the host steps.
        TestGame.Host.Step(0.02f);
        // Each switch turns itself off; left on, it would wipe the store again on later frames.
        Assert.False(store.clearCurrency || store.clearPurchasedItems);
        // Clearing removes the stored balance, so reading falls back to the start amount, not to
        // zero.
        Assert.Equal(100, store.GetCurrency("GOLD"));
        Assert.Empty(store.GetPurchasedItems().itemNames);
    }
}
