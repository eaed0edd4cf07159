using System.Diagnostics;
using System.Globalization;
using Skirmish.BuyLoop;

namespace Skirmish.Benchmarks.Store;

/// <summary>
/// Kills a process that buys, at random moments, many times over, and checks after each kill that
/// the disk holds every confirmed purchase whole (price, items and currencies) in both stores.
/// <code>
/// dotnet run -c Release --project bench/Skirmish.Benchmarks -- store-kill [KILLS=1000] [--max-delay MS=40] [--seed N]
/// </code>
/// </summary>
public static class StoreKill
{
    public static bool Handles(string command) => command == "store-kill";

    public static int Execute(string[] args)
    {
        int kills = 1000, maxDelay = 40, seed = Environment.TickCount;
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--max-delay" when i + 1 < args.Length: maxDelay = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    if (!int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out kills) || kills < 1)
                    {
                        Console.Error.WriteLine("usage: store-kill [KILLS] [--max-delay MS] [--seed N]");
                        return 2;
                    }
                    break;
            }
        }
        string folder = Path.Combine(Path.GetTempPath(), "skirmish-store-kill-" + Guid.NewGuid().ToString("N"));
        var trials = new KillTrials(folder, seed, maxDelay);
        var clock = Stopwatch.StartNew();
        try
        {
            trials.Run(kills);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        Console.WriteLine($"store-kill: {trials.Kills} kills (seed {seed}, up to {maxDelay} ms after each start) in {clock.Elapsed.TotalSeconds:F1} s");
        Console.WriteLine($"  {trials.Purchases} purchases confirmed; {trials.SavedButUnconfirmed} kills landed after a save and before its report");
        Console.WriteLine($"  faults: {trials.Faults.Count}");
        foreach (string fault in trials.Faults)
            Console.WriteLine("    " + fault);
        return trials.Faults.Count == 0 ? 0 : 1;
    }
}
