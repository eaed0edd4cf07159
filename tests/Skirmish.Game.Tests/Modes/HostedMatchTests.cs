using Skirmish.TestPorts;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Skirmish.Game.Network;
using Skirmish.Rooms;
using Xunit.Abstractions;

namespace Skirmish.Game.Tests.Modes;

/// <summary>
/// Whole online matches over a real room server process, played by headless game processes: a
/// matchmade room on a server that hosts matches, whose master is killed as a crash would and comes
/// back, and a room on a plain server, hosted by its first player as ever. A plain room client sits
/// in the hosted room as an observer and reads the master's score tables.
/// </summary>
public sealed class HostedMatchTests(ITestOutputHelper output) : IDisposable
{
    private readonly List<TestProcess> processes = [];
    private readonly string data = Directory.CreateTempSubdirectory("skirmish-hosted-").FullName;

    public void Dispose()
    {
        foreach (var p in processes)
            p.Dispose();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void AHostedMatchGoesOnAfterItsMasterIsKilledWithTheScoresKeptAndNoPlayerEverMaster()
    {
        int port = FreePorts.Udp();
        var server = Start("server", "dotnet", ServerDll(), "--port", $"{port}", "--host-matches", "--host-app", AppDll(), "--host-match-time", "45");
        server.WaitFor("listening on", 30);
        var players = Players(port, 4);
        var launch = server.WaitFor(@"started the master of room '(\w+)' \(process (\d+)\)", 90);
        string room = launch.Groups[1].Value;
        int firstProcess = int.Parse(launch.Groups[2].Value);
        server.WaitFor($"is the master of room '{room}'", 60);

        using var observer = new Observer(port, room);
        var before = observer.PumpUntil(t => t.Kills >= 3, 120, "a table with kills in it");
        int firstMaster = before.Master;
        int worldBefore = observer.RoomObjects;
        int mark = server.LineCount;
        using (var crashed = Process.GetProcessById(firstProcess))
            crashed.Kill();   // SIGKILL: no goodbye to the server
        var relaunch = server.WaitFor(@"started the master of room '(\w+)' \(process (\d+)\)", 60, from: mark);
        Assert.NotEqual(firstProcess, int.Parse(relaunch.Groups[2].Value));
        var restartedAt = Stopwatch.GetTimestamp();
        var after = observer.PumpUntil(t => t.Master != firstMaster, 60, "a table from the new master");
        output.WriteLine($"first table from the new master {Stopwatch.GetElapsedTime(restartedAt).TotalSeconds:0.00} s after its launch");
        foreach (var (when, table) in new[] { ("before", before), ("after", after) })
            output.WriteLine($"{when}: " + string.Join(", ", table.Rows.Select(r => $"{r.playerName} {r.killCount}/{r.dieCount}/{r.score}")));
        server.WaitFor("Took the match back", 30, from: mark);
        // the world came back as it was: the bots and the map's items are the room's, not made a second time
        Assert.InRange(observer.RoomObjects, worldBefore - 10, worldBefore + 10);

        // every fighter the old master counted is there with at least what it had: nothing went back to zero
        foreach (var row in before.Rows)
        {
            var now = Assert.Single(after.Rows, r => r.viewId == row.viewId);
            Assert.True(now.killCount >= row.killCount && now.dieCount >= row.dieCount && now.score >= row.score,
                $"{row.playerName}: {row.killCount}/{row.dieCount}/{row.score} before the crash, {now.killCount}/{now.dieCount}/{now.score} after");
        }

        // and the new master counts on: fighters die and come back under it
        int deathsAfter = after.Rows.Sum(r => r.dieCount);
        observer.PumpUntil(t => t.Master == after.Master && t.Rows.Sum(r => r.dieCount) > deathsAfter, 60, "a death counted by the new master");

        foreach (var (player, i) in players.Select((p, i) => (p, i)))
        {
            Assert.Equal(0, player.WaitForExit(180));
            Assert.Contains(player.Lines, l => l.StartsWith("Final scores: DeathMatch", StringComparison.Ordinal));
        }
        observer.Pump(() => false, 0);
        Assert.False(observer.PlayerWasMaster, "a player was the master at some point");
        Assert.Empty(observer.HandOvers);
        // the table has a line for each of the four and the bots, none for the master
        var final = players[0].Lines.SkipWhile(l => !l.StartsWith("Final scores", StringComparison.Ordinal)).Skip(2)
            .TakeWhile(l => Regex.IsMatch(l, @"^\s+\d+\s")).ToList();
        // each player once: none was dropped for lying dead unanswered and came back as another
        Assert.All(Enumerable.Range(0, 4), i => Assert.Single(final, l => Regex.IsMatch(l, $@"^\s+\d+\s+p{i}\s")));
        Assert.DoesNotContain(final, l => l.Contains("Server", StringComparison.Ordinal));
        // the room ends with its last member, and its master quits rather than being started again
        observer.Dispose();
        server.WaitFor($"room '{room}' removed", 30);
        server.WaitFor($@"\[master {room}\] .*Room '{room}' is over", 30);
    }

    [Fact]
    public void AMatchmadeRoomOnAPlainServerIsHostedByItsFirstPlayerAsEver()
    {
        int port = FreePorts.Udp();
        var server = Start("server", "dotnet", ServerDll(), "--port", $"{port}");
        server.WaitFor("listening on", 30);
        var players = Players(port, 2, "--seconds", "20");
        foreach (var player in players)
        {
            Assert.Equal(0, player.WaitForExit(180));
            Assert.Contains(player.Lines, l => l.StartsWith("Final scores: DeathMatch", StringComparison.Ordinal));
        }
        Assert.DoesNotContain(server.Lines, l => l.Contains("master of room", StringComparison.Ordinal) || l.Contains("master run by the server", StringComparison.Ordinal));
    }

    private List<TestProcess> Players(int port, int count, params string[] extra) =>
    [
        .. Enumerable.Range(0, count).Select(i => Start($"p{i}", "dotnet",
            [AppDll(), "--headless", "--connect", $"127.0.0.1:{port}", "--matchmake", "--name", $"p{i}", "--data-dir", Path.Combine(data, $"p{i}"), .. extra])),
    ];

    private TestProcess Start(string name, string file, params string[] args)
    {
        var p = new TestProcess(name, file, args);
        processes.Add(p);
        return p;
    }

    /// <summary>A score table as the master sent it, with the sum of its kills.</summary>
    private sealed record Table(int Master, NetworkGameScore[] Rows)
    {
        public int Kills => Rows.Sum(r => r.killCount);
    }

    /// <summary>A room client in the hosted room: it loads no scene and makes no character, it only listens.</summary>
    private sealed class Observer : IDisposable
    {
        private readonly RoomClient client = new(new RoomClientOptions()) { SendRate = 0 };
        private Table? latest;

        public bool PlayerWasMaster { get; private set; }
        /// <summary>Objects the room owns (bots, pickups, power-ups) as this client knows them.</summary>
        public int RoomObjects => client.LiveObjects.Values.Count(o => o.Owner == 0);
        public List<Player> HandOvers { get; } = [];

        public Observer(int port, string room)
        {
            Skirmish.Game.Platform.RoomService.RegisterCustomTypes(client);
            client.MasterClientSwitched += HandOvers.Add;
            client.RpcReceived += call =>
            {
                if (call.Method != "RpcUpdateScores" || call.Sender != client.CurrentRoom?.MasterClientId || call.Args is not [int length, object?[] objects])
                    return;
                if (MatchLoop.TryReadScores(length, objects, out var rows))
                    latest = new Table(call.Sender, rows);
            };
            Assert.True(client.ConnectToMaster("127.0.0.1", port, "skirmish", "1.0", "observer", "observer"));
            Pump(() => client.IsConnectedAndReady, 30);
            Assert.True(client.JoinRoom(room));
            Pump(() => client.InRoom, 30);
        }

        public Table PumpUntil(Func<Table, bool> wanted, int seconds, string what)
        {
            latest = null;
            Table? found = null;
            Pump(() => latest is { } t && wanted(t) && (found = t) != null, seconds, what);
            return found!;
        }

        public void Pump(Func<bool> done, int seconds, string what = "")
        {
            var clock = Stopwatch.StartNew();
            while (true)
            {
                client.Service();
                if (client.CurrentRoom is { } r && r.MasterClientId != 0 && r.Players.ContainsKey(r.MasterClientId))
                    PlayerWasMaster = true;
                if (done() || clock.Elapsed.TotalSeconds >= seconds)
                    break;
                Thread.Sleep(5);
            }
            Assert.True(seconds == 0 || done(), $"the observer did not see {what} within {seconds} s");
        }

        public void Dispose()
        {
            if (client.InRoom)
            {
                client.LeaveRoom();
                client.SendAllOutgoingCommands();
            }
            client.Dispose();
        }
    }

    private static string Built(string project, string file)
    {
        // tests/Skirmish.Game.Tests/bin/<Configuration>/<tfm>/ is five levels below the repository
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        string path = Path.Combine(root, "src", project, "bin", here.Parent!.Name, here.Name, file);
        Assert.True(File.Exists(path), $"{project} is not built at {path}");
        return path;
    }

    private static string AppDll() => Built("Skirmish.App", "skirmish.dll");

    private static string ServerDll() => Built("Skirmish.Server", "Skirmish.Server.dll");


    /// <summary>A process of this test, ended with it; everything it prints is kept.</summary>
    private sealed class TestProcess : IDisposable
    {
        private readonly Process process;
        private readonly ConcurrentQueue<string> lines = new();
        private readonly string name;

        public TestProcess(string name, string file, string[] args)
        {
            this.name = name;
            var start = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true };
            process = Process.Start(start)!;
            process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public IReadOnlyCollection<string> Lines => lines;
        public int LineCount => lines.Count;

        public Match WaitFor(string pattern, int seconds, int from = 0)
        {
            var regex = new Regex(pattern);
            var clock = Stopwatch.StartNew();
            while (true)
            {
                foreach (string line in lines.Skip(from))
                    if (regex.Match(line) is { Success: true } m)
                        return m;
                if (clock.Elapsed.TotalSeconds > seconds || process.HasExited)
                    Assert.Fail($"{name} printed no /{pattern}/{(process.HasExited ? " before it exited" : "")}:\n{string.Join("\n", lines.TakeLast(60))}");
                Thread.Sleep(20);
            }
        }

        public int WaitForExit(int seconds)
        {
            if (!process.WaitForExit(TimeSpan.FromSeconds(seconds)))
                Assert.Fail($"{name} did not finish within {seconds} s:\n{string.Join("\n", lines.TakeLast(60))}");
            process.WaitForExit();
            return process.ExitCode;
        }

        public void Dispose()
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
            process.Dispose();
        }
    }
}
