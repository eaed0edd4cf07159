using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Skirmish.Game.Platform;

/// <summary>
/// An opt-in event trace of what this client sees of a networked match (--trace FILE): one line per
/// event, "WALL_MS KIND FIELDS…", the time in milliseconds of the machine's wall clock so that traces
/// of processes on one machine line up. Off unless opened; callers test <see cref="On"/> first, so a
/// run without it formats nothing. Kinds (ids are network view ids, positions metres):
/// own ID X Z (a character this client drives, every frame); view ID X Z (another client's, about
/// twenty a second); jump ID METRES (a copy's drawn position broke away from its path);
/// interp SHOWN EXTRAPOLATED DELAY_MS (frames of copies drawn and of those past the newest
/// state so far, and how far behind their streams the copies are drawn now);
/// resume ID SECONDS (a copy's updates came back after a silence); shot ATTACKER SEQ AHEAD REWIND (an
/// attack move launched here, seconds it was moved ahead and its victims looked up behind); hit
/// ATTACKER SEQ VICTIM X Z (a shot touched a character that may be hurt, here, at that place); dmg ATTACKER SEQ VICTIM AMOUNT HP (the master hurt it);
/// hp ID HP (the hit points shown here changed); self ID SCORE KILLS DEATHS MASTER RTT (once a second);
/// gone ID (a character left); reconnecting, reconnected (the link dropped, the seat was taken
/// back); end (the match ended here).
/// </summary>
public static class NetTrace
{
    private static readonly Lock gate = new();
    private static StreamWriter? writer;
    // Each thread formats its own line; the write itself is under the lock.
    [ThreadStatic] private static StringBuilder? lineOfThread;
    private static StringBuilder line => lineOfThread ??= new StringBuilder(96);

    /// <summary>Whether a trace is being written.</summary>
    public static bool On { get; private set; }

    /// <summary>Starts writing to <paramref name="path"/> (replacing it); flushed when closed and every so often.</summary>
    public static void Open(string path)
    {
        lock (gate)
        {
            CloseLocked();
            writer = new StreamWriter(path, append: false, new UTF8Encoding(false), 1 << 16);
            On = true;
        }
    }

    /// <summary>Starts writing to <paramref name="output"/> (tests).</summary>
    internal static void Open(StreamWriter output)
    {
        lock (gate)
        {
            CloseLocked();
            writer = output;
            On = true;
        }
    }

    public static void Close()
    {
        lock (gate)
            CloseLocked();
    }

    private static void CloseLocked()
    {
        On = false;
        writer?.Flush();
        writer?.Dispose();
        writer = null;
    }

    public static void Flush()
    {
        lock (gate)
            writer?.Flush();
    }

    /// <summary>Writes one event; <paramref name="fields"/> is formatted in the invariant culture.</summary>
    public static void Write(string kind, [InterpolatedStringHandlerArgument] ref TraceFields fields)
    {
        lock (gate)
        {
            if (writer == null)
                return;
            writer.Write(NowMs().ToString("0.0", CultureInfo.InvariantCulture));
            writer.Write(' ');
            writer.Write(kind);
            if (line.Length > 0)
            {
                writer.Write(' ');
                writer.Write(line);
            }
            writer.Write('\n');
            line.Clear();
        }
    }

    /// <summary>Writes an event without fields.</summary>
    public static void Write(string kind)
    {
        var none = new TraceFields(0, 0);
        Write(kind, ref none);
    }

    private static double NowMs() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>Formats an event's fields straight into the shared line, in the invariant culture.</summary>
    [InterpolatedStringHandler]
    public ref struct TraceFields
    {
        public TraceFields(int literalLength, int formattedCount) => line.Clear();

        public readonly void AppendLiteral(string s) => line.Append(s);

        public readonly void AppendFormatted(int value) => line.Append(value);

        public readonly void AppendFormatted(float value) => line.Append(value.ToString("0.###", CultureInfo.InvariantCulture));

        public readonly void AppendFormatted(double value) => line.Append(value.ToString("0.###", CultureInfo.InvariantCulture));

        public readonly void AppendFormatted(string? value) => line.Append(value);

        public readonly void AppendFormatted(bool value) => line.Append(value ? '1' : '0');
    }
}
