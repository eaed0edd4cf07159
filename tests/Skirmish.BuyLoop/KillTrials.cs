using System.Diagnostics;
using System.Globalization;

namespace Skirmish.BuyLoop;

/// <summary>
/// Starts the buy loop on a data folder and kills it (SIGKILL) at a random moment, again and
/// again, alternating the plain and the encrypted store. After each kill the next start reports
/// what it found on disk: it must be every purchase confirmed before the kill (and at most the
/// one being saved when it came), each with its whole price, items and currencies.
/// </summary>
public sealed class KillTrials(string folder, int seed, int maxDelayMs = 40)
{
    public static string HelperPath => Path.Combine(AppContext.BaseDirectory, "Skirmish.BuyLoop.dll");

    private static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(30);

    private readonly Random random = new(seed);
    private readonly Dictionary<string, int> confirmed = new() { ["plain"] = 0, ["encrypted"] = 0 };

    /// <summary>Faults found, one line each; empty when every check held.</summary>
    public List<string> Faults { get; } = [];
    public int Kills { get; private set; }
    /// <summary>Kills after which the disk held one purchase more than was confirmed: the kill came after the save, before its report.</summary>
    public int SavedButUnconfirmed { get; private set; }
    public int Purchases => confirmed.Values.Sum();

    public string FolderFor(string kind) => Path.Combine(folder, kind);

    /// <summary>Runs <paramref name="kills"/> kill trials, then one last start that only checks.</summary>
    public void Run(int kills)
    {
        // Half the kills (of either store) come after a purchase was confirmed: on a slow machine the random moments
        // alone may all fall before the first one, and the trials would test nothing.
        for (int k = 0; k < kills && Faults.Count == 0; k++)
            Trial(k % 2 == 0 ? "plain" : "encrypted", kill: true, afterAPurchase: k % 4 >= 2);
        foreach (string kind in confirmed.Keys.ToArray())
        {
            if (Faults.Count == 0)
                Trial(kind, kill: false);
        }
    }

    private void Trial(string kind, bool kill, bool afterAPurchase = false)
    {
        var start = new ProcessStartInfo("dotnet", [HelperPath, FolderFor(kind), kind])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("cannot start the buy loop");
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            string first = ReadLine(process) ?? "(no output)";
            if (!first.StartsWith("loaded ", StringComparison.Ordinal))
            {
                Faults.Add($"{kind}, start {Kills + 1}: {first}");
                return;
            }
            int loaded = int.Parse(first["loaded ".Length..], CultureInfo.InvariantCulture);
            int before = confirmed[kind];
            if (loaded < before)
                Faults.Add($"{kind}: {before} purchases were confirmed before the kill, the disk holds {loaded}");
            else if (loaded > before + 1)
                Faults.Add($"{kind}: {before} purchases were confirmed before the kill, the disk holds {loaded}, more than the one being saved");
            else if (loaded == before + 1)
                SavedButUnconfirmed++;
            confirmed[kind] = loaded;
            if (!kill)
                return;

            if (afterAPurchase)
            {
                string line = ReadLine(process) ?? "(no output)";
                if (!line.StartsWith("confirmed ", StringComparison.Ordinal))
                {
                    Faults.Add($"{kind}: {line}");
                    return;
                }
                confirmed[kind] = int.Parse(line["confirmed ".Length..], CultureInfo.InvariantCulture);
            }
            // The moment of the kill: anywhere in the first purchases after the start.
            Thread.Sleep(random.Next(maxDelayMs + 1));
            process.Kill();
            Kills++;
            if (!process.WaitForExit(30_000))
                throw new TimeoutException("the killed buy loop did not exit");
            var rest = process.StandardOutput.ReadToEndAsync();
            if (!rest.Wait(LineTimeout))
                throw new TimeoutException("the output of the killed buy loop did not end");
            // A line the kill cut short has no line end; it was never a report.
            string[] lines = rest.Result.Split('\n');
            foreach (string line in lines[..^1])
            {
                if (line.StartsWith("confirmed ", StringComparison.Ordinal))
                    confirmed[kind] = int.Parse(line["confirmed ".Length..], CultureInfo.InvariantCulture);
                else
                    Faults.Add($"{kind}: {line}");
            }
        }
        finally
        {
            if (!process.HasExited)
                process.Kill();
            process.WaitForExit();
            if (Faults.Count > 0 && errors.Wait(5000) && errors.Result.Length > 0)
                Faults.Add("its log: " + errors.Result.Trim());
        }
    }

    /// <summary>The next line the process printed, null at the end of its output; throws after a long silence.</summary>
    public static string? ReadLine(Process process)
    {
        var read = process.StandardOutput.ReadLineAsync();
        if (!read.Wait(LineTimeout))
            throw new TimeoutException("the buy loop printed nothing for " + LineTimeout.TotalSeconds + " s");
        return read.Result;
    }
}
