namespace Skirmish.Engine.Tests.Hosting;

public class HostTests
{
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "30" }, true, 30, null)]
    [InlineData(new[] { "--data-dir", "/tmp/x", "--seconds", "1.5" }, false, null, "/tmp/x")]
    [InlineData(new[] { "--unknown" }, false, null, null)]
    public void OptionsParse(string[] args, bool headless, int? frames, string? dataDir)
    {
        var o = HostOptions.Parse(args);
        Assert.Equal(headless, o.Headless);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(dataDir, o.DataDir);
    }

    [Theory]
    [InlineData(new[] { "--demo" }, null, 0)]
    [InlineData(new[] { "--demo", "physics", "--headless" }, "physics", 0)]
    [InlineData(new[] { "--demo", "--meshes", "9" }, null, 2)]
    public void DemoTakesAnOptionalName(string[] args, string? name, int rest)
    {
        var o = HostOptions.Parse(args);
        Assert.True(o.Demo);
        Assert.Equal(name, o.DemoName);
        Assert.Equal(rest, o.Rest.Count);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seconds", "-1")]
    [InlineData("--data-dir", "--headless")]
    public void BadOptionsNameTheOption(params string[] args)
        => Assert.Contains(args[0], Assert.Throws<FormatException>(() => HostOptions.Parse(args)).Message);

    [Fact]
    public void AdvanceShortensTheLastFrameToLandExactly()
    {
        var host = new HeadlessHost();
        Assert.Equal(4, host.Advance(0.35f, 0.1f));
        Assert.Equal(0.35f, Skirmish.Engine.Time.time, 4);
        Assert.Equal(0.35f, Skirmish.Engine.Time.realtimeSinceStartup, 4);
    }

    [Fact]
    public void RealtimeRunStopsAfterTheFrameCountOrOnQuit()
    {
        var host = new HeadlessHost(realClock: true);
        Assert.Equal(3, host.RunRealtime(3, null, logEvery: 0));
        Application.Quit();
        Assert.Equal(0, host.RunRealtime(100, null, logEvery: 0));
    }
}
