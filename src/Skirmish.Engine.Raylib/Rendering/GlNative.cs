using System.Runtime.InteropServices;

namespace Skirmish.Engine.Raylib;

/// <summary>
/// The GL calls raylib does not expose: glFlush, glGetString(GL_RENDERER) and a glClear of
/// every buffer. Where no GL library is found they do nothing (the clear falls back to raylib's).
/// </summary>
internal static unsafe class GlNative
{
    private const int GlRenderer = 0x1F01;
    private const uint ColourDepthStencil = 0x4000 | 0x0100 | 0x0400;
    private static delegate* unmanaged<void> flush;
    private static delegate* unmanaged<uint, void> clear;
    private static delegate* unmanaged<int, byte*> getString;
    private static bool resolved;

    /// <summary>Hands queued commands to the driver; a software rasteriser starts shading them.</summary>
    public static void Flush()
    {
        Resolve();
        if (flush != null)
            flush();
    }

    /// <summary>
    /// Clears colour, depth and stencil together. Depth and stencil share their words in a
    /// window's buffer: clearing depth alone makes a software rasteriser keep the stencil bits
    /// of every pixel, a much slower pass than filling the whole word.
    /// </summary>
    public static void ClearAll()
    {
        Resolve();
        if (clear != null)
            clear(ColourDepthStencil);
        else
            Raylib_cs.Rlgl.ClearScreenBuffers();
    }

    /// <summary>The GL renderer's name (needs a current context), or "" when unknown.</summary>
    public static string RendererName()
    {
        Resolve();
        if (getString == null)
            return "";
        byte* s = getString(GlRenderer);
        return s == null ? "" : Marshal.PtrToStringUTF8((nint)s) ?? "";
    }

    /// <summary>Mesa's llvmpipe/softpipe, SwiftShader and the like draw on the CPU.</summary>
    public static bool IsSoftware(string renderer)
        => renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
           || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
           || renderer.Contains("Software", StringComparison.OrdinalIgnoreCase);

    private static void Resolve()
    {
        if (resolved)
            return;
        resolved = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib))
                continue;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var f))
                flush = (delegate* unmanaged<void>)f;
            if (NativeLibrary.TryGetExport(lib, "glClear", out var c))
                clear = (delegate* unmanaged<uint, void>)c;
            if (NativeLibrary.TryGetExport(lib, "glGetString", out var g))
                getString = (delegate* unmanaged<int, byte*>)g;
            return;
        }
    }
}
