namespace Skirmish.Engine.Raylib;

/// <summary>raylib crashes the process inside window creation when there is no display, so ask first.</summary>
public static class DisplayCheck
{
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
               || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public const string NoDisplayMessage =
        "No display: DISPLAY and WAYLAND_DISPLAY are unset. Run under a desktop session, wrap with xvfb-run, or use --headless.";
}
