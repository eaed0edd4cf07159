using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Skirmish.Engine.Raylib.Tests;

/// <summary>The built desktop app started as a process of its own, its output collected line by line.</summary>
internal sealed class AppProcess : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Written by the callbacks of both streams and read by the test thread, hence a concurrent
    /// queue. The order is that of arrival, so a line from stderr may land on either side of a
    /// stdout line printed about the same time.
    /// </summary>
    private readonly ConcurrentQueue<string> lines = new();

    private AppProcess(Process process)
    {
        this.process = process;
        // Null data marks the end of the stream, while an empty line arrives as "" and is kept.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;
    public bool HasExited => process.HasExited;
    public string Output => string.Join('\n', lines);

    /// <summary>Lines printed so far; a mark for <see cref="WaitForLine(string, TimeSpan, int)"/>.</summary>
    public int LineCount => lines.Count;

    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    public static AppProcess Start(string[] args, bool withoutDisplay = false, string? display = null, Dictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(FindApp());
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        // Applied before the display switch below, which therefore wins: DISPLAY set here is still
        // removed when withoutDisplay is true.
        foreach (var (name, value) in environment ?? [])
        {
            if (value is null)
                psi.Environment.Remove(name);
            else
                psi.Environment[name] = value;
        }
        if (withoutDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            // The display argument counts only together with withoutDisplay: the inherited
            // variables go first, then this one is set alone.
            if (display != null)
                psi.Environment["DISPLAY"] = display;
        }
        return new AppProcess(Process.Start(psi)!);
    }

    /// <summary>Runs to the end; the exit code and everything it printed.</summary>
    public static (int code, string output) Run(string[] args, TimeSpan timeout, bool withoutDisplay = false, string? display = null,
        Dictionary<string, string?>? environment = null)
    {
        using var app = Start(args, withoutDisplay, display, environment);
        // A timeout throws from here, and the using then kills the app.
        int code = app.WaitForExit(timeout);
        return (code, app.Output);
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
            throw new TimeoutException($"the app did not finish within {timeout.TotalSeconds} s:\n{Output}");
        process.WaitForExit();   // with a timeout it does not wait for the output readers to drain
        return process.ExitCode;
    }

    /// <summary>The first output line matching <paramref name="pattern"/>, waited for.</summary>
    public Match WaitForLine(string pattern, TimeSpan timeout) => WaitForLine(pattern, timeout, 0);

    /// <summary>The first line matching <paramref name="pattern"/> among those printed after the first <paramref name="from"/>, waited for.</summary>
    public Match WaitForLine(string pattern, TimeSpan timeout, int from)
    {
        var regex = new Regex(pattern);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            foreach (string line in lines.Skip(from))
                if (regex.Match(line) is { Success: true } match)
                    return match;
            if (process.HasExited)
            {
                process.WaitForExit();
                foreach (string line in lines.Skip(from))
                    if (regex.Match(line) is { Success: true } match)
                        return match;
                throw new InvalidOperationException($"the app exited ({process.ExitCode}) before printing /{pattern}/:\n{Output}");
            }
            Thread.Sleep(20);
        }
        throw new TimeoutException($"no line /{pattern}/ within {timeout.TotalSeconds} s:\n{Output}");
    }

    /// <summary>Ends the app if it still runs; after this <see cref="Output"/> holds everything it printed.</summary>
    public void Stop()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Signal(string name)
    {
        // "TERM" becomes kill -TERM with the process id. The wait below is for the kill command,
        // not the app, so callers follow with WaitForExit.
        using var kill = Process.Start("kill", ["-" + name, process.Id.ToString()])!;
        kill.WaitForExit(5000);
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.Dispose();
    }

    /// <summary>tests/Skirmish.Engine.Raylib.Tests/bin/&lt;Configuration&gt;/&lt;tfm&gt;/ is five levels below it.</summary>
    public static string RepositoryRoot() => new DirectoryInfo(AppContext.BaseDirectory).Parent!.Parent!.Parent!.Parent!.Parent!.FullName;

    public static string FindApp()
    {
        // ... -> src/Skirmish.App/bin/<Configuration>/<tfm>/skirmish.dll
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        // The app is looked up under the configuration and framework folder names of the running
        // tests, so a Debug test run needs a Debug build of the app.
        string tfm = here.Name, config = here.Parent!.Name;
        var root = RepositoryRoot();
        string path = Path.Combine(root, "src", "Skirmish.App", "bin", config, tfm, "skirmish.dll");
        Assert.True(File.Exists(path), $"the app is not built at {path}");
        return path;
    }
}
