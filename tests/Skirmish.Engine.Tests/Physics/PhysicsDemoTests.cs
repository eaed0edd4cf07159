/*
 * Plays the built-in physics demo scene from start to end and judges it by its log alone. A
 * handler collects log lines while the host runs 8 s at 60 steps per second, and the checks then
 * look for a complete path, zone entry and exit, and arrival on the platform.
 */
using P = Skirmish.Engine.Physics;

namespace Skirmish.Engine.Tests.Physics;

public class PhysicsDemoTests
{
    [Fact]
    public void Demo_walker_follows_its_path_through_the_zone_onto_the_platform_without_warnings()
    {
        var lines = new List<(LogLevel level, string text)>();
        void OnLog(LogLevel l, string m) => lines.Add((l, m));
        // Subscribed before the host is created, so that warnings raised during setup or scene
        // loading count too.
        Log.Logged += OnLog;
        try
        {
            var host = new HeadlessHost();
            PhysicsDemo.Register();
            SceneManager.LoadScene(PhysicsDemo.SceneName);
            host.Advance(8f, 1f / 60f);
        }
        finally
        {
            // The log event, the scene registrations and the physics settings are static, so they
            // are undone even if the run throws.
            Log.Logged -= OnLog;
            SceneManager.ClearRegistrations();
            P.ResetSettings();
        }
        Assert.DoesNotContain(lines, l => l.level >= LogLevel.Warning);
        Assert.Contains(lines, l => l.text.Contains("path PathComplete"));
        Assert.Contains(lines, l => l.text == "[PhysicsDemo] walker entered zone");
        Assert.Contains(lines, l => l.text == "[PhysicsDemo] walker left zone");
        // Single throws unless exactly one line mentions the arrival.
        var arrived = lines.Single(l => l.text.Contains("arrived")).text;
        // Picks out numbers up to their first decimal, in the order they appear, and parses them
        // with a decimal point whatever the machine's culture.
        var nums = System.Text.RegularExpressions.Regex.Matches(arrived, @"-?\d+\.\d").Select(m => float.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.InRange(nums[0], 7.5f, 8.5f);
        Assert.InRange(nums[1], 1.9f, 2.2f); // on the platform top
    }
}
