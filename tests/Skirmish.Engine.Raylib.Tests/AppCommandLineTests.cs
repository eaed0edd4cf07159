/*
 * Starts the built app as a child process through AppProcess.Run and judges it by its exit code
 * and its printed text, with standard output and standard error mixed. The help and version tests
 * expect code 0, while refused command lines and unplayable matches expect code 2 and a message
 * naming the cause. Runs that could write files get a temporary data folder, deleted in a finally
 * block even when an assertion fails. The README comparison also reads the repository's own
 * README.md, so it needs the source tree around the test binaries.
 */
using System.Text.RegularExpressions;

namespace Skirmish.Engine.Raylib.Tests;

/// <summary>The desktop app's command line, through the built executable (no display needed: none of these opens a window).</summary>
public class AppCommandLineTests
{
    /// <summary>
    /// Limits one launch, not a whole test: Run throws a TimeoutException carrying the output so
    /// far, and disposing the process then kills it.
    /// </summary>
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
                     "--touch", "--naive", "--screenshot", "--screenshot-after", "--screenshot-on", "--bench-frames", "--quit-after", "--meshes", "--ui-elements",
                     "--ui-demo", "--script", "--content",
                 })
        {
            // The trailing space keeps "--screenshot" from also matching the "--screenshot-after"
            // line. Assert.Single fails on a missing option as well as on one listed twice.
            string line = Assert.Single(lines, l => l.TrimStart().StartsWith(option + " ", StringComparison.Ordinal));
            Assert.Contains("[default: ", line);
        }
        Assert.Contains(lines, l => l.Contains("--touch") && l.Contains("matches show the on-screen phone controls"));
    }

    /// <summary>--version prints the stamped build alone; a session's log starts with the same build.</summary>
    [Fact]
    public void VersionPrintsTheBuildThatTheLogsFirstLineNames()
    {
        var (code, output) = AppProcess.Run(["--version"], Timeout);
        Assert.Equal(0, code);
        // Exactly one non-empty line may be printed, so a banner or a warning beside the version
        // fails here.
        string version = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)).Trim();
        Assert.Matches(@"^\d+\.\d+\.\d+\+[0-9a-z]+$", version);

        string dir = Directory.CreateTempSubdirectory("skirmish-version-").FullName;
        try
        {
            (code, _) = AppProcess.Run(["--headless", "--frames", "1", "--data-dir", dir], Timeout);
            Assert.Equal(0, code);
            // Run returns only after the process has exited, so the log is no longer being written
            // when it is read.
            string first = File.ReadLines(Path.Combine(dir, "skirmish.log")).First();
            Assert.Contains($"Skirmish {version} starting", first);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The README's Options table names exactly the options --help lists.</summary>
    [Fact]
    public void TheReadmeOptionsTableMatchesHelp()
    {
        var (_, help) = AppProcess.Run(["--help"], Timeout);
        // Takes only an option that starts an indented line, optionally after the short help
        // aliases, so options mentioned inside a description don't count.
        var helped = Regex.Matches(help, @"^\s+(?:-\?, -h, )?(--[a-z-]+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value).Where(o => o != "--help").Distinct();
        string readme = File.ReadAllText(Path.Combine(AppProcess.RepositoryRoot(), "README.md"));
        int start = readme.IndexOf("\n## Options", StringComparison.Ordinal);
        // Searching from start + 1 steps past the Options heading itself. Another "## " heading
        // must follow the section: otherwise end is -1 and the slice below throws.
        int end = readme.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        // A row "| `--size` | ..." splits into an empty string, the option cell and the rest, so
        // index 1 reads the first column alone.
        var table = readme[start..end].Split('\n').Where(l => l.StartsWith("| `", StringComparison.Ordinal))
            .SelectMany(l => Regex.Matches(l.Split('|')[1], @"--[a-z-]+").Select(m => m.Value));
        Assert.Equal(helped.Order(), table.Distinct().Order());
    }

    // Refused before anything opens, with exit code 2 and the culprit named.
    [Theory]
    [InlineData("--frobnicate", "--frobnicate")]
    [InlineData("--meshes", "--demo", "--meshes", "many")]
    [InlineData("--meshes", "--meshes", "100001")]
    [InlineData("--size", "--size", "big")]
    [InlineData("out of bounds", "--size", "99999x99999")]
    [InlineData("out of bounds", "--size", "1x1")]
    [InlineData("--content", "--content")]
    [InlineData("dropdowns", "--ui-demo", "--script", "dropdowns")]
    [InlineData("chess", "--demo", "chess")]
    [InlineData("--screenshot-after", "--screenshot-after", "-1")]
    public void ABadCommandLineIsNamedAndExitsWithTwo(string named, params string[] args)
    {
        // The first value of a data row is the text the output must contain; the remaining values
        // are the arguments passed to the app.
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

    // A match that can't be played is refused with the reason before any window opens, with or without --quickplay.
    [SkippableTheory]
    [InlineData("unknown map 'nosuch'", "--map", "nosuch")]
    [InlineData("unknown map 'nosuch'", "--map", "nosuch", "--quickplay")]
    [InlineData("unknown map 'nosuch'", "--headless", "--map", "nosuch")]
    [InlineData("has no rule set 'BattleRoyale'", "--quickplay", "--rule", "BattleRoyale")]
    public void AMatchThatCantBePlayedIsNamedAndExitsWithTwo(string reason, params string[] args)
    {
        // Headless rows run anywhere; the others need a display, so that a missing one isn't what
        // stops the app.
        Skip.IfNot(args.Contains("--headless") || DisplayCheck.HasDisplay(), "no display (run under xvfb-run)");
        string dir = Directory.CreateTempSubdirectory("skirmish-args-").FullName;
        try
        {
            var (code, output) = AppProcess.Run([.. args, "--mute", "--quit-after", "20", "--data-dir", dir], Timeout);
            // Assert.True is used for its message: a wrong exit code then shows what the app
            // printed.
            Assert.True(code == 2, $"exit {code}:\n{output}");
            Assert.Contains(reason, output);
            Assert.DoesNotContain("[RaylibHost] window", output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
