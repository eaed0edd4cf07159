/*
 * Routes raylib's native trace output into the engine's Log: Install sets the level filter and
 * registers OnLog as the callback, which formats each message and picks the severity.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skirmish.Engine.Raylib;

/// <summary>Sends raylib's warnings and errors to the engine log and drops its info chatter.</summary>
internal static unsafe class RaylibLog
{
    public static void Install()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        // raylib passes a printf format and its native argument list, so the two must be merged
        // into one string first.
        string line = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        if (level >= (int)TraceLogLevel.Error)
            Log.Error("[raylib] " + line);
        else if (level >= (int)TraceLogLevel.Warning)
            Log.Warning("[raylib] " + line);
    }
}
