/*
 * Declares three command-line options for the simulated advert network and turns what was parsed
 * into one settings record. The constructor creates the options and attaches the checks, which
 * report a bad value as a parse error; Read then builds a new Settings from the parse result.
 * Until Read runs, Settings holds the defaults of SimulatedAdSettings.
 */
using System.CommandLine;
using Skirmish.Engine;

namespace Skirmish.Game.Platform;

/// <summary>The simulated advert network's options: how often adverts come and fail, and what headless runs answer.</summary>
public sealed class AdOptions : CommandLineOptions
{
    /// <summary>
    /// Each word except "completed" needs its own arm in Read: one added only here would pass the
    /// check and count as completed.
    /// </summary>
    public static readonly string[] Results = ["completed", "skipped", "nofill", "failed"];

    private readonly Option<double?> fill;
    private readonly Option<double?> fail;
    private readonly Option<string?> result;

    public AdOptions()
    {
        fill = Number("--ad-fill", "RATE", "Chance from 0 to 1 that an advert request gets an advert", 0, true, "0.9");
        fail = Number("--ad-fail", "RATE", "Chance from 0 to 1 that a loaded advert fails to play", 0, true, "0.05");
        result = Text("--ad-result", "R", "How adverts end in a headless run: completed, skipped, nofill or failed", "completed");
        // A null rate passes, since null > 1 is false; 1.5 is refused.
        fill.Validators.Add(r => { if (r.GetValueOrDefault<double?>() > 1) r.AddError("--ad-fill needs a number from 0 to 1"); });
        fail.Validators.Add(r => { if (r.GetValueOrDefault<double?>() > 1) r.AddError("--ad-fail needs a number from 0 to 1"); });
        result.Validators.Add(r =>
        {
            string? value = r.GetValueOrDefault<string?>();
            // The match is exact, so "Skipped" with a capital is refused.
            if (value is not null && Array.IndexOf(Results, value) < 0)
                r.AddError($"--ad-result needs one of {string.Join(", ", Results)}, got '{value}'");
        });
    }

    public SimulatedAdSettings Settings { get; private set; } = new();

    public override void Read(ParseResult parsed)
    {
        var defaults = new SimulatedAdSettings();
        // Starting from the defaults keeps the settings that have no option here, and a null rate
        // falls back to its default.
        Settings = defaults with
        {
            fillRate = (float)(parsed.GetValue(fill) ?? defaults.fillRate),
            failureRate = (float)(parsed.GetValue(fail) ?? defaults.failureRate),
            headlessResult = parsed.GetValue(result) switch
            {
                "skipped" => SimulatedAdResult.Skipped,
                "nofill" => SimulatedAdResult.NoFill,
                "failed" => SimulatedAdResult.FailedToShow,
                _ => SimulatedAdResult.Completed,
            },
        };
    }
}
