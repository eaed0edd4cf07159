/*
 * Tests the server as a program: two tests start Skirmish.Server.dll as a child process, and the
 * rest run its argument parser inside the test. The process tests read the redirected output and
 * the exit code, and kill the child in a finally block if it is still running. The parser tests go
 * through Parse, which captures both writers and the exit code. One of them compares the help text
 * with the table in README.md, so a new option has to be added to both.
 */
using Skirmish.TestPorts;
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
        int port = FreePorts.Udp();
        string dll = Path.Combine(AppContext.BaseDirectory, "Skirmish.Server.dll");
        var start = new ProcessStartInfo("dotnet", [dll, "--port", port.ToString(), "--region", "eu"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        // Output lines arrive on another thread while the test searches them, hence a concurrent
        // queue.
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // A null Data marks the end of the stream and is not a line.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) output.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        try
        {
            // With start: false the fixture runs no server of its own; it supplies the clients and
            // the pump, and port: below points a client at the process.
            using var f = new RoomFixture(start: false);
            // Connecting has to wait for this line, since the process takes a while to open its
            // port.
            f.Pump(() => output.Any(l => l.Contains("listening")), "server starts", 15000);
            RoomClient a = f.Connected("a", port: port);
            Assert.Equal("eu", a.CloudRegion);
            var log = new EventLog(a);
            // The password is a marker to search for in the log afterwards.
            a.CreateRoom("exe-room", new RoomOptions { Password = "do-not-log-me" });
            f.Pump(() => a.InRoom, "room on the process");

            // Sends SIGTERM through the kill command, so this test needs a Unix-like system.
            // Process.Kill would end the server at once, with no chance to tell its clients.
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

    [Fact]
    public async Task APortThatIsTakenIsOneLineAndExitCodeOne()
    {
        using var taken = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system pick a free port, and the socket holds it until the test ends, so
        // the server is bound to find it taken.
        taken.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)taken.LocalEndPoint!).Port;
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Skirmish.Server.dll"), "--port", port.ToString()])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        // Both streams are read before waiting for the exit. A child that fills an unread pipe
        // blocks, and the wait would then run into its timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(process.WaitForExit(20000), "process exits");
            process.WaitForExit();
            // Joins both streams, so Assert.Single below allows one line in total, not one on
            // each.
            string[] lines = (await stdout + await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal(1, process.ExitCode);
            string line = Assert.Single(lines);
            Assert.StartsWith($"error: could not open UDP port {port} on 127.0.0.1: ", line);
            Assert.DoesNotContain("Exception", line);
        }
        finally
        {
            if (!process.HasExited) process.Kill();
        }
    }

    /// <summary>
    /// Runs the parser without starting a server. Parsed is null when there is nothing to run:
    /// after bad arguments with exit 2, or after --help and --version with exit 0.
    /// </summary>
    private static (Skirmish.Server.ServerArguments? parsed, int exit, string output, string error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var parsed = Skirmish.Server.ServerArguments.Parse(args, output, error, out int exit);
        return (parsed, exit, output.ToString(), error.ToString());
    }

    // Each is refused with exit 2 and a message naming what was wrong.
    [Theory]
    [InlineData("--port", "--port", "0")]
    [InlineData("--port", "--port")]
    [InlineData("not-an-address", "--bind", "not-an-address")]
    [InlineData("--max-connections", "--max-connections", "-3")]
    [InlineData("--cluster", "--cluster", "redis=nohost")]
    [InlineData("--cluster", "--port", "5056", "--cluster", "redis=127.0.0.1:6379")]
    [InlineData("--fleet", "--directory", "--fleet", "127.0.0.1:30000")]
    [InlineData("--public-address", "--public-address", "10.0.0.1")]
    [InlineData("--regions", "--regions", "eu=127.0.0.1:5056")]
    [InlineData("--regions", "--directory", "--regions", "eu=127.0.0.1:port")]
    [InlineData("--max-room-state", "--max-room-state", "2X")]
    [InlineData("--max-room-state", "--max-room-state", "99999999999M")]
    [InlineData("--keep-out", "--keep-out", "-1")]
    [InlineData("--max-pending-handshakes", "--max-pending-handshakes", "0")]
    [InlineData("--max-queued-per-receiver", "--max-queued-per-receiver", "3M")]
    [InlineData("--max-queued-per-room", "--max-queued-per-room", "1M")]
    [InlineData("--host-matches", "--directory", "--host-matches")]
    [InlineData("--host-app", "--host-app", "/opt/skirmish/skirmish")]
    [InlineData("--host-match-time", "--host-matches", "--host-match-time", "2")]
    [InlineData("--frobnicate", "--frobnicate")]
    [InlineData("stray", "--port", "5055", "stray")]
    public void BadArgumentsAreNamedAndExitWithTwo(string named, params string[] args)
    {
        // The first value of each case is the text the error must contain; the rest is the command
        // line. Some cases are bad values, such as --keep-out -1, and others bad combinations,
        // such as --regions without --directory.
        var (parsed, exit, _, error) = Parse(args);
        Assert.Null(parsed);
        Assert.Equal(2, exit);
        Assert.Contains(named, error);
    }

    [Fact]
    public void HelpListsEveryOptionWithItsDefault()
    {
        var (parsed, exit, output, _) = Parse("--help");
        Assert.Null(parsed);
        Assert.Equal(0, exit);
        // The space after the name keeps --region from being satisfied by the line for --regions.
        foreach (string option in new[] { "--port", "--bind", "--region", "--app-id", "--protocol-version", "--max-connections", "--directory", "--regions", "--host-matches", "--host-app", "--host-match-time" })
            Assert.Contains(output.Split('\n'), l => l.TrimStart().StartsWith(option + " ", StringComparison.Ordinal) && l.Contains("[default: "));
        Assert.Contains("[default: 5055]", output);
        Assert.Contains("[default: 127.0.0.1]", output);
    }

    [Fact]
    public void VersionPrintsTheStampedBuildAndExitsWithZero()
    {
        var (parsed, exit, output, _) = Parse("--version");
        Assert.Null(parsed);
        Assert.Equal(0, exit);
        // Expects three dotted numbers, a plus sign and a lowercase build tag, as in 1.2.3+abc123,
        // with nothing else but the line end.
        Assert.Matches(@"^\d+\.\d+\.\d+\+[0-9a-z]+\r?\n$", output);
    }

    [Fact]
    public void TheReadmeTableNamesEveryOption()
    {
        var (_, _, help, _) = Parse("--help");
        // Takes the long option name at the start of each indented help line, allowing for the
        // short forms in front of --help, which is then left out.
        var helped = System.Text.RegularExpressions.Regex.Matches(help, @"^\s+(?:-\?, -h, )?(--[a-z-]+)", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).Where(o => o != "--help").Distinct();
        // tests/Skirmish.Rooms.Tests/bin/<Configuration>/<tfm>/ is five levels below the repository.
        string root = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        string readme = File.ReadAllText(Path.Combine(root, "README.md"));
        // The leading line break ties the match to a heading at the start of a line.
        int start = readme.IndexOf("\n## Room server", StringComparison.Ordinal);
        // Searching from start + 1 skips the section's own heading. A negative result means it is
        // the last section, and the slice then runs to the end of the text.
        int end = readme.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        // Splitting a row at the pipes leaves an empty piece first, so index 1 is the first cell.
        // Options mentioned in later cells are not counted.
        var table = readme[start..(end < 0 ? readme.Length : end)].Split('\n').Where(l => l.StartsWith("| `", StringComparison.Ordinal))
            .SelectMany(l => System.Text.RegularExpressions.Regex.Matches(l.Split('|')[1], @"--[a-z-]+").Select(m => m.Value));
        // Both sides are sorted, so only the set of names matters, and an option missing from
        // either side fails.
        Assert.Equal(helped.Order(), table.Distinct().Order());
    }

    [Fact]
    public void ArgumentsParse()
    {
        var (parsed, _, _, _) = Parse("--directory", "--regions", "eu=127.0.0.1:5056, us=[::1]:5057", "--port", "5060");
        Assert.NotNull(parsed);
        Assert.True(parsed.Directory);
        Assert.Equal(5060, parsed.Port);
        // The space after the comma is dropped, and the brackets that set an IPv6 address apart
        // from its port are not part of the host: [::1]:5057 gives ::1 and 5057.
        Assert.Equal(["eu 127.0.0.1:5056", "us ::1:5057"], parsed.Settings.Regions.Select(r => $"{r.Code} {r.Host}:{r.Port}"));

        (parsed, _, _, _) = Parse("--protocol-version", "2.0", "--app-id", "other", "--region", "us", "--max-connections", "10", "--bind", "::");
        Assert.NotNull(parsed);
        // No --port was given here, so the port must be the default.
        Assert.Equal(("2.0", "other", "us", 10, "::", RoomServerSettingsDefaultPort), (parsed.Settings.Version, parsed.Settings.AppId, parsed.Settings.Region, parsed.Settings.MaxConnections, parsed.Bind, parsed.Port));

        (parsed, _, _, _) = Parse("--max-room-state", "1M", "--max-queued-per-receiver", "2048K", "--keep-out", "0", "--max-pending-handshakes", "5000",
            "--max-player-state", "32768", "--part-bytes", "8K");
        Assert.NotNull(parsed);
        var s = parsed.Settings;
        // K and M are powers of two: 1M is 1 << 20, 2048K is 2 << 20 and 8K is 8192. A bare 32768
        // is taken as bytes. Zero is allowed for --keep-out.
        Assert.Equal((1 << 20, 2 << 20, 0, 5000, 32768, 8192), (s.MaxRoomStateBytes, s.MaxQueuedBytesPerReceiver, s.KeepOutSeconds, s.MaxPendingHandshakes, s.MaxPlayerStateBytes, s.SnapshotPartBytes));
    }

    private const int RoomServerSettingsDefaultPort = Skirmish.Rooms.Server.RoomServerSettings.DefaultPort;

}
