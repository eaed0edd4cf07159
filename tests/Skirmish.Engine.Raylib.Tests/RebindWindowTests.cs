using System.Text.RegularExpressions;

namespace Skirmish.Engine.Raylib.Tests;

/// <summary>
/// A player moves Jump to J in the settings; in the next battle royale the DROP button says J,
/// Space neither drops nor jumps, and J does both.
/// </summary>
[Collection(DesktopInput.Name)]
public sealed class RebindWindowTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan Quiet = TimeSpan.FromSeconds(1.5);
    private readonly string dir = Directory.CreateTempSubdirectory("skirmish-rebind-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void JumpMovedToJDropsAndJumpsOnJAloneAndTheDropButtonSaysSo()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display (run under xvfb-run)");
        Skip.IfNot(QuickPlayWindowTests.OnPath("xdotool"), "xdotool is not installed");
        string data = Path.Combine(dir, "data");

        using (var menu = AppProcess.Start(["--size", "1280x720", "--mute", "--quit-after", "90", "--data-dir", data]))
        {
            menu.WaitForLine(@"\[LoadingInicio\] Splash done", Wait);
            var settings = menu.WaitForLine(@"\[MenuScreen\] Settings at (\d+),(\d+)", Wait);
            int opened = menu.LineCount;
            Click(settings);
            Click(menu.WaitForLine(@"\[Places\] CONTROLS at (\d+),(\d+)", Wait));
            // Jump is the only action on Space; its button shows once the page is up.
            menu.WaitForLine(@"\[Places\] Space at (\d+),(\d+)", Wait, opened);
            // The page settles over a frame or two and its rows may move once; the button's last place is where it stays.
            Thread.Sleep(600);
            Click(Regex.Matches(menu.Output, @"\[Places\] Space at (\d+),(\d+)").Last());
            Thread.Sleep(300);
            QuickPlayWindowTests.RunXdotool("key", "j");
            menu.WaitForLine(@"\[Places\] J at (\d+),(\d+)", Wait, opened);
            Click(menu.WaitForLine(@"\[Places\] Close at (\d+),(\d+)", Wait, opened));
            Thread.Sleep(500);
            menu.Signal("TERM");
            Assert.Equal(0, menu.WaitForExit(Wait));
        }

        using var app = AppProcess.Start(["--quickplay", "--map", "valley", "--rule", "BattleRoyale", "--bots", "3", "--size", "1280x720", "--mute",
            "--quit-after", "150", "--data-dir", data]);
        app.WaitForLine(@"\[MatchSession\] .* is in the match", Wait);
        Assert.Matches(@"\[Places\] DROP \(J\) at", app.WaitForLine(@"\[Places\] DROP \(.*\) at", Wait).Value);
        app.WaitForLine(@"\[UIBRGameplay\] Over the drop area", Wait);
        Focus();
        int before = app.LineCount;
        QuickPlayWindowTests.RunXdotool("key", "space");
        Thread.Sleep(Quiet);
        Assert.DoesNotMatch(@"\[UIBRGameplay\] Dropped", Since(app, before));
        QuickPlayWindowTests.RunXdotool("key", "j");
        app.WaitForLine(@"\[UIBRGameplay\] Dropped", TimeSpan.FromSeconds(5), before);

        // Down from the spawner and on the ground, the same keys jump.
        Thread.Sleep(TimeSpan.FromSeconds(8));
        before = app.LineCount;
        QuickPlayWindowTests.RunXdotool("key", "space");
        Thread.Sleep(Quiet);
        Assert.DoesNotMatch(@"\[LocalPlayer\] .* jumps", Since(app, before));
        QuickPlayWindowTests.RunXdotool("key", "j");
        app.WaitForLine(@"\[LocalPlayer\] .* jumps", TimeSpan.FromSeconds(5), before);
        Assert.DoesNotContain(" ERR ", app.Output);
        app.Signal("TERM");
        Assert.Equal(0, app.WaitForExit(Wait));
    }

    private static string Since(AppProcess app, int line) => string.Join('\n', app.Output.Split('\n').Skip(line));

    private static void Focus()
    {
        string window = QuickPlayWindowTests.RunXdotool("search", "--sync", "--onlyvisible", "--name", "Skirmish").output.Split('\n')[0].Trim();
        QuickPlayWindowTests.RunXdotool("mousemove", "--window", window, "640", "200");
    }

    private static void Click(Match place)
    {
        Assert.Equal(0, QuickPlayWindowTests.RunXdotool("mousemove", "--sync", place.Groups[1].Value, place.Groups[2].Value).code);
        Thread.Sleep(150);
        Assert.Equal(0, QuickPlayWindowTests.RunXdotool("click", "1").code);
    }
}
