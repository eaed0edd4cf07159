/*
 * Runs other programs as child processes and gathers what they print, so a test can wait for a
 * text instead of guessing when a program is ready. The static factories go through the private
 * constructor, which starts the process and begins reading both of its streams into one queue.
 * WaitFor polls that queue, and disposing ends the process together with its children.
 */
using Skirmish.TestPorts;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Skirmish.Fleet.Tests;

/// <summary>A process of this test (a room server, a directory, Redis), killed when the test ends.</summary>
public sealed class TestProcess : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// The read callbacks fill this on other threads while a test looks through it, hence the
    /// concurrent queue. WaitFor removes nothing, so it also matches text printed before it was
    /// called.
    /// </summary>
    public ConcurrentQueue<string> Output { get; } = new();
    public string Name { get; }

    private TestProcess(string name, ProcessStartInfo start)
    {
        Name = name;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        process = Process.Start(start)!;
        // Data is null once the stream has ended, which is not a line.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) Output.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Output.Enqueue("stderr: " + e.Data); };
        // Reading starts after the handlers are attached, so no line is missed. Both streams need
        // reading, or a child that prints a lot would block on a full pipe.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The room server executable with these arguments.</summary>
    public static TestProcess Server(string name, params string[] args) =>
        new(name, new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Skirmish.Server.dll"), .. args]));

    public static TestProcess Start(string name, string file, params string[] args) => new(name, new ProcessStartInfo(file, args));

    public bool HasExited => process.HasExited;

    /// <summary>
    /// Looks every 20 ms for a line containing the text, case included. It fails the test at the
    /// deadline, or early if the process has exited, and shows all output so far.
    /// </summary>
    public void WaitFor(string text, int timeoutMs = 20_000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (!Output.Any(l => l.Contains(text, StringComparison.Ordinal)))
        {
            if (DateTime.UtcNow > deadline || process.HasExited)
                Assert.Fail($"{Name} did not print '{text}'{(process.HasExited ? " (it exited)" : "")}:\n{string.Join("\n", Output)}");
            Thread.Sleep(20);
        }
    }

    /// <summary>As a crash: no goodbye to anyone.</summary>
    public void KillHard()
    {
        // The KILL signal cannot be caught, so the process runs no shutdown code. This relies on a
        // kill command being present, and children of the process are not signalled.
        using var kill = Process.Start("kill", ["-KILL", process.Id.ToString()]);
        kill.WaitForExit(5000);
        process.WaitForExit(5000);
    }

    public void Dispose()
    {
        // After KillHard or a normal exit there is only the handle left to release.
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        process.Dispose();
    }

    public static int FreeUdpPort() => FreePorts.Udp();

    public static int FreeTcpPort() => LiveFleet.FreeTcpPort();
}
