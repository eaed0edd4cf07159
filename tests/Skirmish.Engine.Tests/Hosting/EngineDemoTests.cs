/*
 * Registers the demo scene, runs it headless for two simulated seconds and judges it by its log
 * lines alone, which a local handler collects from the static log event.
 */
namespace Skirmish.Engine.Tests.Hosting;

public class EngineDemoTests
{
    [Fact]
    public void DemoRunsToTheEndWithoutWarnings()
    {
        var lines = new List<(LogLevel level, string text)>();
        void OnLog(LogLevel l, string m) => lines.Add((l, m));
        Log.Logged += OnLog;
        try
        {
            var host = new HeadlessHost();
            EngineDemo.Register();
            SceneManager.LoadScene(EngineDemo.SceneName);
            host.Advance(2f, 1f / 60f);
        }
        finally
        {
            // The handler, scene registrations and templates are static state, so they are removed
            // even when an assertion or a step throws.
            Log.Logged -= OnLog;
            SceneManager.ClearRegistrations();
            Templates.Clear();
        }
        Assert.DoesNotContain(lines, l => l.level >= LogLevel.Warning);
        // One second of 90 degrees per second (plus the frame the spinners were made in).
        var after = lines.Single(l => l.text.Contains("after 1 s")).text;
        // The group captures digits only, so "yaw 91" gives 91. One extra frame adds 90 / 60 = 1.5
        // degrees, which the upper limit of 92 allows.
        int yaw = int.Parse(System.Text.RegularExpressions.Regex.Match(after, @"yaw (\d+)").Groups[1].Value);
        Assert.InRange(yaw, 90, 92);
        Assert.Contains("50 fixed steps", after);
        Assert.Contains(lines, l => l.text.Contains("spinners left: 2"));
        Assert.Contains(lines, l => l.text == "[EngineDemo] done");
    }
}
