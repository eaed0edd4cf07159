using System.Runtime.InteropServices;

namespace Skirmish.Engine.Raylib;

/// <summary>
/// glFlush, which raylib does not expose. A software rasteriser only starts on queued geometry
/// at a flush, so flushing after the 3D pass overlaps its work with building the overlays.
/// Where no GL library is found this does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> flush;
    private static bool resolved;

    public static void Flush()
    {
        if (!resolved)
            Resolve();
        if (flush != null)
            flush();
    }

    private static void Resolve()
    {
        resolved = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var fn))
            {
                flush = (delegate* unmanaged<void>)fn;
                return;
            }
    }
}
