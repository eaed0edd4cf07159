using System.Diagnostics;
using Skirmish.Rooms.Server;

namespace Skirmish.Server;

/// <summary>
/// Runs and watches the masters of a hosting server's matchmade rooms: one headless game process per
/// room (the game's own headless mode, told the room and, through its environment, the secret the
/// server issued for that launch). A master that exits while its room lives is started again, at
/// once the first time and then after a growing pause, with a log line each time; a room that ends
/// lets its master quit, and one that does not quit is stopped.
/// </summary>
public sealed class HostedMasters : IMatchHost, IDisposable
{
    /// <summary>The environment variable the game reads the secret from (its own name for it).</summary>
    public const string KeyVariable = "SKIRMISH_HOST_KEY";
    /// <summary>A master that ran this long counts as healthy: its next restart is immediate again.</summary>
    public static readonly TimeSpan HealthyRun = TimeSpan.FromSeconds(60);
    public static readonly TimeSpan LongestPause = TimeSpan.FromSeconds(30);
    /// <summary>How long a master whose room has ended may take to quit before it is stopped.</summary>
    public static readonly TimeSpan QuitGrace = TimeSpan.FromSeconds(10);

    private readonly string file;
    private readonly IReadOnlyList<string> prefix;
    private readonly string host;
    private readonly int? matchSeconds;
    private readonly Action<string> log;
    private readonly string dataRoot;
    private readonly Dictionary<string, Watch> watched = new(StringComparer.Ordinal);
    private RoomServer? server;
    private int port;
    private volatile bool disposed;

    private sealed class Watch(string room)
    {
        public string Room { get; } = room;
        public volatile bool Closed;
        public Process? Process;
        public Task? Loop;
    }

    /// <param name="app">The game: an executable, or a .dll that dotnet runs.</param>
    /// <param name="host">Where the masters reach the server (loopback for a server bound to every address).</param>
    /// <param name="dataRoot">Where each room's master keeps its data folder (its log among it) while the room lives.</param>
    public HostedMasters(string app, string host, int? matchSeconds, Action<string> log, string? dataRoot = null)
    {
        this.dataRoot = dataRoot ?? Path.Combine(Path.GetTempPath(), $"skirmish-masters-{Environment.ProcessId}");
        bool dll = app.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        file = dll ? "dotnet" : app;
        prefix = dll ? [app] : [];
        this.host = host;
        this.matchSeconds = matchSeconds;
        this.log = log;
    }

    /// <summary>The game beside the server (an executable, or the .dll of a build), or null.</summary>
    public static string? FindApp(string folder)
    {
        foreach (string name in new[] { "skirmish", "skirmish.exe", "skirmish.dll" })
        {
            string path = Path.Combine(folder, name);
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    /// <summary>The server whose rooms these masters run, once it listens.</summary>
    public void Attach(RoomServer roomServer)
    {
        server = roomServer;
        port = roomServer.Port;
    }

    public void RoomNeedsHost(string room)
    {
        lock (watched)
        {
            if (disposed || watched.ContainsKey(room))
                return;
            var watch = new Watch(room);
            watched[room] = watch;
            watch.Loop = Task.Run(() => Supervise(watch));
        }
    }

    public void RoomClosed(string room)
    {
        lock (watched)
            if (watched.TryGetValue(room, out var watch))
                watch.Closed = true;
    }

    private async Task Supervise(Watch watch)
    {
        int quickFailures = 0;
        try
        {
            while (!watch.Closed && !disposed && server?.IssueHostKey(watch.Room) is { } key)
            {
                var clock = Stopwatch.StartNew();
                Process? process = Launch(watch, key);
                if (process is not null)
                {
                    using (process)
                    {
                        await WaitForExit(watch, process);
                        watch.Process = null;
                        if (watch.Closed || disposed)
                            break;
                        log($"the master of room '{watch.Room}' exited with code {process.ExitCode} after {clock.Elapsed.TotalSeconds:0.0} s");
                    }
                }
                quickFailures = clock.Elapsed >= HealthyRun ? 0 : quickFailures + 1;
                TimeSpan pause = quickFailures <= 1 ? TimeSpan.Zero
                    : TimeSpan.FromSeconds(Math.Min(LongestPause.TotalSeconds, Math.Pow(2, quickFailures - 2)));
                log($"restarting the master of room '{watch.Room}'{(pause > TimeSpan.Zero ? $" in {pause.TotalSeconds:0} s" : "")}");
                if (pause > TimeSpan.Zero)
                    await Task.Delay(pause);
            }
        }
        catch (Exception e)
        {
            log($"the master of room '{watch.Room}' is no longer watched: {e.Message}");
        }
        finally
        {
            lock (watched)
                watched.Remove(watch.Room);
            try
            {
                Directory.Delete(Path.Combine(dataRoot, watch.Room), recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private Process? Launch(Watch watch, string key)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in prefix)
            start.ArgumentList.Add(a);
        // a folder of its own: the master's log is its room's alone, and no two masters share settings
        string data = Path.Combine(dataRoot, watch.Room);
        foreach (string a in new[] { "--headless", "--connect", $"{(host.Contains(':') ? $"[{host}]" : host)}:{port}", "--host-room", watch.Room, "--data-dir", data })
            start.ArgumentList.Add(a);
        if (matchSeconds is int seconds)
        {
            start.ArgumentList.Add("--seconds");
            start.ArgumentList.Add(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        // in the environment, which only this user can read, rather than on the command line everyone can
        start.Environment[KeyVariable] = key;
        try
        {
            var process = Process.Start(start) ?? throw new InvalidOperationException("no process");
            // the master's own log stays with it; what it says about the room and its errors come here
            process.OutputDataReceived += (_, e) => Forward(watch.Room, e.Data);
            process.ErrorDataReceived += (_, e) => Forward(watch.Room, e.Data, error: true);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            watch.Process = process;
            log($"started the master of room '{watch.Room}' (process {process.Id})");
            return process;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log($"could not start the master of room '{watch.Room}' ({file}): {e.Message}");
            return null;
        }
    }

    private void Forward(string room, string? line, bool error = false)
    {
        if (line is null)
            return;
        if (error || line.Contains(" ERR ", StringComparison.Ordinal) || line.Contains("[HostedMaster]", StringComparison.Ordinal)
            || line.Contains("Took the match back", StringComparison.Ordinal)
            // the master's refusals of players' claims, and its removals, belong in the operator's log
            || line.Contains("[Trust]", StringComparison.Ordinal))
            log($"[master {room}] {line}");
    }

    private async Task WaitForExit(Watch watch, Process process)
    {
        while (!process.HasExited)
        {
            if (watch.Closed || disposed)
            {
                using var grace = new CancellationTokenSource(QuitGrace);
                try
                {
                    await process.WaitForExitAsync(grace.Token);
                }
                catch (OperationCanceledException)
                {
                    log($"the master of room '{watch.Room}' did not quit after its room ended; stopping it");
                    Stop(process);
                }
                return;
            }
            using var poll = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));
            try
            {
                await process.WaitForExitAsync(poll.Token);
            }
            catch (OperationCanceledException)
            {
            }
        }
        await process.WaitForExitAsync();
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
    }

    /// <summary>Stops every master this server started (the server has stopped, or is stopping).</summary>
    public void Dispose()
    {
        List<Watch> all;
        lock (watched)
        {
            disposed = true;
            all = [.. watched.Values];
        }
        foreach (var watch in all)
            if (watch.Process is { } p)
                Stop(p);
        foreach (var watch in all)
            watch.Loop?.Wait(TimeSpan.FromSeconds(5));
    }
}
