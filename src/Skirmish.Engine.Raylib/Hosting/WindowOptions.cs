/*
 * Declares the window's command-line options and turns a parse result into the RaylibHostOptions
 * that the window runs with. The constructor registers each option through helpers of the base
 * class; Read then looks the options up in the parse result and publishes one finished settings
 * object in Host. Until Read has run, Host holds plain defaults, and an option left off the
 * command line keeps the default from RaylibHostOptions.
 */
using System.CommandLine;
using System.Globalization;

namespace Skirmish.Engine.Raylib;

/// <summary>The window's options: size, sync, anti-aliasing, sound, touch emulation, screenshots and frame timing.</summary>
public sealed class WindowOptions : CommandLineOptions
{
    private readonly Option<(int w, int h)?> size;
    private readonly Option<bool> noVsync;
    private readonly Option<bool> msaa;
    private readonly Option<bool> noMsaa;
    private readonly Option<bool> mute;
    private readonly Option<bool> touch;
    private readonly Option<bool> naive;
    private readonly Option<string?> screenshot;
    private readonly Option<double?> screenshotAfter;
    private readonly Option<string?> screenshotOn;
    private readonly Option<int?> benchFrames;
    private readonly Option<double?> quitAfter;

    // Below this the screens can't lay out; above it the display server refuses the window.
    public const int MinWidth = 640, MinHeight = 480, MaxSide = 8192;

    public WindowOptions()
    {
        // Only read for the help texts, so they quote the same defaults that Read starts from.
        var defaults = new RaylibHostOptions();
        size = Declare(new Option<(int w, int h)?>("--size")
        {
            Description = $"Window size, from {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide} [default: {defaults.width}x{defaults.height}]",
            HelpName = "WxH",
            CustomParser = r =>
            {
                // Without exactly one token the text is empty; it splits into a single part and
                // ends in the format error below.
                string text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
                var parts = text.Split('x');
                // NumberStyles.None takes digits only, so signs, spaces and separators fail:
                // 1280x720 parses, while -1280x720 and 1280X720 get the format error.
                if (parts.Length == 2
                    && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                    && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
                {
                    // Both limits are inclusive: 640x480 and 8192x8192 pass, and 640x479 gets the
                    // bounds error.
                    if (w >= MinWidth && h >= MinHeight && w <= MaxSide && h <= MaxSide)
                        return (w, h);
                    r.AddError($"--size {text} is out of bounds: from {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide}");
                    return null;
                }
                r.AddError($"--size wants WIDTHxHEIGHT, e.g. 1280x720, got '{text}'");
                return null;
            },
        });
        noVsync = Flag("--no-vsync", "Draw as fast as possible instead of in step with the display");
        msaa = Declare(new Option<bool>("--msaa") { Description = "Force 4x anti-aliasing on [default: on, except on a software renderer]", Arity = ArgumentArity.Zero });
        noMsaa = Flag("--no-msaa", "Turn anti-aliasing off");
        mute = Flag("--mute", "No sound");
        touch = Flag("--touch", "Emulate touches with the mouse; matches show the on-screen phone controls (twin sticks and buttons)");
        naive = Flag("--naive", "Draw one call per object instead of batching (for comparing frame times)");
        screenshot = Text("--screenshot", "FILE", "Save a PNG of the window after --screenshot-after seconds, then quit", "none");
        screenshotAfter = Number("--screenshot-after", "S", "Seconds before the screenshot", 0, minAllowed: true, defaults.screenshotAfter.ToString(CultureInfo.InvariantCulture));
        screenshotOn = Text("--screenshot-on", "TEXT", "Take the screenshot once a log line containing TEXT is printed (and --screenshot-after has passed)", "none");
        benchFrames = Whole("--bench-frames", "Measure this many frames after warm-up without sync, print the median frame time, then quit", 0, 1_000_000, "0 (off)");
        quitAfter = Number("--quit-after", "S", "Close the window after S seconds", 0, minAllowed: true, "0 (run until closed)");
    }

    /// <summary>The window settings the options describe.</summary>
    public RaylibHostOptions Host { get; private set; } = new();

    /// <summary>
    /// Starts from a fresh object on each call, so nothing carries over from an earlier parse.
    /// </summary>
    public override void Read(ParseResult result)
    {
        var o = new RaylibHostOptions();
        // The positional pattern does not match null, so without --size the default width and
        // height stay.
        if (result.GetValue(size) is var (w, h))
        {
            o.width = w;
            o.height = h;
        }
        // Sync and the frame cap are separate limits: with only vsync off, the default targetFps
        // of 60 would still hold frames back.
        if (result.GetValue(noVsync))
        {
            o.vsync = false;
            o.targetFps = 0;
        }
        if (result.GetValue(msaa))
            o.msaa = true;
        // Tested after --msaa, so --no-msaa wins when both are given; with neither, the default
        // from the software renderer check stays.
        if (result.GetValue(noMsaa))
            o.msaa = false;
        o.audio = !result.GetValue(mute);
        o.touch = result.GetValue(touch);
        o.naive = result.GetValue(naive);
        o.screenshotPath = result.GetValue(screenshot);
        if (result.GetValue(screenshotAfter) is double after)
            o.screenshotAfter = (float)after;
        o.screenshotOn = result.GetValue(screenshotOn);
        // Zero counts as off, like leaving the option out. A real count lifts both sync and cap,
        // or the median would measure waiting instead of work.
        if (result.GetValue(benchFrames) is int bench and > 0)
        {
            o.benchFrames = bench;
            o.vsync = false;
            o.targetFps = 0;
        }
        if (result.GetValue(quitAfter) is double quit)
            o.quitAfter = (float)quit;
        // Assigned last, so Host goes from the old settings to the complete new ones.
        Host = o;
    }
}
