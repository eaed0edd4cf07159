using System.Security.Cryptography;
using System.Text;
using Skirmish.Engine;

namespace Skirmish.Game.Economy;

/// <summary>
/// The encrypted store's key when no key is configured: 32 random characters made once per
/// installation and kept in a file in the user's data folder that only the user can read.
/// The key itself is never logged.
/// </summary>
public static class StoreKeyFile
{
    public const string DefaultFileName = "store.key";
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Reads the key file in <paramref name="folder"/>, creating it with a new key when absent or damaged.</summary>
    public static string LoadOrCreate(string folder, string fileName = DefaultFileName)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, fileName);
        if (File.Exists(path))
        {
            string key = File.ReadAllText(path, Encoding.UTF8).Trim();
            if (IsValidKey(key))
            {
                RestrictToOwner(path);
                return key;
            }
            // Never over an earlier damaged copy: each may be the one that still opens the old balances.
            string stamp = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string aside = stamp;
            for (int n = 2; File.Exists(aside); n++)
                aside = stamp + "-" + n;
            File.Move(path, aside, overwrite: false);
            Log.Warning("[StoreKeyFile] The store key file was not a valid key; moved it to " + aside + " and made a new key.");
            Data.DataFolderNotices.Add($"{fileName} was damaged: it is now {Path.GetFileName(aside)}. Coins, gems and purchases saved under the old key can't be read, so they start again.");
        }
        string created = NewKey();
        Write(path, created);
        return created;
    }

    /// <summary>The key in <paramref name="folder"/> when the file is there and valid; null otherwise. Creates and moves nothing.</summary>
    public static string? TryRead(string folder, string fileName = DefaultFileName)
    {
        try
        {
            string path = Path.Combine(folder, fileName);
            if (!File.Exists(path))
                return null;
            string key = File.ReadAllText(path, Encoding.UTF8).Trim();
            return IsValidKey(key) ? key : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A random 32-character key.</summary>
    public static string NewKey() => RandomNumberGenerator.GetString(Alphabet, 32);

    /// <summary>True for a text whose UTF-8 bytes make an AES key (16, 24 or 32 bytes).</summary>
    public static bool IsValidKey(string key)
    {
        int length = Encoding.UTF8.GetByteCount(key);
        return length is 16 or 24 or 32;
    }

    private static void Write(string path, string key)
    {
        string temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(Encoding.UTF8.GetBytes(key));
            stream.Flush(flushToDisk: true);
        }
        RestrictToOwner(temp);
        File.Move(temp, path, overwrite: true);
        // Balances are written under the key right after; the key must not be the part a power cut loses.
        FolderFlush.Flush(Path.GetDirectoryName(path)!);
    }

    private static void RestrictToOwner(string path)
    {
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, OwnerOnly);
    }
}
