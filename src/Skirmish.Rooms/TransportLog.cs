using System.Globalization;
using LiteNetLib;

namespace Skirmish.Rooms;

/// <summary>
/// The transport's own warnings and errors as single lines in a log. Its messages carry whole
/// exception traces; an operator needs the first line, and a link that is down fails every send
/// the same way, so a line that repeats is written once and then counted (the count follows with
/// the next different line, or every <see cref="RepeatReportSeconds"/> while it lasts). While the
/// socket is being opened not even that: the start failure is reported once, with its reason.
/// </summary>
public sealed class TransportLog : INetLogger
{
    public const double RepeatReportSeconds = 10;

    private readonly Action<string> log;
    private readonly Func<double> now;
    private readonly Lock gate = new();
    private volatile bool holding;
    private string? lastLine;
    private int repeats;
    private double lastWritten;

    public TransportLog(Action<string> log, Func<double>? clock = null)
    {
        this.log = log;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        now = clock ?? (() => watch.Elapsed.TotalSeconds);
    }

    /// <summary>Sends the transport's lines of this process to <paramref name="log"/>, unless something else already takes them.</summary>
    public static void InstallIfNone(Action<string> log)
    {
        if (NetDebug.Logger is null) NetDebug.Logger = new TransportLog(log);
    }

    /// <summary>The last error while <see cref="Hold"/> was on, as a short reason.</summary>
    public string? HeldError { get; private set; }

    /// <summary>Keeps errors back (for the start, whose failure the caller reports) instead of logging them.</summary>
    public void Hold(bool on)
    {
        holding = on;
        if (on)
            HeldError = null;
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (level is NetLogLevel.Trace or NetLogLevel.Info)
            return;
        string text = args.Length > 0 ? string.Format(CultureInfo.InvariantCulture, str, args) : str;
        string line = $"transport {(level == NetLogLevel.Error ? "error" : "warning")}: {FirstLine(text)}";
        if (holding)
        {
            if (level == NetLogLevel.Error)
                HeldError = FirstLine(text);
            return;
        }
        // the transport calls this from its own threads
        lock (gate)
        {
            double t = now();
            if (line == lastLine)
            {
                repeats++;
                if (t - lastWritten < RepeatReportSeconds)
                    return;
                log($"{line} (repeated {repeats} times in {t - lastWritten:0} s)");
                repeats = 0;
                lastWritten = t;
                return;
            }
            if (repeats > 0)
                log($"{lastLine} (repeated {repeats} more times)");
            log(line);
            lastLine = line;
            repeats = 0;
            lastWritten = t;
        }
    }

    /// <summary>"[B]Bind exception: System.Net.Sockets.SocketException (98): Address already in use\n   at ..." becomes "Address already in use".</summary>
    internal static string FirstLine(string text)
    {
        string line = text.Split('\n', 2)[0].Trim();
        int socket = line.IndexOf("SocketException", StringComparison.Ordinal);
        if (socket >= 0)
        {
            int reason = line.IndexOf("): ", socket, StringComparison.Ordinal);
            if (reason > 0)
            {
                string rest = line[(reason + 3)..];
                int comma = rest.IndexOf(", errorCode", StringComparison.Ordinal);
                return comma > 0 ? rest[..comma] : rest;
            }
        }
        return line;
    }
}
