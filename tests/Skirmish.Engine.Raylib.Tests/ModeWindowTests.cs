using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using static Skirmish.Engine.Raylib.Tests.QuickPlayWindowTests;

namespace Skirmish.Engine.Raylib.Tests;

/// <summary>The modes other than deathmatch, played in a real window and judged from the screen.</summary>
[Collection(DesktopInput.Name)]
public class ModeWindowTests
{
    // The team colours of the HUD's marks (team A blue, team B red), as drawn.
    private static readonly (int R, int G, int B) TeamA = (76, 158, 255), TeamB = (255, 91, 76);

    [SkippableFact]
    public void InTeamDeathmatchTheTableShowsAlliesAndEnemiesInTheirTeamColours()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display (run under xvfb-run)");
        Skip.IfNot(OnPath("xdotool"), "xdotool is not installed");
        string dir = Directory.CreateTempSubdirectory("skirmish-tdm-").FullName;
        try
        {
            const int width = 1280, height = 720;
            string shot = Path.Combine(dir, "tdm.png");
            using var app = AppProcess.Start(["--quickplay", "--map", "outpost", "--rule", "TeamDeathMatch", "--bots", "9", "--size", $"{width}x{height}",
                "--quit-after", "60", "--screenshot", shot, "--screenshot-after", "14", "--mute", "--data-dir", Path.Combine(dir, "data")]);
            app.WaitForLine(@"\[MatchSession\] .* is in the match", TimeSpan.FromSeconds(40));
            string window = RunXdotool("search", "--sync", "--onlyvisible", "--name", "Skirmish").output.Split('\n')[0].Trim();
            Thread.Sleep(4000);
            RunXdotool("windowfocus", "--sync", window);
            RunXdotool("keydown", "Tab");
            try
            {
                var wait = Stopwatch.StartNew();
                while (!File.Exists(shot) && !app.HasExited && wait.Elapsed < TimeSpan.FromSeconds(30))
                    Thread.Sleep(100);
                Thread.Sleep(500);
            }
            finally
            {
                RunXdotool("keyup", "Tab");
            }
            if (!app.HasExited)
                app.Signal("TERM");
            Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(60)));
            Assert.DoesNotContain("Exception", app.Output);
            Assert.True(File.Exists(shot), "no screenshot:\n" + app.Output);

            // The held table covers the middle of the screen: its rows carry their team's mark, and
            // with five fighters a side both colours are there.
            var pixels = Screenshot.Load(shot, out int w, out int h);
            int a = 0, b = 0;
            for (int y = h / 5; y < h * 4 / 5; y++)
                for (int x = w / 4; x < w * 3 / 4; x++)
                {
                    var c = pixels[y * w + x];
                    if (Near(c, TeamA))
                        a++;
                    else if (Near(c, TeamB))
                        b++;
                }
            Assert.True(a >= 200 && b >= 200, $"team marks in the table: {a} pixels of team A's colour, {b} of team B's");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static bool Near(Screenshot.Rgb c, (int R, int G, int B) t) =>
        Math.Abs(c.R - t.R) <= 10 && Math.Abs(c.G - t.G) <= 10 && Math.Abs(c.B - t.B) <= 10;
}
