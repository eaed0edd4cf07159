namespace Skirmish.Engine.Raylib;

public sealed class RaylibHostOptions
{
    public int width { get; set; } = 1280;
    public int height { get; set; } = 720;
    public string title { get; set; } = "Skirmish";
    public bool vsync { get; set; } = true;
    /// <summary>4x multisampling; by default on unless the GL is likely a software renderer, where it costs most of the frame.</summary>
    public bool msaa { get; set; } = !LikelySoftwareGl();
    /// <summary>0 means as fast as possible (benchmarks).</summary>
    public int targetFps { get; set; } = 60;
    public bool audio { get; set; } = true;
    public bool naive { get; set; }
    public bool touch { get; set; }
    public bool hidden { get; set; }
    /// <summary>Save the screen to this PNG after <see cref="screenshotAfter"/> seconds, then quit.</summary>
    public string? screenshotPath { get; set; }
    public float screenshotAfter { get; set; } = 2f;
    /// <summary>Run this many frames after warm-up, print the median frame time, then quit.</summary>
    public int benchFrames { get; set; }
    /// <summary>Stop after this many seconds (0: run until the window closes).</summary>
    public float quitAfter { get; set; }

    /// <summary>Reads the window switches; unknown arguments are left for the caller.</summary>
    public static RaylibHostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new RaylibHostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--screenshot": o.screenshotPath = Next(); break;
                case "--screenshot-after": o.screenshotAfter = ParseFloat(a, Next()); break;
                case "--bench-frames":
                    o.benchFrames = (int)ParseFloat(a, Next());
                    o.vsync = false;
                    o.targetFps = 0;
                    break;
                case "--naive": o.naive = true; break;
                case "--touch": o.touch = true; break;
                case "--no-vsync": o.vsync = false; o.targetFps = 0; break;
                case "--no-msaa": o.msaa = false; break;
                case "--msaa": o.msaa = true; break;
                case "--mute": o.audio = false; break;
                case "--quit-after": o.quitAfter = ParseFloat(a, Next()); break;
                case "--size":
                    var parts = Next().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w <= 0 || h <= 0)
                        throw new ArgumentException("--size wants WIDTHxHEIGHT, e.g. 1280x720");
                    o.width = w;
                    o.height = h;
                    break;
            }
        }
        return o;
    }

    /// <summary>Linux without a GPU device node (containers, CI) or with software GL forced.</summary>
    public static bool LikelySoftwareGl()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true")
            return true;
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return !Directory.Exists("/dev/dri") || !Directory.EnumerateFileSystemEntries("/dev/dri").Any();
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static float ParseFloat(string name, string value)
        => float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float f) && f >= 0
            ? f
            : throw new ArgumentException($"{name} wants a non-negative number, got '{value}'");
}
