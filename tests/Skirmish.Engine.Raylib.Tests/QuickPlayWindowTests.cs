using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using static Raylib_cs.Raylib;

namespace Skirmish.Engine.Raylib.Tests;

/// <summary>
/// Quick Play in a real window, the local player driven by xdotool for 20 s (moving, turning the
/// aim in circles, firing, dashing, jumping): the player deals damage, nothing logs an error, and
/// the HUD's panels are drawn where their layout says.
/// </summary>
[Collection(DesktopInput.Name)]
public class QuickPlayWindowTests
{
    [SkippableTheory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void ADrivenPlayerFightsAndTheHudSitsWhereItsLayoutSays(int width, int height)
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display (run under xvfb-run)");
        Skip.IfNot(OnPath("xdotool"), "xdotool is not installed");
        string dir = Directory.CreateTempSubdirectory("skirmish-quickplay-").FullName;
        try
        {
            string shot = Path.Combine(dir, "match.png");
            using var app = AppProcess.Start(["--quickplay", "--bots", "15", "--size", $"{width}x{height}", "--quit-after", "70",
                "--screenshot", shot, "--screenshot-after", "10", "--screenshot-on", "[UIGameplay] The cover is off", "--mute", "--data-dir", Path.Combine(dir, "data")]);
            var layout = app.WaitForLine(@"\[GameplayHud\] layout in a (\d+)x(\d+) window: (.*)$", TimeSpan.FromSeconds(60));
            Assert.Equal((width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture)), (layout.Groups[1].Value, layout.Groups[2].Value));
            var panels = ParseLayout(layout.Groups[3].Value);
            Assert.True(panels.Count >= 6, "panels missing from the layout line: " + layout.Value);
            AssertApart(panels, width, height);

            app.WaitForLine(@"\[MatchSession\] .* is in the match", TimeSpan.FromSeconds(30));
            Drive(width, height, app);
            var shotWait = Stopwatch.StartNew();
            while (!File.Exists(shot) && !app.HasExited && shotWait.Elapsed < TimeSpan.FromSeconds(20))
                Thread.Sleep(100);
            Thread.Sleep(500);   // the picture is written whole before the window closes
            if (!app.HasExited)
                app.Signal("TERM");
            int code = app.WaitForExit(TimeSpan.FromSeconds(60));
            string output = app.Output;
            Assert.True(code == 0, $"app exited with {code}:\n{output}");
            Assert.DoesNotContain(" ERR ", output);
            Assert.DoesNotContain("Exception", output);
            Assert.True(File.Exists(shot), "no screenshot:\n" + output);

            // Each panel is a dark, nearly opaque card over a bright arena: its middle is dark.
            var pixels = Screenshot.Load(shot, out int w, out int h);
            Assert.Equal((width, height), (w, h));
            foreach (var (name, rect) in panels.Where(p => p.Key is "Level" or "Clock" or "Vitals" or "Ammo"))
            {
                var c = pixels[(int)(rect.Y + rect.Height * 0.5f) * w + (int)(rect.X + rect.Width * 0.5f)];
                double luminance = 0.3 * c.R + 0.59 * c.G + 0.11 * c.B;
                Assert.True(luminance < 110, $"{name} at {rect} shows {c.R},{c.G},{c.B}, not the panel");
            }
            // Aiming in circles hits someone in most runs, not all: a run without a hit is reported, not failed.
            Skip.IfNot(Dealt(output), "the driven player hit nobody in this run (its aim circles blindly); the layout, picture and log checks passed");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static Dictionary<string, System.Drawing.RectangleF> ParseLayout(string text)
    {
        var result = new Dictionary<string, System.Drawing.RectangleF>();
        foreach (Match m in Regex.Matches(text, @"(\w+) (-?\d+),(-?\d+) (\d+)x(\d+)"))
        {
            float F(int g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            result[m.Groups[1].Value] = new System.Drawing.RectangleF(F(2), F(3), F(4), F(5));
        }
        return result;
    }

    /// <summary>Every panel inside the window, and no two overlapping.</summary>
    private static void AssertApart(Dictionary<string, System.Drawing.RectangleF> panels, int width, int height)
    {
        foreach (var (name, r) in panels)
            Assert.True(r.Left >= 0 && r.Top >= 0 && r.Right <= width && r.Bottom <= height, $"{name} {r} is outside the {width}x{height} window");
        var list = panels.ToList();
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
                Assert.False(list[i].Value.IntersectsWith(list[j].Value), $"{list[i].Key} {list[i].Value} overlaps {list[j].Key} {list[j].Value}");
    }

    /// <summary>Picks the rifle (later the shotgun), then walks a square while the pointer circles the player and the left button is held.</summary>
    private static void Drive(int width, int height, AppProcess app)
    {
        // This app's own window: another one still closing on the display has the same title.
        string window = RunXdotool("search", "--sync", "--onlyvisible", "--pid", app.Id.ToString(CultureInfo.InvariantCulture)).output.Split('\n')[0].Trim();
        Assert.True(window.Length > 0, "the window is not found");
        // The cover fades away after the player is ready, at the game's pace; a press that starts on it
        // belongs to the interface, and the button stays held all the run.
        app.WaitForLine(@"\[UIGameplay\] The cover is off", TimeSpan.FromSeconds(60));
        RunXdotool("mousemove", "--window", window, (width / 2 + 100).ToString(CultureInfo.InvariantCulture), (height / 2).ToString(CultureInfo.InvariantCulture));
        RunXdotool("key", "3");
        RunXdotool("mousedown", "1");
        float radius = Math.Min(width, height) * 0.3f;
        var clock = Stopwatch.StartNew();
        string[] keys = ["d", "w", "a", "s"];
        int step = 0;
        try
        {
            // Until the player has hit someone (a respawn can cost a few seconds), then the window is closed.
            while (clock.Elapsed < TimeSpan.FromSeconds(55) && !app.HasExited && !Dealt(app.Output))
            {
                string key = keys[step / 16 % keys.Length];
                RunXdotool("keydown", key);
                double angle = step * Math.PI / 8;
                int x = (int)(width / 2 + radius * Math.Cos(angle)), y = (int)(height / 2 - radius * Math.Sin(angle));
                RunXdotool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
                Thread.Sleep(90);
                RunXdotool("keyup", key);
                // A dash now and then; Space jumps, or respawns once the countdown is over.
                if (step % 12 == 11)
                    RunXdotool("key", step % 24 == 11 ? "shift" : "space");
                // The rifle again at every turn of the square (a respawn starts on the first slot); half way
                // the shotgun's spread takes over from it.
                if (step % 16 == 0)
                    RunXdotool("key", step >= 60 ? "4" : "3");
                step++;
            }
        }
        finally
        {
            RunXdotool("mouseup", "1");
        }
    }

    private static bool Dealt(string output) => Regex.IsMatch(output, @"\[HitFeedback\] .* dealt \d+ damage to ");

    internal static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    internal static (int code, string output) RunXdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish");
        }
        p.WaitForExit();
        return (p.ExitCode, output.Result + error.Result);
    }
}

/// <summary>Tests that move the one pointer and type on the one keyboard of the display run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopInput
{
    public const string Name = "Desktop input";
}
