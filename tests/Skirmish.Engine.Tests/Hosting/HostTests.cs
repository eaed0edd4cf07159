/*
 * Checks two sides of the host: turning command-line words into HostOptions, and the frame loop of
 * HeadlessHost. The parsing tests go through the Parse helper, which gives each call fresh options
 * and writers; a null exit code means the options were accepted, and a number is the code to exit
 * with. The loop tests build their own host and then look at the frame count or the static engine
 * clock.
 */
namespace Skirmish.Engine.Tests.Hosting;

public class HostTests
{
    /// <summary>
    /// Parse fills the options object in place, so it is returned next to the exit code. Separate
    /// writers let a test tell help text from error text.
    /// </summary>
    private static (int? exit, HostOptions options, string output, string error) Parse(params string[] args)
    {
        var options = new HostOptions();
        var output = new StringWriter();
        var error = new StringWriter();
        int? exit = ProgramCommandLine.Parse(args, "test", output, error, options);
        return (exit, options, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData(new[] { "--headless", "--frames", "30" }, true, 30, null)]
    [InlineData(new[] { "--data-dir", "/tmp/x", "--seconds", "1.5" }, false, null, "/tmp/x")]
    [InlineData(new string[0], false, null, null)]
    public void OptionsParse(string[] args, bool headless, int? frames, string? dataDir)
    {
        var (exit, o, _, _) = Parse(args);
        Assert.Null(exit);
        Assert.Equal(headless, o.Headless);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(dataDir, o.DataDir);
    }

    [Theory]
    [InlineData(new[] { "--demo" }, true, null)]
    [InlineData(new[] { "--demo", "physics", "--headless" }, true, "physics")]
    [InlineData(new[] { "--headless" }, false, null)]
    public void DemoTakesAnOptionalName(string[] args, bool demo, string? name)
    {
        var (exit, o, _, _) = Parse(args);
        Assert.Null(exit);
        Assert.Equal(demo, o.Demo);
        Assert.Equal(name, o.DemoName);
    }

    // An unknown option, a missing or bad value: exit 2 with a message that names it.
    [Theory]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames", "--frames", "0")]
    [InlineData("--frames", "--frames", "ten")]
    [InlineData("--seconds", "--seconds", "-1")]
    [InlineData("--seconds", "--seconds", "NaN")]
    [InlineData("--data-dir", "--data-dir", "--headless")]
    [InlineData("--data-dir", "--data-dir", " ")]
    [InlineData("chess", "--demo", "chess")]
    [InlineData("--unknown", "--unknown")]
    [InlineData("stray", "--headless", "stray")]
    public void BadOptionsNameTheOptionAndExitWithTwo(string named, params string[] args)
    {
        // The expected text is mostly the option's own name, but for an unknown demo or a stray
        // word it is the offending value, such as "chess".
        var (exit, _, _, error) = Parse(args);
        Assert.Equal(ProgramCommandLine.UsageErrorExit, exit);
        Assert.Contains(named, error);
    }

    [Fact]
    public void HelpListsEveryOptionWithItsDefaultAndExitsWithZero()
    {
        var options = new HostOptions();
        var (exit, _, output, _) = Parse("--help");
        Assert.Equal(0, exit);
        foreach (var option in options.Options)
        {
            // The trailing space stops an option from matching a longer one with the same
            // beginning, and Assert.Single fails on a missing line as well as on a repeated one.
            string line = Assert.Single(output.Split('\n'), l => l.TrimStart().StartsWith(option.Name + " ", StringComparison.Ordinal));
            Assert.Contains("[default: ", line);
        }
    }

    /// <summary>
    /// Declares --headless a second time, which clashes with HostOptions. Read can stay empty
    /// because Build has to throw before anything is parsed.
    /// </summary>
    private sealed class Twice : CommandLineOptions
    {
        public Twice() => Flag("--headless", "again");

        public override void Read(System.CommandLine.ParseResult result) { }
    }

    [Fact]
    public void AnOptionDeclaredByTwoPartsIsRefused() =>
        Assert.Throws<InvalidOperationException>(() => ProgramCommandLine.Build("test", [new HostOptions(), new Twice()]));

    [Fact]
    public void AdvanceShortensTheLastFrameToLandExactly()
    {
        var host = new HeadlessHost();
        // 0.35 s in frames of 0.1 s makes three full frames and a last one of 0.05 s: four frames,
        // with both clocks at 0.35 and not 0.4.
        Assert.Equal(4, host.Advance(0.35f, 0.1f));
        Assert.Equal(0.35f, Skirmish.Engine.Time.time, 4);
        Assert.Equal(0.35f, Skirmish.Engine.Time.realtimeSinceStartup, 4);
    }

    [Fact]
    public void RealtimeRunStopsAfterTheFrameCountOrOnQuit()
    {
        var host = new HeadlessHost(realClock: true);
        Assert.Equal(3, host.RunRealtime(3, null, logEvery: 0));
        // Quit is asked for before the second run begins, so that run must return 0 and not play a
        // single frame first.
        Application.Quit();
        Assert.Equal(0, host.RunRealtime(100, null, logEvery: 0));
    }
}
