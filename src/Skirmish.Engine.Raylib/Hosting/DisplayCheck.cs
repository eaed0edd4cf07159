using System.Runtime.InteropServices;

namespace Skirmish.Engine.Raylib;

/// <summary>
/// raylib crashes the process inside window creation when it cannot reach a display, so ask
/// first: on Linux and BSD that means actually opening the X display it will use (a DISPLAY that
/// names no running server is as fatal as none).
/// </summary>
public static unsafe class DisplayCheck
{
    private static bool? cached;

    /// <summary>Why there is no display, in one line (empty while there is one).</summary>
    public static string NoDisplayMessage { get; private set; } = "";

    public static bool HasDisplay()
    {
        if (cached is bool known)
            return known;
        string? problem = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? XProblem() : null;
        NoDisplayMessage = problem == null ? "" : $"No display: {problem}. Run under a desktop session, wrap with xvfb-run, or use --headless.";
        cached = problem == null;
        return problem == null;
    }

    private static string? XProblem()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "DISPLAY is unset";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
            return "the X11 client library (libX11.so.6) is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return "the X11 client library has no XOpenDisplay";
            var dpy = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (dpy == 0)
                return $"cannot connect to the X display '{display}'";
            ((delegate* unmanaged<nint, int>)close)(dpy);
            return null;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
