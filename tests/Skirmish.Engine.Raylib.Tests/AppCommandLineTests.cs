namespace Skirmish.Engine.Raylib.Tests;

/// <summary>The desktop app's command line, through the built executable (no display needed: none of these opens a window).</summary>
public class AppCommandLineTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    [Fact]
    public void HelpListsEveryOptionWithItsDefaultAndExitsWithZero()
    {
        var (code, output) = AppProcess.Run(["--help"], Timeout);
        Assert.Equal(0, code);
        string[] lines = output.Split('\n');
        foreach (string option in new[]
                 {
                     "--headless", "--frames", "--seconds", "--demo", "--data-dir", "--size", "--no-vsync", "--msaa", "--no-msaa", "--mute",
                     "--touch", "--naive", "--screenshot", "--screenshot-after", "--bench-frames", "--quit-after", "--meshes", "--ui-elements",
                     "--ui-demo", "--script", "--content",
                 })
        {
            string line = Assert.Single(lines, l => l.TrimStart().StartsWith(option + " ", StringComparison.Ordinal));
            Assert.Contains("[default: ", line);
        }
        Assert.Contains(lines, l => l.Contains("--touch") && l.Contains("on-screen phone controls come with the match screens"));
    }

    // Refused before anything opens, with exit code 2 and the culprit named.
    [Theory]
    [InlineData("--frobnicate", "--frobnicate")]
    [InlineData("--meshes", "--demo", "--meshes", "many")]
    [InlineData("--meshes", "--meshes", "100001")]
    [InlineData("--size", "--size", "big")]
    [InlineData("--content", "--content")]
    [InlineData("dropdowns", "--ui-demo", "--script", "dropdowns")]
    [InlineData("chess", "--demo", "chess")]
    [InlineData("--screenshot-after", "--screenshot-after", "-1")]
    public void ABadCommandLineIsNamedAndExitsWithTwo(string named, params string[] args)
    {
        string dir = Directory.CreateTempSubdirectory("skirmish-args-").FullName;
        try
        {
            var (code, output) = AppProcess.Run([.. args, "--data-dir", dir], Timeout);
            Assert.Equal(2, code);
            Assert.Contains(named, output);
            Assert.DoesNotContain("Skirmish starting", output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
