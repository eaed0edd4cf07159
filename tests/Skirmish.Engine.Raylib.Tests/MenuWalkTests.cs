using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Skirmish.Engine.Raylib.Tests;

/// <summary>
/// A new player's first minutes in the window: the boot screens, the daily bonus video, the shop,
/// buying a head with coins, wearing it and Quick Play; the match's character wears that head.
/// </summary>
[Collection(DesktopInput.Name)]
public class MenuWalkTests
{
    /// <summary>
    /// Applies to each wait separately, not to the walk as a whole.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(45);

    [SkippableFact]
    public void BootMenuShopBuyEquipAndQuickPlayWearsTheBoughtHead()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display (run under xvfb-run)");
        Skip.IfNot(OnPath("xdotool"), "xdotool is not installed");
        string dir = Directory.CreateTempSubdirectory("skirmish-menu-").FullName;
        try
        {
            // Every advert arrives and plays, so the walk doesn't depend on chance.
            using var app = AppProcess.Start(["--size", "1280x720", "--mute", "--quit-after", "150", "--ad-fill", "1", "--ad-fail", "0", "--data-dir", Path.Combine(dir, "data")]);
            app.WaitForLine(@"\[LoadingInicio\] Splash done", Wait);

            // 500 coins to start with; the visor costs 800, the daily bonus brings 300.
            Click(app.WaitForLine(@"\[MenuScreen\] Daily bonus at (\d+),(\d+)", Wait));
            Click(app.WaitForLine(@"\[Advert\] finished; close at (\d+),(\d+)", Wait));
            app.WaitForLine(@"\[MenuScreen\] Daily bonus: You received", Wait);

            Click(app.WaitForLine(@"\[MenuScreen\] SHOP tab at (\d+),(\d+)", Wait));
            Click(app.WaitForLine(@"\[MenuScreen\] Heads kind at (\d+),(\d+)", Wait));
            Click(app.WaitForLine(@"\[MenuScreen\] buy visor GOLD at (\d+),(\d+)", Wait));
            app.WaitForLine(@"\[MenuScreen\] .* is yours!", Wait);
            var equip = app.WaitForLine(@"\[MenuScreen\] equip visor at (\d+),(\d+)", Wait);
            Click(equip);
            if (OnPath("import"))
                AssertWornReadsAsAState(dir, int.Parse(equip.Groups[1].Value), int.Parse(equip.Groups[2].Value));

            Click(app.WaitForLine(@"\[MenuScreen\] Quick Play at (\d+),(\d+)", Wait));
            var worn = app.WaitForLine(@"is in the match wearing body (\S+), head (\S+)", Wait);
            Assert.Equal("visor", worn.Groups[2].Value);
            Assert.DoesNotContain(" ERR ", app.Output);
            app.Signal("TERM");
            Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(30)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Where the Equip button was, the worn head shows its state in the success colour (a ticked
    /// badge), not the button greyed out, which read as "can't be equipped".
    /// </summary>
    private static void AssertWornReadsAsAState(string dir, int x, int y)
    {
        string shot = Path.Combine(dir, "equipped.png");
        int green = 0;
        for (int attempt = 0; attempt < 10 && green < 40; attempt++)
        {
            Thread.Sleep(300);
            using (var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("import", ["-window", "root", shot]) { RedirectStandardError = true })!)
                p.WaitForExit(20_000);
            var pixels = Screenshot.Load(shot, out int w, out int h);
            green = 0;
            for (int py = Math.Max(0, y - 20); py < Math.Min(h, y + 20); py++)
                for (int px = Math.Max(0, x - 62); px < Math.Min(w, x + 62); px++)
                {
                    var c = pixels[py * w + px];
                    if (Math.Abs(c.R - 0x3D) <= 20 && Math.Abs(c.G - 0xD6) <= 20 && Math.Abs(c.B - 0x8C) <= 20)
                        green++;
                }
        }
        Assert.True(green >= 40, $"the worn head shows {green} pixels of the success colour where its Equip button was");
    }

    /// <summary>
    /// Expects a match whose groups 1 and 2 are x and y. They are passed without a window, so
    /// xdotool takes them as screen coordinates.
    /// </summary>
    private static void Click(Match place)
    {
        Assert.True(Xdotool("mousemove", "--sync", place.Groups[1].Value, place.Groups[2].Value), "mousemove failed");
        // Gives the app time to see the pointer over the widget before the press.
        Thread.Sleep(150);
        Assert.True(Xdotool("click", "1"), "click failed");
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    private static bool Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // A hung xdotool is killed and reported as a timeout, while an ordinary failure comes back
        // as false for the caller's assert.
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish");
        }
        return p.ExitCode == 0;
    }
}
