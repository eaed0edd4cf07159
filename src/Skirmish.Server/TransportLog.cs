using System.Globalization;
using LiteNetLib;

namespace Skirmish.Server;

/// <summary>
/// The transport's own warnings and errors as single lines in the server log. Its messages carry
/// whole exception traces; an operator needs the first line, and while the socket is being
/// opened not even that: the start failure is reported once, with its reason.
/// </summary>
internal sealed class TransportLog : INetLogger
{
    private readonly Action<string> log;
    private volatile bool holding;

    public TransportLog(Action<string> log) => this.log = log;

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
        string line = FirstLine(text);
        if (holding)
        {
            if (level == NetLogLevel.Error)
                HeldError = line;
            return;
        }
        log($"transport {(level == NetLogLevel.Error ? "error" : "warning")}: {line}");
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
