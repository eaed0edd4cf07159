namespace Skirmish.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine log. Lines carry a bracketed class tag ("[UIRoomNetworking] ...") and go to the
/// console and, once <see cref="OpenFile"/> has been called, to a log file. Tests hook
/// <see cref="Logged"/> to turn unexpected warnings into failures.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;
    public static bool WriteToConsole { get; set; } = true;

    // Copied on change, so a line is delivered without the lock and a handler may unsubscribe.
    private static (Action<LogLevel, string> handler, object? scope)[] listeners = [];

    /// <summary>
    /// Raised for every line at or above <see cref="MinimumLevel"/>, on the calling thread. With
    /// <see cref="World.OnePerFlow"/> a handler hears only the lines of the flow that subscribed it
    /// (its threads and awaits included), so tests side by side never see each other's lines.
    /// </summary>
    public static event Action<LogLevel, string>? Logged
    {
        add
        {
            if (value is null)
                return;
            object? scope = null;
            if (World.OnePerFlow)
            {
                _ = World.Current;
                scope = World.CurrentScope;
            }
            lock (gate)
                listeners = [.. listeners, (value, scope)];
        }
        remove
        {
            lock (gate)
            {
                int i = Array.FindLastIndex(listeners, l => l.handler == value);
                if (i >= 0)
                    listeners = [.. listeners[..i], .. listeners[(i + 1)..]];
            }
        }
    }

    public static string? FilePath { get; private set; }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes "[Tag] message", the tag being the name of the calling class.</summary>
    public static void Info<TTag>(string message) => Write(LogLevel.Info, Tag<TTag>(message));
    public static void Warning<TTag>(string message) => Write(LogLevel.Warning, Tag<TTag>(message));
    public static void Error<TTag>(string message) => Write(LogLevel.Error, Tag<TTag>(message));

    public static string Tag<TTag>(string message) => "[" + typeof(TTag).Name + "] " + message;

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
            return;
        string line = $"{DateTime.Now:HH:mm:ss.fff} {LevelName(level)} {message}";
        lock (gate)
        {
            if (WriteToConsole)
            {
                if (level >= LogLevel.Warning)
                    Console.Error.WriteLine(line);
                else
                    Console.Out.WriteLine(line);
            }
            file?.WriteLine(line);
        }
        var heard = listeners;
        if (heard.Length == 0)
            return;
        object? from = World.CurrentScope;
        foreach (var (handler, scope) in heard)
            if (scope is null || ReferenceEquals(scope, from))
                handler(level, message);
    }

    /// <summary>Appends every later line to the file at <paramref name="path"/> (folders are created).</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DBG",
        LogLevel.Info => "INF",
        LogLevel.Warning => "WRN",
        _ => "ERR",
    };
}
