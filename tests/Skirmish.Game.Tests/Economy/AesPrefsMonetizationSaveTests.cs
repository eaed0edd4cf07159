/*
 * Covers what is particular to the encrypted purchase store: the shape of its entries, its
 * reaction to damaged ones, and where its key comes from. Each value is kept as two prefs entries,
 * a Base64 cipher text and the vector it was encrypted with, and both are needed to read it.
 * PurchaseStoreTests.Reset supplies a fresh store with a known key, so tests can decrypt raw
 * entries themselves. The last tests clear that key to make the store use a key file.
 */
using System.Text;
using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Economy;

namespace Skirmish.Game.Tests.Economy;

public class AesPrefsMonetizationSaveTests
{
    private const string Key = PurchaseStoreTests.TestKey;

    [Fact]
    public void BalanceIsStoredAsOneBlockBesideItsVector()
    {
        var store = PurchaseStoreTests.Reset("encrypted");
        store.SetCurrency("GOLD", 12345);
        string cipher = Prefs.GetString("AesSaveCurrency_GOLD");
        string iv = Prefs.GetString("AesSaveCurrencyIV_GOLD");
        // Five digits are padded to one 16-byte block, and 16 bytes make 24 Base64 characters
        // ending in two equals signs.
        Assert.Equal(24, cipher.Length);
        Assert.EndsWith("==", cipher);
        Assert.Equal(16, iv.Length);
        // Decrypts with the stored vector, padding included.
        Assert.Equal("12345" + new string('\0', 11), EncryptionUtility.AESDecrypt(cipher, Key, iv));
        // The entry name used by the plain store must stay absent, or the balance would also lie
        // there unencrypted.
        Assert.False(Prefs.HasKey("SaveCurrency_GOLD"));

        store.SetCurrency("GOLD", 12345);
        // Writing the same balance again still draws a new vector, so equal balances do not give
        // equal entries.
        Assert.NotEqual(iv, Prefs.GetString("AesSaveCurrencyIV_GOLD"));
        Assert.Equal(12345, store.GetCurrency("GOLD"));
    }

    [Fact]
    public void OwnedProductsAreStoredEncrypted()
    {
        var store = PurchaseStoreTests.Reset("encrypted");
        store.AddPurchasedItem("sword");
        string plain = EncryptionUtility.AESDecrypt(Prefs.GetString("AesSavePurchasedItems"), Key, Prefs.GetString("AesSavePurchasedItemsIV"));
        Assert.Equal("{\"itemNames\":[\"sword\"]}", plain.TrimEnd('\0'));
        // The JSON is 23 characters long, so nine zero characters fill it up to two whole blocks.
        Assert.Equal(32, plain.Length);
    }

    /// <summary>
    /// Two outcomes are told apart: a pair that cannot be decrypted reads as the start amount of
    /// 100, while one that decrypts to text that is not a number reads as 0.
    /// </summary>
    public static TheoryData<string, string, int> DamagedBalances => new()
    {
        // cipher text, vector text, balance read
        { "", "abcdefgh-abcd-ab", 100 },                     // half-written pair
        { "AAAA", "", 100 },
        { "%%% not base64 %%%", "abcdefgh-abcd-ab", 100 },
        { Convert.ToBase64String(new byte[10]), "abcdefgh-abcd-ab", 100 }, // not whole blocks
        { "AAAA", "short", 100 },                               // vector is not 16 bytes
        { EncryptionUtility.AESEncrypt("lots", Key, "abcdefgh-abcd-ab"), "abcdefgh-abcd-ab", 0 }, // not a number
    };

    [Theory]
    [MemberData(nameof(DamagedBalances))]
    public void DamagedBalanceReadsAsDefaultAndTheNextWriteReplacesIt(string cipher, string iv, int expected)
    {
        var store = PurchaseStoreTests.Reset("encrypted");
        Prefs.SetString("AesSaveCurrency_GOLD", cipher);
        Prefs.SetString("AesSaveCurrencyIV_GOLD", iv);
        Assert.Equal(expected, store.GetCurrency("GOLD"));
        // The addition builds on the value just read, giving 105 or 5, and replaces both the
        // damaged text and its vector.
        Assert.True(store.AddCurrency("GOLD", 5));
        Assert.Equal(expected + 5, store.GetCurrency("GOLD"));
    }

    [Theory]
    [InlineData("%%%")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")]   // one block of garbage: not JSON once decrypted
    public void DamagedOwnedListReadsAsEmpty(string cipher)
    {
        var store = PurchaseStoreTests.Reset("encrypted");
        Prefs.SetString("AesSavePurchasedItems", cipher);
        Prefs.SetString("AesSavePurchasedItemsIV", "abcdefgh-abcd-ab");
        Assert.Empty(store.GetPurchasedItems().itemNames);
        store.AddPurchasedItem("x");
        Assert.Equal(["x"], store.GetPurchasedItems().itemNames);
    }

    [Fact]
    public void EmptyKeyFailsWithKeyError()
    {
        var store = (AesPrefsMonetizationSave)PurchaseStoreTests.Reset("encrypted");
        store.salt = "";
        // With no salt and the key file switched off, the store has nowhere to get a key.
        store.useKeyFile = false;
        Assert.Equal("Key", Assert.Throws<ArgumentException>(() => store.SetCurrency("GOLD", 1)).ParamName);
        // A stored pair gives the read something to decrypt. A missing key must raise an error
        // here, not pass as damage, which would show the start amount in place of a real balance.
        Prefs.SetString("AesSaveCurrency_GOLD", "AAAA");
        Prefs.SetString("AesSaveCurrencyIV_GOLD", "abcdefgh-abcd-ab");
        Assert.Contains("key is empty", Assert.Throws<InvalidOperationException>(() => store.GetCurrency("GOLD")).Message);
    }

    [Fact]
    public void UnsetKeyComesFromTheKeyFileAndIsNeverLogged()
    {
        string folder = Path.Combine(Path.GetTempPath(), "skirmish-key-" + Guid.NewGuid().ToString("N"));
        var lines = new List<string>();
        // A named local function, so that the same handler can be removed from the static event in
        // the finally block.
        void Capture(LogLevel level, string line) => lines.Add(line);
        Log.Logged += Capture;
        try
        {
            var store = (AesPrefsMonetizationSave)PurchaseStoreTests.Reset("encrypted");
            store.salt = "";
            store.keyFolder = folder;
            store.SetCurrency("GOLD", 7);
            store.AddPurchasedItem("x");
            string key = File.ReadAllText(Path.Combine(folder, StoreKeyFile.DefaultFileName));
            Assert.Equal(32, Encoding.UTF8.GetByteCount(key));
            // Decrypting with the text from the file proves that the balance was stored under that
            // very key.
            Assert.Equal("7", EncryptionUtility.AESDecrypt(Prefs.GetString("AesSaveCurrency_GOLD"), key, Prefs.GetString("AesSaveCurrencyIV_GOLD")).TrimEnd('\0'));
            Assert.DoesNotContain(lines, l => l.Contains(key));
        }
        finally
        {
            Log.Logged -= Capture;
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void NothingIsStoredUnderAKeyThatCannotBeKeptAndTheKeyIsRetried()
    {
        // A file where the folder should be: no key file can be made there.
        string root = Path.Combine(Path.GetTempPath(), "skirmish-blocked-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        string blocker = Path.Combine(root, "data");
        File.WriteAllText(blocker, "");
        try
        {
            var store = (AesPrefsMonetizationSave)PurchaseStoreTests.Reset("encrypted");
            store.salt = "";
            store.keyFolder = blocker;
            var sword = new InGameProductData { name = "sword", price = new("GOLD", 30) };
            // Starts as a success, so the failure expected below can come only from the callback.
            var result = (Ok: true, Message: "");

            // Reading still works without a key while nothing is stored; it gives the start
            // amount.
            Assert.Equal(TestGame.Gold.startAmount, store.GetCurrency("GOLD"));
            // The ways to fail differ: AddCurrency returns false, whereas SetCurrency and
            // AddPurchasedItem throw.
            Assert.False(store.AddCurrency("GOLD", 7));
            Assert.Throws<StoreSaveException>(() => store.SetCurrency("GOLD", 7));
            Assert.Throws<StoreSaveException>(() => store.AddPurchasedItem("x"));
            sword.Buy((ok, message) => result = (ok, message));
            Assert.Equal((false, InGameProductData.NotSavedMessage), result);
            // The refused purchase must leave neither a debit nor an item behind.
            Assert.Empty(((MemoryPrefsStore)Prefs.Store).Values);

            // The folder becomes usable: the next change keeps the key first, then stores under it.
            File.Delete(blocker);
            sword.Buy((ok, message) => result = (ok, message));
            Assert.Equal((true, ""), result);
            // A new object has no key in memory, so reading 100 - 30 = 70 shows that the key was
            // kept in the folder and can be found after a restart.
            var relaunched = new AesPrefsMonetizationSave { keyFolder = blocker };
            Assert.Equal(70, relaunched.GetCurrency("GOLD"));
            Assert.Equal(["sword"], relaunched.GetPurchasedItems().itemNames);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
