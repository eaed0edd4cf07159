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
    /// <summary>Cover the whole monitor instead of opening a window of <see cref="width"/> × <see cref="height"/>.</summary>
    public bool fullscreen { get; set; }
    /// <summary>Save the screen to this PNG after <see cref="screenshotAfter"/> seconds, then quit.</summary>
    public string? screenshotPath { get; set; }
    public float screenshotAfter { get; set; } = 2f;
    /// <summary>The screenshot waits for a log line containing this text too: a scripted run waits for a state, not a time.</summary>
    public string? screenshotOn { get; set; }
    /// <summary>Run this many frames after warm-up, print the median frame time, then quit.</summary>
    public int benchFrames { get; set; }
    /// <summary>Stop after this many seconds (0: run until the window closes).</summary>
    public float quitAfter { get; set; }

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
}
