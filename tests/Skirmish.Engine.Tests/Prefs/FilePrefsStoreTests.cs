/*
 * Checks that the file-backed preference store keeps values exactly, survives damaged files and
 * does not lose old data when a save fails. Tests usually write and save through one store and
 * read through a second one opened on the same folder, so the result comes from disk and not from
 * memory. Damage is made by editing the saved bytes, and failures by hooks that throw inside Save.
 * Each test instance has its own temporary folder, which Dispose deletes.
 */
using Skirmish.Engine;

namespace Skirmish.Engine.Tests.Prefs;

public sealed class FilePrefsStoreTests : IDisposable
{
    /// <summary>
    /// A new GUID per instance keeps parallel tests and separate theory rows out of each other's
    /// files. The folder is not created here, which is why Dispose checks that it exists.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "skirmish-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The store's file is split into lines, so breaks, tabs, NUL and "=" test its escaping. The
    /// lone surrogate has no valid UTF-8 form, and a plain conversion would replace it with another
    /// character.
    /// </summary>
    public static TheoryData<string> Strings => new()
    {
        "", "plain", "line\nbreak\r\n", "tab\tspace  ", "Ünïcödé ñ ß", "Ελληνικά Кириллица 日本語", "emoji 🎯🔥",
        "lone \ud800 surrogate", "nul\0inside", "=+/ base64-ish ==",
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void StringsRoundTripExactlyAsKeysAndValues(string text)
    {
        var store = new FilePrefsStore(folder);
        // The text goes into both the key and the value, so both have to be escaped and restored.
        store.SetString("k" + text, text);
        store.Save();

        var reopened = new FilePrefsStore(folder);
        Assert.True(reopened.TryGetString("k" + text, out var back));
        Assert.Equal(text, back);
    }

    [Fact]
    public void FloatsAndIntsRoundTripBitForBit()
    {
        // Includes values that are easily lost in text: negative zero, the smallest subnormal,
        // infinity and two NaNs with different bits.
        float[] floats = [0f, -0f, float.Epsilon, 0.1f, -123.456f, float.MaxValue, float.MinValue, float.PositiveInfinity, float.NaN, BitConverter.Int32BitsToSingle(0x7fc00001)];
        var store = new FilePrefsStore(folder);
        for (int i = 0; i < floats.Length; i++)
            store.SetFloat("f" + i, floats[i]);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.Save();

        var reopened = new FilePrefsStore(folder);
        for (int i = 0; i < floats.Length; i++)
        {
            Assert.True(reopened.TryGetFloat("f" + i, out var f));
            // Bits are compared because -0f equals 0f as a number, and a lost sign or changed NaN
            // would go unnoticed.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(f));
        }
        Assert.True(reopened.TryGetInt("min", out var min) && min == int.MinValue);
        Assert.True(reopened.TryGetInt("max", out var max) && max == int.MaxValue);
    }

    [Fact]
    public void KindsStayApartAndDeleteIsDurable()
    {
        var store = new FilePrefsStore(folder);
        store.SetInt("a", 3);
        store.SetString("b", "x");
        store.Save();
        // "b" is already on disk at this point, so the second save has to remove it from the file
        // and not just from memory.
        store.DeleteKey("b");
        store.Save();

        var reopened = new FilePrefsStore(folder);
        // "a" was stored as an int; asking for another kind must fail and not convert the value.
        Assert.False(reopened.TryGetFloat("a", out _));
        Assert.False(reopened.TryGetString("a", out _));
        Assert.False(reopened.HasKey("b"));
    }

    [Fact]
    public void AStoreWithNoEntriesReadsBack()
    {
        var store = new FilePrefsStore(folder);
        // Saving with no entries still writes a file, and that file loads without a problem. A
        // file of zero bytes, in contrast, is treated as damaged in the Damage cases.
        store.Save();
        Assert.True(File.Exists(store.FilePath));

        var reopened = new FilePrefsStore(folder);
        Assert.Null(reopened.LoadProblem);
        Assert.Null(reopened.QuarantinedPath);
        Assert.False(reopened.HasKey("anything"));
    }

    /// <summary>
    /// Decodes the file, lets the edit change its lines and joins them again. The newline at the
    /// end yields a last empty piece, so an edit that drops it also drops that newline.
    /// </summary>
    private static byte[] Lines(byte[] file, Func<string[], string[]> edit) =>
        System.Text.Encoding.UTF8.GetBytes(string.Join('\n', edit(System.Text.Encoding.UTF8.GetString(file).Split('\n'))));

    // The file holds, in order: header, coins, level, name, end line, and a final empty piece after the last newline.
    public static TheoryData<string, Func<byte[], byte[]>, string[]> Damage => new()
    {
        { "cut in the middle of the last record", b => Lines(b, l => [.. l[..3], l[3][..5]]), ["coins", "level"] },
        { "cut before the end line", b => b[..b.AsSpan().LastIndexOf("end "u8)], ["coins", "level", "name"] },
        { "checksum changed", b => Lines(b, l => [.. l[..4], l[4][..^4] + "0000", ""]), ["coins", "level", "name"] },
        { "one record garbled", b => Lines(b, l => [l[0], l[1], "x" + l[2][1..], .. l[3..]]), ["coins", "name"] },
        { "empty", _ => [], [] },
        { "garbage", _ => [0xff, 0xfe, 0x00, 0x41], [] },
    };

    /// <summary>
    /// Each row gives an edit and the keys that must survive it. Cutting the third record to five
    /// characters leaves coins and level, while losing the end line or spoiling its checksum leaves
    /// all three records readable, yet the file still counts as damaged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedFileIsMovedAsideAndEveryReadableRecordIsKept(string how, Func<byte[], byte[]> damage, string[] kept)
    {
        var store = new FilePrefsStore(folder);
        // Set in a different order from the one in the file, where the records stand as coins,
        // level, name.
        store.SetString("name", "Ada");
        store.SetInt("coins", 500);
        store.SetFloat("level", 3.5f);
        store.Save();
        byte[] damaged = damage(File.ReadAllBytes(store.FilePath));
        File.WriteAllBytes(store.FilePath, damaged);

        var warnings = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Warning) warnings.Add(message); }
        // Loading happens in the constructor, so the handler is attached just around it. The event
        // is static, and the finally block detaches the handler even if loading throws.
        Log.Logged += OnLog;
        FilePrefsStore reopened;
        try { reopened = new FilePrefsStore(folder); }
        finally { Log.Logged -= OnLog; }

        // The filter keeps the order of the array, so kept has to list its keys in that order too.
        Assert.Equal(kept, new[] { "coins", "level", "name" }.Where(reopened.HasKey));
        if (kept.Contains("coins"))
            Assert.True(reopened.TryGetInt("coins", out int c) && c == 500, how);
        if (kept.Contains("name"))
            Assert.True(reopened.TryGetString("name", out string? n) && n == "Ada", how);
        Assert.NotNull(reopened.QuarantinedPath);
        // The copy set aside must hold the damaged bytes unchanged, so nothing in it is lost to
        // the recovery.
        Assert.Equal(damaged, File.ReadAllBytes(reopened.QuarantinedPath!));
        Assert.Single(warnings, w => w.Contains("damaged"));
        // The text stops before a possible plural ending, so it matches for one kept setting as
        // well as for several.
        Assert.Contains($"kept {kept.Length} setting", reopened.LoadProblem);
        Assert.Contains(Path.GetFileName(reopened.QuarantinedPath!), reopened.LoadProblem);

        // the next save writes a whole file with what was kept, and leaves the damaged copy where it was
        reopened.SetInt("coins", 1);
        reopened.Save();
        Assert.True(File.Exists(reopened.QuarantinedPath));
        var again = new FilePrefsStore(folder);
        Assert.Null(again.LoadProblem);
        Assert.True(again.TryGetInt("coins", out var coins) && coins == 1);
        Assert.Equal(kept.Contains("name"), again.HasKey("name"));
    }

    [Fact]
    public void SaveInterruptedBeforeRenameKeepsTheOldFile()
    {
        var store = new FilePrefsStore(folder);
        store.SetInt("level", 1);
        store.Save();
        byte[] before = File.ReadAllBytes(store.FilePath);

        store.SetInt("level", 2);
        // Throws out of Save before the new content takes the old file's place, as a power loss at
        // that moment would.
        store.BeforeRename = () => throw new IOException("power cut");
        Assert.Throws<IOException>(store.Save);

        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        var reopened = new FilePrefsStore(folder);
        Assert.True(reopened.TryGetInt("level", out var level) && level == 1);
        // Whatever the broken save left in the folder must not make the next load report damage.
        Assert.Null(reopened.QuarantinedPath);
    }

    [Fact]
    public void SaveFlushesTheFolderAfterTheRenameAndFailsWhenThatFails()
    {
        var store = new FilePrefsStore(folder);
        var flushed = new List<(string Folder, bool Renamed)>();
        // Opens a second store during the flush. It can see coins = 5 only if the new file is
        // already in place, which proves that the rename came first.
        store.FlushFolder = f => flushed.Add((f, new FilePrefsStore(folder).TryGetInt("coins", out int c) && c == 5));
        store.SetInt("coins", 5);
        store.Save();
        Assert.Equal([(folder, true)], flushed);

        // A save is reported done only once the rename is durable.
        store.FlushFolder = _ => throw new IOException("device error");
        store.SetInt("coins", 6);
        Assert.Throws<IOException>(store.Save);
        // The store stays dirty after the failure, so the caller can tell that the change still
        // needs saving.
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void FolderFlushWorksOnARealFolderAndReportsAMissingOne()
    {
        Directory.CreateDirectory(folder);
        FolderFlush.Flush(folder);
        // The error for a missing folder is required on Linux; on other systems the test asks just
        // that flushing a real folder does not throw.
        if (OperatingSystem.IsLinux())
            Assert.Throws<IOException>(() => FolderFlush.Flush(Path.Combine(folder, "missing")));
    }

    [Fact]
    public void PrefsFacadeDefaultsForMissingKeys()
    {
        // The store behind the facade is static, so it is put back in the finally block for the
        // tests that follow.
        var old = Engine.Prefs.Store;
        try
        {
            Engine.Prefs.Store = new FilePrefsStore(folder);
            Assert.Equal(7, Engine.Prefs.GetInt("missing", 7));
            Assert.Equal("d", Engine.Prefs.GetString("missing", "d"));
            Engine.Prefs.SetFloat("volume", 0.25f);
            Engine.Prefs.Save();
            // If the key were missing, the fallback of -1 would make the comparison fail.
            Assert.Equal(0.25f, new FilePrefsStore(folder).TryGetFloat("volume", out var v) ? v : -1);
        }
        finally
        {
            Engine.Prefs.Store = old;
        }
    }
}
