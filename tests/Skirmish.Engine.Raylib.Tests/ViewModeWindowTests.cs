using System.Diagnostics;

namespace Skirmish.Engine.Raylib.Tests;

/// <summary>
/// The Camera setting as a player meets it: "From above" looks down on the arena, "Behind the
/// shoulder" looks over the fighter at the horizon, and its key switches between them in the match.
/// </summary>
[Collection(DesktopInput.Name)]
public sealed class ViewModeWindowTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private readonly string dir = Directory.CreateTempSubdirectory("skirmish-view-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Plays Quick Play with the stored camera setting, pressing V in the match when asked; the screenshot and output.</summary>
    private (Screenshot.Rgb[] pixels, int w, int h, string output) Play(int viewMode, bool pressV, int width = 1280, int height = 720)
    {
        string data = Path.Combine(dir, $"data-{viewMode}-{pressV}-{width}");
        var store = new FilePrefsStore(data);
        store.SetInt("SETTING_VIEW_MODE", viewMode);
        store.Save();
        string shot = Path.Combine(dir, $"view-{viewMode}-{pressV}-{width}.png");
        using var app = AppProcess.Start(["--quickplay", "--bots", "0", "--size", $"{width}x{height}", "--mute", "--quit-after", "40",
            "--screenshot", shot, "--screenshot-after", "12", "--screenshot-on", pressV ? "Camera Behind the shoulder" : "[UIGameplay] The cover is off",
            "--data-dir", data]);
        app.WaitForLine(@"\[MatchSession\] .* is in the match", Wait);
        if (pressV)
        {
            string window = QuickPlayWindowTests.RunXdotool("search", "--sync", "--onlyvisible", "--pid", app.Id.ToString()).output.Split('\n')[0].Trim();
            // The key goes in once the match is in view (at the game's pace, not after a fixed time),
            // and the switch is the line after it: the match's first camera line is already there.
            app.WaitForLine(@"\[UIGameplay\] The cover is off", Wait);
            int mark = app.LineCount;
            QuickPlayWindowTests.RunXdotool("mousemove", "--window", window, (width / 2).ToString(), (height / 2).ToString());
            QuickPlayWindowTests.RunXdotool("key", "v");
            app.WaitForLine(@"\[ViewModeSwitch\] Camera Behind the shoulder", Wait, mark);
        }
        var clock = Stopwatch.StartNew();
        while (!File.Exists(shot) && !app.HasExited && clock.Elapsed < Wait)
            Thread.Sleep(100);
        Thread.Sleep(500);
        if (!app.HasExited)
            app.Signal("TERM");
        Assert.Equal(0, app.WaitForExit(Wait));
        Assert.True(File.Exists(shot), "no screenshot:\n" + app.Output);
        var pixels = Screenshot.Load(shot, out int w, out int h);
        return (pixels, w, h, app.Output);
    }

    private static bool Crosshair((Screenshot.Rgb[] pixels, int w, int h, string output) shot)
    {
        var arm = shot.pixels[shot.h / 2 * shot.w + shot.w / 2 + 8];
        var beside = shot.pixels[(shot.h / 2 + 8) * shot.w + shot.w / 2 + 8];
        return arm.R > 200 && arm.G > 200 && arm.B > 200 && !(beside.R > 200 && beside.G > 200 && beside.B > 200);
    }

    [SkippableFact]
    public void FromAboveLooksDownAndBehindTheShoulderLooksAheadWithACrosshairSwitchedByItsKey()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display (run under xvfb-run)");
        Skip.IfNot(QuickPlayWindowTests.OnPath("xdotool"), "xdotool is not installed");

        var above = Play(viewMode: 0, pressV: false);
        Assert.Contains("camera From above", above.output);
        var pitch = System.Text.RegularExpressions.Regex.Match(above.output, @"Camera From above: pitch (\d+)°, ([\d.]+) m");
        Assert.True(pitch.Success, above.output);
        Assert.InRange(int.Parse(pitch.Groups[1].Value), 45, 80);
        Assert.False(Crosshair(above), "a crosshair from above");

        var switched = Play(viewMode: 0, pressV: true);
        pitch = System.Text.RegularExpressions.Regex.Match(switched.output, @"Camera Behind the shoulder: pitch (-?\d+)°, ([\d.]+) m");
        Assert.True(pitch.Success, switched.output);
        Assert.InRange(int.Parse(pitch.Groups[1].Value), -30, 30);
        Assert.InRange(double.Parse(pitch.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 2, 8);
        // The crosshair sits in the middle, where the shots go.
        Assert.True(Crosshair(switched), "no crosshair in the middle");
        // The two views are different pictures, not the same one with a cross on it.
        int differing = 0;
        for (int i = 0; i < above.pixels.Length; i += 97)
        {
            var a = above.pixels[i];
            var b = switched.pixels[i];
            if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60)
                differing++;
        }
        Assert.True(differing > above.pixels.Length / 97 / 3, "the two views look alike");
        Assert.DoesNotContain(" ERR ", switched.output);
    }
}
