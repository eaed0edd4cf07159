/*
 * Runs the buying loop as separate processes, since an abrupt kill cannot be staged inside the
 * test process. One test leaves the repeated killing and checking to KillTrials; the other drives
 * the helper directly and follows the lines it prints: "loaded", then one "confirmed" per
 * purchase, or "locked".
 */
using System.Diagnostics;
using Skirmish.BuyLoop;

namespace Skirmish.Game.Tests.Economy;

/// <summary>A game process killed at random moments while it buys: what the next start finds on disk.</summary>
public sealed class KilledWhileSavingTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "skirmish-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void NoKillLeavesADebitWithoutItsItemNorLosesAConfirmedPurchase()
    {
        int seed = Environment.TickCount;
        var trials = new KillTrials(folder, seed);
        trials.Run(kills: 60);
        // The seed goes into the failure message because it differs on each run.
        Assert.True(trials.Faults.Count == 0, $"seed {seed}, after {trials.Kills} kills:\n" + string.Join("\n", trials.Faults));
        Assert.Equal(60, trials.Kills);
        // Guards against an empty pass in which each process died before it bought anything.
        Assert.True(trials.Purchases > 0);
    }

    [Fact]
    public void ASecondProcessOnTheFolderIsTurnedAwayAndTheFirstKeepsItsPurchases()
    {
        string data = Path.Combine(folder, "plain");
        string lastConfirmed = "";
        using var first = Start(data);
        try
        {
            Assert.Equal("loaded 0", KillTrials.ReadLine(first));
            // Waiting for a confirmed purchase ensures the first process holds the folder before
            // the second starts.
            lastConfirmed = KillTrials.ReadLine(first) ?? "";
            Assert.StartsWith("confirmed ", lastConfirmed);
            using (var second = Start(data))
            {
                Assert.Equal("locked", KillTrials.ReadLine(second));
                Assert.True(second.WaitForExit(30_000));
                Assert.Equal(4, second.ExitCode);
            }
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }
        // Whole lines only: the kill may cut the last one short.
        string[] printed = first.StandardOutput.ReadToEnd().Split('\n')[..^1];
        if (printed.Length > 0)
            lastConfirmed = printed[^1];
        int confirmed = int.Parse(lastConfirmed["confirmed ".Length..]);

        using var third = Start(data);
        string loaded = KillTrials.ReadLine(third) ?? "";
        third.Kill();
        third.WaitForExit();
        Assert.StartsWith("loaded ", loaded);
        // One more than confirmed is allowed: the kill can fall after a purchase is saved but
        // before its line is printed.
        Assert.InRange(int.Parse(loaded["loaded ".Length..]), confirmed, confirmed + 1);
    }

    private static Process Start(string data) => Process.Start(new ProcessStartInfo("dotnet", [KillTrials.HelperPath, data, "plain"])
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
    })!;
}
