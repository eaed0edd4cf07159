/*
 * Drives purchases, currency changes and match rewards through plain and encrypted stores on top
 * of a recording preference store. Reset comes first in each test: it prepares the store and
 * installs the recorder in the global Prefs.Store. Product and Buy then make one purchase, and
 * State condenses balances and owned items into one string, so a before and after comparison
 * covers all of them. Setting Full makes saves throw, which is how the undo paths are reached.
 */
using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Economy;

namespace Skirmish.Game.Tests.Economy;

/// <summary>What reaches the disk when the store saves: one save per change, and nothing of a change whose save fails.</summary>
public class StoreSaveTests
{
    /// <summary>A preference store that keeps a copy of what each save would write, and can fail like a full disk.</summary>
    private sealed class DiskPrefsStore : MemoryPrefsStore
    {
        public readonly List<Dictionary<string, object>> Saves = [];
        public bool Full;

        /// <summary>
        /// Throws before recording, so a failed save adds no snapshot and Disk still returns the
        /// last successful one.
        /// </summary>
        public override void Save()
        {
            if (Full)
                throw new IOException("No space left on device");
            // A copy is needed because values goes on changing after the save.
            Saves.Add(new Dictionary<string, object>(values));
        }

        public Dictionary<string, object> Disk => Saves.Count > 0 ? Saves[^1] : [];
    }

    public static TheoryData<string, string> StoresAndProducts => new()
    {
        { "plain", "item" }, { "plain", "package" }, { "plain", "both prices" },
        { "encrypted", "item" }, { "encrypted", "package" }, { "encrypted", "both prices" },
    };

    /// <summary>
    /// The recorder is installed after the store has been reset, so it starts with no snapshots.
    /// GEM is registered because these products charge or grant it.
    /// </summary>
    private static (BaseMonetizationSave Store, DiskPrefsStore Disk) Reset(string kind)
    {
        var store = PurchaseStoreTests.Reset(kind);
        MonetizationManager.Currencies["GEM"] = TestGame.Gem;
        var disk = new DiskPrefsStore();
        Prefs.Store = disk;
        return (store, disk);
    }

    /// <summary>
    /// Each product costs 30 GOLD. "both prices" needs 2 GEM as well, because Requisite demands
    /// every price, and the package hands out 7 GEM and the sword.
    /// </summary>
    private static InGameProductData Product(string which)
    {
        var sword = new InGameProductData { name = "sword", price = new("GOLD", 30) };
        return which switch
        {
            "item" => sword,
            "both prices" => new InGameProductData { name = "shield", pricesOption = PricesOption.Requisite, price = new("GOLD", 30), prices = [new("GEM", 2)] },
            _ => new InGamePackageData { name = "chest", price = new("GOLD", 30), currencies = [new("GEM", 7)], items = [sword] },
        };
    }

    /// <summary>
    /// Returns the callback's values as a tuple. If Buy did not call back before returning, "no
    /// callback" would remain and fail the comparison.
    /// </summary>
    private static (bool Ok, string Message) Buy(InGameProductData product)
    {
        (bool, string) result = (false, "no callback");
        product.Buy((ok, message) => result = (ok, message));
        return result;
    }

    private static string State(BaseMonetizationSave store) =>
        $"GOLD {store.GetCurrency("GOLD")}, GEM {store.GetCurrency("GEM")}, owned [{string.Join(",", store.GetPurchasedItems().itemNames)}]";

    [Theory]
    [MemberData(nameof(StoresAndProducts))]
    public void APurchaseReachesTheDiskInOneSave(string kind, string which)
    {
        var (store, disk) = Reset(kind);
        store.SetCurrency("GEM", 5);
        // Setting the gems was a save of its own; clearing leaves only the purchase to be counted.
        disk.Saves.Clear();

        Assert.Equal((true, ""), Buy(Product(which)));

        // Every copy that ever reached the disk holds the whole purchase: there is just one.
        Assert.Single(disk.Saves);
        // The live values match the last snapshot, so nothing of the purchase is left in memory
        // unsaved.
        Assert.Equal(disk.Values, disk.Disk);
        // From 100 GOLD and 5 GEM: 100 - 30 = 70 in each case, 5 - 2 = 3 gems for both prices, and
        // 5 + 7 = 12 for the package.
        string expected = which switch
        {
            "item" => "GOLD 70, GEM 5, owned [sword]",
            "both prices" => "GOLD 70, GEM 3, owned [shield]",
            _ => "GOLD 70, GEM 12, owned [chest,sword]",
        };
        Assert.Equal(expected, State(store));
    }

    [Theory]
    [MemberData(nameof(StoresAndProducts))]
    public void APurchaseWhoseSaveFailsIsUndoneAndReported(string kind, string which)
    {
        var (store, disk) = Reset(kind);
        store.SetCurrency("GEM", 5);
        string before = State(store);
        var product = Product(which);

        disk.Full = true;
        Assert.Equal((false, InGameProductData.NotSavedMessage), Buy(product));
        Assert.Equal(before, State(store));
        // Failure is reported in two ways that callers must tell apart: AddCurrency returns false,
        // while AddPurchasedItem throws.
        Assert.False(store.AddCurrency("GOLD", 10));
        Assert.Throws<StoreSaveException>(() => store.AddPurchasedItem("hat"));
        Assert.Equal(before, State(store));

        // The next save that works writes the state from before, not a half purchase.
        disk.Full = false;
        Assert.True(store.AddCurrency("GEM", 1));
        // Rebuilds a store from the snapshot alone, so State reads what reached the disk and not
        // what the recorder holds in memory.
        Prefs.Store = new MemoryPrefsStore();
        foreach (var (key, value) in disk.Disk)
        {
            if (value is int i) Prefs.SetInt(key, i);
            else Prefs.SetString(key, (string)value);
        }
        Assert.Equal(before.Replace("GEM 5", "GEM 6"), State(store));
        // The recorder returns before the retry, which shows that the undone purchase can still be
        // made.
        Prefs.Store = disk;

        Assert.Equal((true, ""), Buy(product));
    }

    /// <summary>
    /// The reward counts as pending while lastMatchRank is not 0. The failed save leaves it at 1,
    /// so a second handler can grant the same reward.
    /// </summary>
    [Fact]
    public void ARewardThatCannotBeSavedStaysPending()
    {
        var (store, disk) = Reset("plain");
        MatchRewardHandler.SetRewards(1, [new MatchReward { rewards = [new AdsReward { randomWeight = 1, currencies = [new("GOLD", 300)], items = [new InGameProductData { name = "crown" }] }] }]);
        disk.Full = true;
        TestGame.Make<MatchRewardHandler>();
        TestGame.Host.Step(0.02f);
        Assert.Equal("GOLD 100, GEM 0, owned []", State(store));
        Assert.Equal(1, MatchRewardHandler.lastMatchRank);

        disk.Full = false;
        TestGame.Make<MatchRewardHandler>();
        TestGame.Host.Step(0.02f);
        // Coins and item share one save, so the disk never holds one without the other.
        Assert.Single(disk.Saves);
        Assert.Equal("GOLD 400, GEM 0, owned [crown]", State(store));
        Assert.Equal(0, MatchRewardHandler.lastMatchRank);
    }
}
