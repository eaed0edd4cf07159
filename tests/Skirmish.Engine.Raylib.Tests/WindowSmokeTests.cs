using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Skirmish.Engine.Raylib.Tests;

/// <summary>Starts the real app in a window, takes a screenshot of the demo and checks it shows the scene.</summary>
[Collection(DesktopInput.Name)]
public class WindowSmokeTests
{
    // The demo's minimap background (top-right corner of the window).
    private static readonly (int r, int g, int b) MinimapBackground = (24, 40, 72);
    // The UI theme's accent: the panel's primary "Play" button, lower left of the loadout panel.
    private static readonly (int r, int g, int b) UiAccent = (0xFF, 0x9F, 0x1C);

    [SkippableFact]
    public void DemoScreenshotShowsTheSceneTheMinimapAndTheUiPanel()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display (run under xvfb-run)");
        string dir = Directory.CreateTempSubdirectory("skirmish-smoke-").FullName;
        try
        {
            string shot = Path.Combine(dir, "demo.png");
            var (code, output) = AppProcess.Run(["--demo", "--screenshot", shot, "--screenshot-after", "2", "--mute", "--data-dir", Path.Combine(dir, "data")], TimeSpan.FromSeconds(60));
            Assert.True(code == 0, $"app exited with {code}:\n{output}");
            Assert.True(File.Exists(shot), "no screenshot written:\n" + output);
            Assert.DoesNotContain("ERR", output);

            var pixels = Screenshot.Load(shot, out int w, out int h);
            Assert.True(w >= 640 && h >= 360, $"screenshot is {w}x{h}");

            // Not a blank frame: the brightness varies across the picture.
            double mean = 0, sq = 0;
            int n = 0;
            for (int y = 0; y < h; y += 4)
                for (int x = 0; x < w; x += 4)
                {
                    var c = pixels[y * w + x];
                    double l = 0.3 * c.R + 0.59 * c.G + 0.11 * c.B;
                    mean += l;
                    sq += l * l;
                    n++;
                }
            mean /= n;
            double variance = sq / n - mean * mean;
            Assert.True(variance > 200, $"screenshot looks blank (variance {variance:F0})");

            // The minimap (a picture taken at the end of the first frame) covers x 78..98 % and y 3..30 %
            // from the top; its corners show its background.
            foreach (var (fx, fy) in new[] { (0.785, 0.04), (0.975, 0.04), (0.785, 0.29), (0.975, 0.29) })
            {
                var c = pixels[(int)(fy * h) * w + (int)(fx * w)];
                Assert.True(Math.Abs(c.R - MinimapBackground.r) <= 8 && Math.Abs(c.G - MinimapBackground.g) <= 8 && Math.Abs(c.B - MinimapBackground.b) <= 8,
                    $"pixel at {fx:P0},{fy:P0} is {c.R},{c.G},{c.B}; expected the minimap background");
            }

            // The UI panel's Play button (left panel, about 3..12 % across and 72..78 % down).
            bool found = false;
            for (int y = (int)(0.72 * h); y < (int)(0.79 * h) && !found; y++)
                for (int x = (int)(0.03 * w); x < (int)(0.13 * w) && !found; x++)
                {
                    var c = pixels[y * w + x];
                    found = Math.Abs(c.R - UiAccent.r) <= 6 && Math.Abs(c.G - UiAccent.g) <= 6 && Math.Abs(c.B - UiAccent.b) <= 6;
                }
            Assert.True(found, "the UI panel's accent-coloured Play button is missing");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A click whose press and release fall inside one frame (scripted, or a quick click on a slow
    /// frame) still reaches the UI: an instant click on the unchecked "Teams" toggle, at the place the
    /// demo reports once its layout has run, selects that mode.
    /// </summary>
    [SkippableFact]
    public void AnInstantClickStillTogglesAWidget()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display (run under xvfb-run)");
        Skip.IfNot(OnPath("xdotool"), "xdotool is not installed");
        string dir = Directory.CreateTempSubdirectory("skirmish-click-").FullName;
        try
        {
            using var app = AppProcess.Start(["--demo", "--size", "1280x720", "--quit-after", "60", "--mute", "--data-dir", Path.Combine(dir, "data")]);
            var place = app.WaitForLine(@"\[UiDemo\] Teams toggle at (\d+),(\d+) .* in a (\d+)x(\d+) window", TimeSpan.FromSeconds(60));
            Assert.Equal(("1280", "720"), (place.Groups[3].Value, place.Groups[4].Value));
            string window = XdotoolOutput("search", "--sync", "--onlyvisible", "--name", "Skirmish").Split('\n')[0].Trim();
            Assert.True(window.Length > 0, "the window is not found");
            Assert.True(Xdotool("mousemove", "--window", window, "--sync", place.Groups[1].Value, place.Groups[2].Value), "mousemove failed");
            // A plain click: one sent to a window (--window) is a synthetic event the window ignores.
            Assert.True(Xdotool("click", "1"), "click failed");
            app.WaitForLine(@"\[UiDemo\] status: Mode: Teams", TimeSpan.FromSeconds(30));
            app.Signal("TERM");
            Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(30)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A stop from the system or Ctrl+C closes the window like its close button: settings saved, the session's last line logged.</summary>
    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void AStopSignalClosesTheWindowLikeItsCloseButton(string signal)
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display (run under xvfb-run)");
        string dir = Directory.CreateTempSubdirectory("skirmish-signal-").FullName;
        try
        {
            string data = Path.Combine(dir, "data");
            using var app = AppProcess.Start(["--demo", "--meshes", "20", "--quit-after", "60", "--mute", "--data-dir", data]);
            app.WaitForLine(@"\[UiDemo\] Teams toggle at", TimeSpan.FromSeconds(60));
            // The start has saved the settings once; without the file, the save on closing must write it again.
            string prefs = Path.Combine(data, "prefs.dat");
            File.Delete(prefs);
            app.Signal(signal);
            Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(30)));
            Assert.True(File.Exists(prefs), "the settings were not saved:\n" + app.Output);
            string log = File.ReadAllText(Path.Combine(data, "skirmish.log"));
            Assert.Contains("[App] Window session ended (0)", log);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>F3 shows the physics debug drawing from inside the frame; the window keeps running.</summary>
    [SkippableTheory]
    [InlineData("--demo")]
    [InlineData(null)]
    public void PressingF3ShowsThePhysicsDebugAndKeepsRunning(string? mode)
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display (run under xvfb-run)");
        Skip.IfNot(OnPath("xdotool"), "xdotool is not installed");
        string dir = Directory.CreateTempSubdirectory("skirmish-f3-").FullName;
        try
        {
            var args = new List<string> { "--size", "960x540", "--quit-after", "20", "--mute", "--data-dir", Path.Combine(dir, "data") };
            if (mode != null)
                args.Insert(0, mode);
            using var app = AppProcess.Start([.. args]);

            // Once the window has drawn, press F3 with the pointer over it (focus follows it without a window manager).
            var deadline = DateTime.UtcNow.AddSeconds(18);
            app.WaitForLine(@"\[RaylibHost\] window", TimeSpan.FromSeconds(18));
            int shownAt = PressF3Until("physics debug shown", 0, app, deadline);
            bool shown = shownAt >= 0;
            // Hiding it again proves the frames that drew it finished.
            bool hidden = shown && PressF3Until("physics debug hidden", shownAt, app, deadline) >= 0;
            bool alive = !app.HasExited;
            app.Stop();
            string log = app.Output;
            Assert.True(shown, "F3 never reached the window:\n" + log);
            Assert.True(hidden && alive, "the window stopped after F3:\n" + log);
            Assert.DoesNotContain("Collection was modified", log);
            Assert.DoesNotContain("Unhandled exception", log);
            Assert.DoesNotContain("ERR", log);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Presses F3 (again each second) until <paramref name="line"/> is logged after <paramref name="from"/>; where it was, or -1.</summary>
    private static int PressF3Until(string line, int from, AppProcess app, DateTime deadline)
    {
        while (!app.HasExited && DateTime.UtcNow < deadline)
        {
            int before = app.Output.Length;
            Xdotool("search", "--name", "^Skirmish$", "mousemove", "--window", "%1", "200", "200", "key", "F3");
            var wait = DateTime.UtcNow.AddSeconds(1);
            while (!app.HasExited && DateTime.UtcNow < wait)
            {
                string text = app.Output;
                int at = text.IndexOf(line, from, StringComparison.Ordinal);
                if (at >= 0)
                    return at;
                // The press arrived and toggled the other way: press again at once.
                if (text.IndexOf("physics debug ", before, StringComparison.Ordinal) >= 0)
                    break;
                Thread.Sleep(20);
            }
        }
        return app.Output.IndexOf(line, from, StringComparison.Ordinal);
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    private static bool Xdotool(params string[] args) => RunXdotool(args).code == 0;

    private static string XdotoolOutput(params string[] args) => RunXdotool(args).output;

    private static (int code, string output) RunXdotool(string[] args)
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

    // No DISPLAY at all, and one that names no running X server (raylib would crash on either).
    [Theory]
    [InlineData(null)]
    [InlineData(":31999")]
    public void WithoutADisplayTheAppSaysSoAndFails(string? display)
    {
        string dir = Directory.CreateTempSubdirectory("skirmish-nodisplay-").FullName;
        try
        {
            var (code, output) = AppProcess.Run(["--demo", "--data-dir", dir], TimeSpan.FromSeconds(30), withoutDisplay: true, display: display);
            Assert.Equal(2, code);
            Assert.Contains("No display", output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The game names its data folder and variable; users keep the folder they had.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDataFolderIsTheGamesVariableElseSkirmishUnderXdg(bool variableSet)
    {
        string app = AppProcess.FindApp();
        string dir = Directory.CreateTempSubdirectory("skirmish-datadir-").FullName;
        try
        {
            var env = new Dictionary<string, string?>
            {
                ["SKIRMISH_DATA_DIR"] = variableSet ? Path.Combine(dir, "chosen") : null,
                ["XDG_DATA_HOME"] = Path.Combine(dir, "xdg"),
            };
            var (code, output) = AppProcess.Run(["--headless", "--frames", "1"], TimeSpan.FromSeconds(60), environment: env);
            Assert.True(code == 0, $"app exited with {code}:\n{output}");
            string expected = variableSet ? Path.Combine(dir, "chosen") : Path.Combine(dir, "xdg", "skirmish");
            Assert.Contains($"data folder {expected})", output);
            Assert.True(File.Exists(Path.Combine(expected, "skirmish.log")), output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

}
