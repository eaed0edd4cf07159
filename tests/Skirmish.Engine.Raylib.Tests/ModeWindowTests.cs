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
                "--quit-after", "60", "--screenshot", shot, "--screenshot-after", "14", "--screenshot-on", "Score table opened", "--mute", "--data-dir", Path.Combine(dir, "data")]);
            app.WaitForLine(@"\[MatchSession\] .* is in the match", TimeSpan.FromSeconds(40));
            string window = RunXdotool("search", "--sync", "--onlyvisible", "--name", "Skirmish").output.Split('\n')[0].Trim();
            // The table is held once the cover is off (a loaded machine fades it slowly), and the
            // picture waits for the table to open.
            app.WaitForLine(@"\[UIGameplay\] The cover is off", TimeSpan.FromSeconds(40));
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

    [SkippableFact]
    public void ABattleRoyalePlayedToTheEndShowsOnePlaceOnTheRankPanelAndTheBannerAndPaysItsReward()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display (run under xvfb-run)");
        Skip.IfNot(OnPath("xdotool"), "xdotool is not installed");
        string dir = Directory.CreateTempSubdirectory("skirmish-br-").FullName;
        try
        {
            // Three bots and an idle player: the bots or the closing zone finish the player, and the
            // last one standing ends the match within the zone's stages (about four minutes).
            using var app = AppProcess.Start(["--quickplay", "--map", "valley", "--rule", "BattleRoyale", "--bots", "3", "--size", "1280x720",
                "--quit-after", "480", "--mute", "--data-dir", Path.Combine(dir, "data")]);
            var panel = app.WaitForLine(@"\[UIBRGameplay\] YOU PLACED (\d+)/(\d+)", TimeSpan.FromSeconds(420));
            var earned = Regex.Match(app.Output, @"\[MatchRewardHandler\] Place (\d+) earns (.+)$", RegexOptions.Multiline);
            app.WaitForLine(@"\[MatchEndBanner\] Match over: you placed #\d+", TimeSpan.FromSeconds(300));
            // The last table of the match may still be on its way: the banner reads the final one.
            Thread.Sleep(2500);
            var banner = Regex.Matches(app.Output, @"\[MatchEndBanner\] Match over: you placed #(\d+)").Last();
            string place = panel.Groups[1].Value;
            Assert.Equal("4", panel.Groups[2].Value);
            Assert.Equal(place, banner.Groups[1].Value);
            Assert.True(earned.Success, "no reward recorded:\n" + app.Output);
            Assert.Equal(place, earned.Groups[1].Value);

            // Continue, at the right of the banner over the final table, goes back to the menu, which pays.
            string window = RunXdotool("search", "--sync", "--onlyvisible", "--name", "Skirmish").output.Split('\n')[0].Trim();
            RunXdotool("mousemove", "--window", window, "829", "205");
            RunXdotool("click", "1");
            var paid = app.WaitForLine(@"\[MatchRewardHandler\] Paid the reward for place (\d+): (.+)$", TimeSpan.FromSeconds(30));
            Assert.Equal((place, earned.Groups[2].Value.Trim()), (paid.Groups[1].Value, paid.Groups[2].Value.Trim()));
            app.Signal("TERM");
            Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(60)));
            Assert.DoesNotContain("Exception", app.Output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public void JoiningTheOnlineLobbyPlaysItsInterstitialAdvert()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display (run under xvfb-run)");
        string dir = Directory.CreateTempSubdirectory("skirmish-lobby-ad-").FullName;
        try
        {
            string shot = Path.Combine(dir, "lobby.png");
            var (code, output) = AppProcess.Run(["--online", "--host", "--name", "Ann", "--size", "1280x720", "--mute", "--ad-fill", "1", "--ad-fail", "0",
                "--screenshot", shot, "--screenshot-after", "6", "--data-dir", Path.Combine(dir, "data")], TimeSpan.FromSeconds(90));
            Assert.True(code == 0, output);
            Assert.Contains("[MenuAds] Lobby joined: interstitial advert", output);
            // The advert's blue card stands over the dark lobby, left of its picture.
            var pixels = Screenshot.Load(shot, out int w, out _);
            var c = pixels[300 * w + 300];
            Assert.True(c.B > 140 && c.B > c.R + 80, $"no advert over the lobby at (300, 300): {c}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static bool Near(Screenshot.Rgb c, (int R, int G, int B) t) =>
        Math.Abs(c.R - t.R) <= 10 && Math.Abs(c.G - t.G) <= 10 && Math.Abs(c.B - t.B) <= 10;
}
