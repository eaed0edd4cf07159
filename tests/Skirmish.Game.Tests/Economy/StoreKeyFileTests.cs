/*
 * Exercises the creation, reuse and replacement of the store's key file in a temporary folder that
 * is unique to each test. LoadOrCreate is called repeatedly on the same folder, and both the
 * returned key and the files left on disk are checked.
 */
using Skirmish.Game.Economy;

namespace Skirmish.Game.Tests.Economy;

public sealed class StoreKeyFileTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; the first test relies on LoadOrCreate to create the folder
    /// itself.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "skirmish-key-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void KeyIsMadeOnceAndReadableOnlyByTheUser()
    {
        string key = StoreKeyFile.LoadOrCreate(folder);
        Assert.Matches("^[A-Za-z0-9]{32}$", key);
        Assert.Equal(key, StoreKeyFile.LoadOrCreate(folder));
        string path = Path.Combine(folder, StoreKeyFile.DefaultFileName);
        // File modes exist only on Unix, and GetUnixFileMode throws on Windows.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // A second folder gets its own key, so the key is neither a constant nor shared between
        // folders.
        Assert.NotEqual(key, StoreKeyFile.LoadOrCreate(Path.Combine(folder, "other")));
    }

    [Fact]
    public void DamagedKeyFileIsMovedAsideAndReplaced()
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, StoreKeyFile.DefaultFileName);
        // Five characters instead of 32 make the file count as damaged.
        File.WriteAllText(path, "short");
        string key = StoreKeyFile.LoadOrCreate(folder);
        Assert.Equal(32, key.Length);
        string aside = Assert.Single(Directory.GetFiles(folder, StoreKeyFile.DefaultFileName + ".damaged-*"));
        Assert.Equal("short", File.ReadAllText(aside));
        // The notice names the moved file, so a player can find it.
        Assert.Contains(Skirmish.Game.Data.DataFolderNotices.Take(), n => n.Contains(Path.GetFileName(aside)));

        // A second damage keeps the first damaged copy: either may be the one that opens the old balances.
        File.WriteAllText(path, "also short");
        StoreKeyFile.LoadOrCreate(folder);
        Assert.Equal(2, Directory.GetFiles(folder, StoreKeyFile.DefaultFileName + ".damaged-*").Length);
    }
}
