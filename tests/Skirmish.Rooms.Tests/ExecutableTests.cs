using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Tests;

public class ExecutableTests
{
    [Fact]
    public void ServerProcessServesRoomsLogsAndShutsDownCleanlyOnSigterm()
    {
        int port = FreeUdpPort();
        string dll = Path.Combine(AppContext.BaseDirectory, "Skirmish.Server.dll");
        var start = new ProcessStartInfo("dotnet", [dll, "--port", port.ToString(), "--region", "eu"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) output.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        try
        {
            using var f = new RoomFixture(start: false);
            f.Pump(() => output.Any(l => l.Contains("listening")), "server starts", 15000);
            RoomClient a = f.Connected("a", port: port);
            Assert.Equal("eu", a.CloudRegion);
            var log = new EventLog(a);
            a.CreateRoom("exe-room", new RoomOptions { Password = "do-not-log-me" });
            f.Pump(() => a.InRoom, "room on the process");

            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString()])) kill.WaitForExit(5000);
            f.Pump(() => log.Cause is not null, "client told of the shutdown", 8000);
            Assert.Equal(DisconnectCause.ServerShutdown, log.Cause);
            Assert.True(process.WaitForExit(8000), "process exits");
            process.WaitForExit();   // with a timeout it does not wait for the output reader to drain
            Assert.Equal(0, process.ExitCode);
            Assert.Contains(output, l => l.Contains("room 'exe-room' created"));
            Assert.DoesNotContain(output, l => l.Contains("do-not-log-me"));
        }
        finally
        {
            if (!process.HasExited) process.Kill();
        }
    }

    [Theory]
    [InlineData("--port", "0")]
    [InlineData("--bind", "not-an-address")]
    [InlineData("--directory")]
    [InlineData("--regions", "eu=127.0.0.1:5056")]
    [InlineData("--frobnicate")]
    public void BadArgumentsAreExplained(params string[] args) =>
        Assert.Throws<ArgumentException>(() => Skirmish.Server.ServerArguments.Parse(args));

    [Fact]
    public void DirectoryArgumentsParse()
    {
        var parsed = Skirmish.Server.ServerArguments.Parse(["--directory", "--regions", "eu=127.0.0.1:5056, us=[::1]:5057", "--port", "5060"]);
        Assert.True(parsed.Directory);
        Assert.Equal(5060, parsed.Port);
        Assert.Equal(["eu 127.0.0.1:5056", "us ::1:5057"], parsed.Settings.Regions.Select(r => $"{r.Code} {r.Host}:{r.Port}"));
    }

    private static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
