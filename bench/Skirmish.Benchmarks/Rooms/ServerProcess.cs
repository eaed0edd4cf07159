using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Skirmish.Rooms;
using Skirmish.Rooms.Server;

namespace Skirmish.Benchmarks.Rooms;

/// <summary>The real room server executable in a process of its own, with its resident memory read from /proc.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process process;

    public ServerProcess(int cpu, params string[] extra)
    {
        Port = FreeUdpPort();
        string dll = ServerDll();
        string[] command = ["dotnet", dll, "--port", Port.ToString(), .. extra];
        if (cpu >= 0) command = ["taskset", "-c", cpu.ToString(), .. command];
        process = Process.Start(new ProcessStartInfo(command[0], command[1..]) { RedirectStandardOutput = true, RedirectStandardError = true })
            ?? throw new InvalidOperationException("could not start the server");
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) Lines.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Lines.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!Lines.Any(l => l.Contains("listening")))
        {
            if (DateTime.UtcNow > deadline || process.HasExited) throw new InvalidOperationException("the server did not start: " + string.Join(" | ", Lines));
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// The server as built from src/Skirmish.Server (Release, brought up to date first, so a stale build is never
    /// measured). Not a reference of this project: the server brings packages whose versions clash with the
    /// benchmark library's.
    /// </summary>
    private static string ServerDll()
    {
        // bench/Skirmish.Benchmarks/bin/<Configuration>/<tfm>/ is five levels below the repository
        string root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", ".."));
        string project = Path.Combine(root, "src", "Skirmish.Server");
        string dll = Path.Combine(project, "bin", "Release", "net10.0", "Skirmish.Server.dll");
        Console.WriteLine($"building {project} (Release)");
        using var build = Process.Start("dotnet", ["build", "-c", "Release", "-v", "q", project]) ?? throw new InvalidOperationException("could not run dotnet build");
        build.WaitForExit();
        if (build.ExitCode != 0 || !File.Exists(dll)) throw new InvalidOperationException($"could not build {project}");
        return dll;
    }

    public int Port { get; }
    public ConcurrentQueue<string> Lines { get; } = new();

    /// <summary>Resident memory of the server process in MiB (the whole process: runtime, heap, sockets).</summary>
    public double ResidentMiB
    {
        get
        {
            foreach (string line in File.ReadLines($"/proc/{process.Id}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
            return 0;
        }
    }

    /// <summary>A client connected to the server (its network serviced by whoever calls <see cref="RoomClient.Service"/>).</summary>
    public RoomClient Client(string name, bool manual = false)
    {
        var c = new RoomClient(new RoomClientOptions { ManualNetworkUpdate = manual, DisconnectTimeoutMs = 10000 }) { SendRate = 0, SerializationRate = 0 };
        c.ConnectToMaster("127.0.0.1", Port, RoomServerSettings.DefaultAppId, RoomServerSettings.DefaultVersion, name, name);
        return c;
    }

    public static void Pump(IEnumerable<RoomClient> clients, Func<bool> done, double seconds, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            foreach (RoomClient c in clients) c.Service();
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"timed out: {what}");
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    private static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
