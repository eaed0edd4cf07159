namespace Skirmish.Engine.Raylib.Tests;

/// <summary>The names and hit point bars over the fighters, as a player sees them on a small and a big window.</summary>
public class NameplateWindowTests
{
    // The hit point bar's fill over an unhurt fighter, as drawn.
    private static readonly (int R, int G, int B)[] BarFills = [(89, 230, 89)];

    // The picture waits for the match to be in view: taken while the cover still fades, the bar is
    // dimmed past its colour, and how long that takes depends on how busy the machine is.
    private const string CoverOff = "[UIGameplay] The cover is off";

    [SkippableFact]
    public void TheBarOverThePlayerGrowsWithTheWindowHeight()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display (run under xvfb-run)");
        string dir = Directory.CreateTempSubdirectory("skirmish-nameplate-").FullName;
        try
        {
            var sizes = new[] { (800, 600), (1920, 1080) };
            var apps = sizes.Select(s => AppProcess.Start(["--quickplay", "--bots", "0", "--size", $"{s.Item1}x{s.Item2}", "--mute",
                "--screenshot", Path.Combine(dir, $"{s.Item2}.png"), "--screenshot-after", "0", "--screenshot-on", CoverOff, "--data-dir", Path.Combine(dir, $"data{s.Item2}")])).ToList();
            var heights = new List<int>();
            for (int i = 0; i < apps.Count; i++)
            {
                using var app = apps[i];
                int code = app.WaitForExit(TimeSpan.FromSeconds(180));
                Assert.True(code == 0, app.Output);
                var pixels = Screenshot.Load(Path.Combine(dir, $"{sizes[i].Item2}.png"), out int w, out int h);
                heights.Add(TallestBarRun(pixels, w, h));
            }
            // Alone on the map, the bar is the player's, as far from the camera on either window: sized
            // for 720 lines, it is kept at 600 and half as tall again at 1080.
            Assert.True(heights[0] >= 12, $"the bar over the player is {heights[0]} px tall at 800x600");
            Assert.True(heights[1] >= heights[0] * 1.25, $"the bar is {heights[0]} px tall at 800x600 and {heights[1]} px at 1920x1080");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The tallest column of bar fill on the screen (the camera keeps over the map, so the player is not always in the middle).</summary>
    private static int TallestBarRun(Screenshot.Rgb[] pixels, int w, int h)
    {
        int best = 0;
        for (int x = 0; x < w; x++)
        {
            int run = 0;
            for (int y = 0; y < h; y++)
            {
                var c = pixels[y * w + x];
                run = BarFills.Any(f => Math.Abs(c.R - f.R) <= 25 && Math.Abs(c.G - f.G) <= 25 && Math.Abs(c.B - f.B) <= 25) ? run + 1 : 0;
                best = Math.Max(best, run);
            }
        }
        return best;
    }
}
