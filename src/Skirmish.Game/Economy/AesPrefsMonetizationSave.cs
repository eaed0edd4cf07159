using System.Globalization;
using System.Security.Cryptography;
using Skirmish.Engine;
using Skirmish.Game.Data;

namespace Skirmish.Game.Economy;

/// <summary>
/// The purchase store kept AES-encrypted in the preference store: each value is a Base64
/// cipher text beside the 16-character vector text it was encrypted with, both rewritten on
/// every write. A stored text that can't be decrypted reads as the start amount or the empty
/// list with a warning, and the next write replaces it.
/// </summary>
public class AesPrefsMonetizationSave : BaseMonetizationSave
{
    public const string Tag = "AesPrefsMonetizationSave";
    public const string KeyCurrencyName = "AesSaveCurrency";
    public const string KeyPurchasedItemsName = "AesSavePurchasedItems";
    public const string KeyCurrencyIVName = "AesSaveCurrencyIV";
    public const string KeyPurchasedItemsIVName = "AesSavePurchasedItemsIV";

    /// <summary>The configured cipher key (16, 24 or 32 UTF-8 bytes); empty means the key file.</summary>
    public string salt = "";
    /// <summary>The folder of the key file used when no key is configured; the user's data folder when empty.</summary>
    public string? keyFolder;
    /// <summary>When false an empty <see cref="salt"/> is an error rather than a reason to use the key file.</summary>
    public bool useKeyFile = true;

    private bool keyMissingLogged;
    // Screens read balances every frame: each stored text that fails is said once, not per read.
    private readonly HashSet<string> undecryptable = new(StringComparer.Ordinal);

    /// <summary>
    /// The cipher key; read from the key file (made there when absent) on first use when none is
    /// configured. A key that can't be kept on disk is never used: values written under it would
    /// read as nothing on the next launch. Until the file can be written every change fails
    /// (leaving the stored values as they were) and each later change tries again.
    /// </summary>
    private string Key
    {
        get
        {
            if (salt.Length == 0 && useKeyFile)
            {
                string folder = keyFolder ?? Application.persistentDataPath;
                try
                {
                    salt = StoreKeyFile.LoadOrCreate(folder);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new IOException($"the store key can't be kept in {folder} ({e.Message})", e);
                }
            }
            if (salt.Length > 0 && !StoreKeyFile.IsValidKey(salt))
                throw new ArgumentException("The store key must be 16, 24 or 32 bytes of UTF-8 text.", nameof(Key));
            return salt;
        }
    }

    public override int GetCurrency(string name)
    {
        if (!MonetizationManager.Currencies.TryGetValue(name, out var currency))
            return 0;
        string cipher = Prefs.GetString(KeyCurrencyName + "_" + name);
        string iv = Prefs.GetString(KeyCurrencyIVName + "_" + name);
        if (cipher.Length == 0 || iv.Length == 0)
            return currency.startAmount;
        if (!TryDecrypt(cipher, iv, "balance of " + name, out string plain))
            return currency.startAmount;
        if (int.TryParse(plain.TrimEnd('\0'), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int amount))
            return amount;
        if (undecryptable.Add("number " + name + "\n" + cipher))
            Log.Warning("[" + Tag + "] Stored balance of " + name + " is not a number; reading it as 0.");
        return 0;
    }

    public override void SetCurrency(string name, int amount)
    {
        if (!MonetizationManager.Currencies.ContainsKey(name))
            return;
        Commit(() =>
        {
            string iv = EncryptionUtility.GenerateIV();
            string cipher = EncryptionUtility.AESEncrypt(amount.ToString(CultureInfo.InvariantCulture), Key, iv);
            WriteString(KeyCurrencyName + "_" + name, cipher);
            WriteString(KeyCurrencyIVName + "_" + name, iv);
        });
    }

    public override bool AddCurrency(string name, int amount)
    {
        if (!MonetizationManager.Currencies.ContainsKey(name))
            return false;
        bool added = false;
        bool saved = TryCommit(() =>
        {
            // The key first: a balance read without it is only the default, and must not be written back.
            _ = Key;
            if (TryAddBalance(GetCurrency(name), amount, out int result))
            {
                SetCurrency(name, result);
                added = true;
            }
        }, Tag);
        return saved && added;
    }

    public override void AddPurchasedItem(string itemName) => Commit(() =>
    {
        _ = Key;
        base.AddPurchasedItem(itemName);
    });

    public override void RemovePurchasedItem(string itemName) => Commit(() =>
    {
        _ = Key;
        base.RemovePurchasedItem(itemName);
    });

    public override PurchasedItems GetPurchasedItems()
    {
        string cipher = Prefs.GetString(KeyPurchasedItemsName);
        string iv = Prefs.GetString(KeyPurchasedItemsIVName);
        string json = "{}";
        if (cipher.Length > 0 && iv.Length > 0 && TryDecrypt(cipher, iv, "owned products", out string plain))
            json = plain;
        // What the encrypted store holds stays out of the log unless debugging is switched on.
        Log.Debug("[" + Tag + "] Loading Items From Json: " + json.TrimEnd('\0'));
        return PurchasedItemsJson.Read(json, Tag);
    }

    public override void SetPurchasedItems(PurchasedItems purchasedItems)
    {
        string json = PurchasedItemsJson.Write(purchasedItems);
        Log.Debug("[" + Tag + "] Saving Items To Json: " + json);
        Commit(() =>
        {
            string iv = EncryptionUtility.GenerateIV();
            WriteString(KeyPurchasedItemsName, EncryptionUtility.AESEncrypt(json, Key, iv));
            WriteString(KeyPurchasedItemsIVName, iv);
        });
    }

    private bool TryDecrypt(string cipher, string iv, string what, out string plain)
    {
        string key;
        try
        {
            key = Key;
        }
        catch (IOException e)
        {
            // Shown as the default; no change can be saved until the key is kept (see Key). Screens
            // read balances every frame, so this is said once.
            if (!keyMissingLogged)
                Log.Warning("[" + Tag + "] Stored " + what + " can't be read: " + e.Message);
            keyMissingLogged = true;
            plain = "";
            return false;
        }
        if (key.Length == 0)
            throw new InvalidOperationException("The store key is empty.");
        try
        {
            plain = EncryptionUtility.AESDecrypt(cipher, key, iv);
            return true;
        }
        // A vector text that is not 16 bytes is refused by the cipher as a bad argument.
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            if (undecryptable.Add(what + "\n" + cipher))
                Log.Warning("[" + Tag + "] Stored " + what + " can't be decrypted (" + e.GetType().Name + "); reading the default.");
            plain = "";
            return false;
        }
    }
}
