using System.CommandLine;

namespace Skirmish.Engine;

/// <summary>The options every host understands: how long to run, which demo, where the data folder is.</summary>
public sealed class HostOptions : CommandLineOptions
{
    /// <summary>Frames a headless run takes when neither --frames nor --seconds is given.</summary>
    public const int DefaultHeadlessFrames = 300;

    private readonly string[] demoNames;

    private readonly Option<bool> headless;
    private readonly Option<int?> frames;
    private readonly Option<double?> seconds;
    private readonly Option<string?> demo;
    private readonly Option<string?> dataDir;

    /// <param name="moreDemos">Demos the application adds to the engine's own ("physics").</param>
    public HostOptions(params string[] moreDemos)
    {
        demoNames = ["physics", .. moreDemos];
        string listed = string.Join(", ", demoNames.Select(d => "--demo " + d));
        headless = Flag("--headless", "Run the engine loop without a window (bots, load tests, CI) and log the frames");
        frames = Whole("--frames", "Frames a headless run takes", 1, int.MaxValue, $"{DefaultHeadlessFrames} unless --seconds is given");
        seconds = Number("--seconds", "S", "Seconds a headless run (or the UI preview) lasts", 0, minAllowed: false, "no limit");
        demo = Declare(new Option<string?>("--demo")
        {
            Description = $"The engine showcase; {listed} for the others [default: off]",
            HelpName = "physics",
            Arity = ArgumentArity.ZeroOrOne,
        });
        demo.Validators.Add(r =>
        {
            string? name = r.GetValueOrDefault<string?>();
            if (name is not null && !demoNames.Contains(name))
                r.AddError($"unknown demo '{name}' (the demos are: --demo, {listed})");
        });
        dataDir = Text("--data-dir", "DIR", "Keep settings, the store key and the log in DIR", "the data folder of the user");
    }

    public bool Headless { get; private set; }
    /// <summary>Run the engine demo scene.</summary>
    public bool Demo { get; private set; }
    /// <summary>Which demo after <c>--demo</c> (for example "physics"); null for the default one.</summary>
    public string? DemoName { get; private set; }
    public int? Frames { get; private set; }
    public double? Seconds { get; private set; }
    public string? DataDir { get; private set; }

    public override void Read(ParseResult result)
    {
        Headless = result.GetValue(headless);
        Frames = result.GetValue(frames);
        Seconds = result.GetValue(seconds);
        Demo = Given(result, demo);
        DemoName = result.GetValue(demo);
        DataDir = result.GetValue(dataDir);
    }
}
