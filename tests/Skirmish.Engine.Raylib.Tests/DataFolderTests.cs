/*
 * Prepares a data folder in a given state, launches the app on it and checks what the app prints
 * and what is left on disk. SaveProfile writes a known profile with the game's own FilePrefsStore,
 * a test then damages or blocks something, and RunMenu starts the windowed app. Lines containing
 * "Told the player:" stand for the messages shown on screen. The order matters: the profile must
 * be saved before the damage, and copies of the file for comparison are taken before RunMenu.
 */
using System.Text;

namespace Skirmish.Engine.Raylib.Tests;

/// <summary>What the game does with a data folder it finds damaged, empty, taken or read-only, as the player meets it.</summary>
// Its windows would take the pointer from tests that click.
[Collection(DesktopInput.Name)]
public sealed class DataFolderTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    /// <summary>
    /// xUnit builds a new instance for each test, so no two tests share a folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("skirmish-data-").FullName;

    public void Dispose()
    {
        // Gives the owner full access back first, since a folder left read-only could not be
        // emptied. The call is not supported on Windows.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void ALaunchThatStopsEarlyLeavesAFileTheNextLaunchReads()
    {
        // This launch is refused with code 2 after being given the folder; the second one must
        // then start on whatever it left there.
        var (refused, _) = AppProcess.Run(["--headless", "--offline", "--rule", "BattleRoyale", "--data-dir", folder], Timeout);
        Assert.Equal(2, refused);
        var (code, output) = AppProcess.Run(["--headless", "--frames", "3", "--data-dir", folder], Timeout);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("Exception", output);
        Assert.DoesNotContain("damaged", output);
    }

    /// <summary>
    /// Writes three records, or five with a balance. The damaged-settings test depends on the count
    /// of three.
    /// </summary>
    private void SaveProfile(string name, bool balance = false)
    {
        var store = new FilePrefsStore(folder);
        store.SetString("SavePlayerName", name);
        store.SetInt("SETTING_VIEW_MODE", 0);
        store.SetString("zz-last", "the last record");
        if (balance)
        {
            // A balance kept under some key: reading it needs the key file.
            store.SetString("AesSaveCurrency_GOLD", System.Convert.ToBase64String(new byte[16]));
            store.SetString("AesSaveCurrencyIV_GOLD", "0123456789abcdef");
        }
        // The app is another process and sees only what has reached the disk.
        store.Save();
    }

    private (int code, string output) RunMenu(string extra = "")
    {
        // The screenshot goes outside the data folder, so it can be written even when that folder
        // is blocked.
        string shot = Path.Combine(Path.GetTempPath(), $"skirmish-data-{Guid.NewGuid():N}.png");
        try
        {
            return AppProcess.Run(["--data-dir", folder, "--mute", "--screenshot", shot, "--screenshot-after", "6", .. extra.Split(' ', StringSplitOptions.RemoveEmptyEntries)], Timeout);
        }
        finally
        {
            // File.Delete does nothing when the file is missing, so a run that took no screenshot
            // still cleans up.
            File.Delete(shot);
        }
    }

    [SkippableFact]
    public void ADamagedSettingsFileIsToldOnScreenAndItsReadableLinesKept()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display (run under xvfb-run)");
        SaveProfile("Ada Tester");
        string prefs = Path.Combine(folder, FilePrefsStore.FileName);
        // One record garbled: the checksum fails and that line can't be read; the others can.
        var lines = File.ReadAllText(prefs).Split('\n');
        // Changes one character and keeps the line count. The garbled record must not be the
        // player's name, which is expected back below.
        lines[^3] = "x" + lines[^3][1..];
        // Written without a byte order mark, which would damage the start of the file as well.
        File.WriteAllText(prefs, string.Join('\n', lines), new UTF8Encoding(false));

        var (code, output) = RunMenu();
        Assert.True(code == 0, output);
        Assert.Contains("Showing the profile of Ada Tester", output);
        var told = Assert.Single(output.Split('\n'), l => l.Contains("Told the player:"));
        // Three records were saved and one garbled, which leaves two.
        Assert.Contains("kept 2 setting(s)", told);
        // The damaged file must be kept under a new name, exactly once, and the message must give
        // that name so the player can find it.
        string aside = Assert.Single(Directory.GetFiles(folder, "prefs.dat.damaged-*"));
        Assert.Contains(Path.GetFileName(aside), told);

        // Told once: the next launch finds a whole file.
        (code, output) = RunMenu();
        Assert.True(code == 0, output);
        Assert.DoesNotContain("Told the player:", output);
        Assert.Contains("Showing the profile of Ada Tester", output);
    }

    [SkippableFact]
    public void ADamagedStoreKeyIsToldOnceWithItsNewName()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display (run under xvfb-run)");
        // The balance is needed here: without one, nothing in the profile would call for the key
        // file.
        SaveProfile("Ada Tester", balance: true);
        File.WriteAllText(Path.Combine(folder, "store.key"), "not a key");

        var (code, output) = RunMenu();
        Assert.True(code == 0, output);
        string aside = Assert.Single(Directory.GetFiles(folder, "store.key.damaged-*"));
        var told = Assert.Single(output.Split('\n'), l => l.Contains("Told the player:"));
        Assert.Contains(Path.GetFileName(aside), told);
        // Allows a few warnings but not one for each attempt to read the balance.
        Assert.True(output.Split('\n').Count(l => l.Contains(" WRN ")) <= 5, "warned over and over:\n" + output);
    }

    [SkippableFact]
    public void AFolderThatCantBeWrittenShowsTheSavedProfileAndSaysNothingIsKept()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display (run under xvfb-run)");
        SaveProfile("Ada Tester");
        // The lock file can't be made (a folder stands in its place): as with a read-only folder, even for root.
        File.Delete(Path.Combine(folder, "data.lock"));
        Directory.CreateDirectory(Path.Combine(folder, "data.lock"));
        byte[] before = File.ReadAllBytes(Path.Combine(folder, FilePrefsStore.FileName));

        var (code, output) = RunMenu();
        Assert.True(code == 0, output);
        Assert.Contains("Showing the profile of Ada Tester", output);
        Assert.Contains(output.Split('\n'), l => l.Contains("Told the player:") && l.Contains("can't be written"));
        // Compares bytes, so even a rewrite that kept the same settings but changed their layout
        // would fail.
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(folder, FilePrefsStore.FileName)));
    }

    [SkippableFact]
    public void ASecondCopyShowsTheSavedProfileAndSaysNothingIsKept()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display (run under xvfb-run)");
        SaveProfile("Ada Tester");
        using var first = AppProcess.Start(["--headless", "--seconds", "60", "--data-dir", folder]);
        // Waits until the first copy is well under way, so that the second is the one to find the
        // folder taken. The space after 60 keeps "frame 600" from matching.
        first.WaitForLine("frame 60 ", Timeout);
        // Taken after the first copy has started, so that anything it wrote while starting isn't
        // blamed on the second.
        byte[] before = File.ReadAllBytes(Path.Combine(folder, FilePrefsStore.FileName));

        var (code, output) = RunMenu();
        // Stopped before the assertions. A copy still running is killed and gets no chance to save
        // on its way out.
        first.Stop();
        Assert.True(code == 0, output);
        Assert.Contains("Showing the profile of Ada Tester", output);
        Assert.Contains(output.Split('\n'), l => l.Contains("Told the player:") && l.Contains("already running"));
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(folder, FilePrefsStore.FileName)));
    }
}
