/*
 * Starts real directory and room server processes and drives players against them from the test's
 * own thread. A search only begins when requested; the clients progress while the pump services
 * them, so each step starts something and then pumps until a condition holds or a deadline fails
 * the test. Processes are synchronised by waiting for lines in their output, which ties these
 * tests to the wording of the log. Both scenarios kill a process outright and then check that
 * seating goes on and, with Redis behind the directories, that the leaderboard keeps its entries.
 */
using System.Diagnostics;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Fleet.Tests;

/// <summary>The fleet as it is run: directory and room server processes over loopback, players as clients in this process.</summary>
public sealed class FleetProcessTests
{
    /// <summary>
    /// Each read builds a new table, so clients do not share one mutable instance.
    /// </summary>
    private static PropertyTable Deathmatch => new() { ["G"] = "Deathmatch", ["S"] = "Valley", ["MM"] = true };
    private static RoomOptions EightSeats => new() { MaxPlayers = 8, LobbyProperties = ["G", "S", "MM"], PublishUserId = true };

    private static void Pump(List<RoomClient> clients, Func<bool> condition, string what, int timeoutMs)
    {
        // The condition is tested before the deadline and before any servicing, so one that
        // already holds returns at once, even with an empty client list.
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"timed out waiting for: {what}");
            foreach (RoomClient c in clients) c.Service();
            Thread.Sleep(1);
        }
    }

    /// <summary>Services the clients for a while (they answer their servers meanwhile).</summary>
    private static void Idle(List<RoomClient> clients, int ms)
    {
        var until = DateTime.UtcNow.AddMilliseconds(ms);
        while (DateTime.UtcNow < until)
        {
            foreach (RoomClient c in clients) c.Service();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Returns while the searches are still running. The caller has to pump the clients until they
    /// are seated, and dispose them.
    /// </summary>
    private static List<RoomClient> Search(IReadOnlyList<(string, int)> directories, int count, string prefix, List<string>? failures = null)
    {
        var clients = new List<RoomClient>();
        for (int i = 0; i < count; i++)
        {
            var c = new RoomClient(new RoomClientOptions { DisconnectTimeoutMs = 2000 }) { SendRate = 0 };
            // The lambda needs its own copy, because a for loop has a single i that all lambdas
            // would share; without it a late failure would carry the final count instead of this
            // client's number.
            int n = i;
            c.SeatSearchFailed += (code, message) => failures?.Add($"{prefix}{n}: {code} {message}");
            // each starts with another directory, as players spread over a list would
            var order = directories.Skip(i % directories.Count).Concat(directories.Take(i % directories.Count)).ToList();
            // True means only that the search began; the outcome shows later in InRoom or
            // SeatSearchFailed. With three directories, client 4 skips 4 % 3 = 1 and gets the
            // order 1, 2, 0, so each client still has the whole list to fall back on.
            Assert.True(c.FindSeat(order, LiveFleet.AppId, LiveFleet.Version, "eu", Deathmatch, EightSeats, $"{prefix}{i}", $"{prefix}{i}"));
            clients.Add(c);
        }
        return clients;
    }

    [Fact]
    public void Forty_players_fill_rooms_across_two_servers_and_a_killed_server_is_dropped()
    {
        int gateway = TestProcess.FreeTcpPort(), directoryPort = TestProcess.FreeUdpPort();
        using var directory = TestProcess.Server("directory", "--directory", "--port", $"{directoryPort}",
            "--gateway-port", $"{gateway}", "--silo-port", $"{TestProcess.FreeTcpPort()}");
        // The room servers join through this directory's gateway, so they are started only once it
        // reports that it is listening.
        directory.WaitFor("directory of the fleet listening");
        int portA = TestProcess.FreeUdpPort(), portB = TestProcess.FreeUdpPort();
        using var a = TestProcess.Server("server a", "--port", $"{portA}", "--region", "eu", "--fleet", $"127.0.0.1:{gateway}");
        using var b = TestProcess.Server("server b", "--port", $"{portB}", "--region", "eu", "--fleet", $"127.0.0.1:{gateway}");
        a.WaitFor("in the fleet as");
        b.WaitFor("in the fleet as");

        var failures = new List<string>();
        var clients = Search([("127.0.0.1", directoryPort)], 40, "p", failures);
        try
        {
            // A failure also ends the wait, so the next assertion shows the collected messages at
            // once instead of a bare timeout.
            Pump(clients, () => clients.All(c => c.InRoom) || failures.Count > 0, "40 players seated", 20_000);
            Assert.Empty(failures);
            // A room is identified by port and name together, which keeps equal names on two
            // servers apart. Forty players at eight each make five groups.
            var rooms = clients.GroupBy(c => (c.ServerPort, c.CurrentRoom!.Name)).ToList();
            Assert.All(rooms, r => Assert.Equal(8, r.Count()));
            // Sorting both sides makes the check independent of which server received the first
            // room.
            Assert.Equal(new[] { portA, portB }.Order(), rooms.Select(r => r.Key.ServerPort).Distinct().Order());

            a.KillHard();
            var killed = Stopwatch.StartNew();
            directory.WaitFor("stopped reporting; dropped", 15_000);
            Assert.True(killed.Elapsed < TimeSpan.FromSeconds(15), $"dropped after {killed.Elapsed}");
            // From here on only these late clients are serviced and judged; the first forty are
            // left alone until they are disposed.
            var late = Search([("127.0.0.1", directoryPort)], 3, "late", failures);
            Pump(late, () => late.All(c => c.InRoom) || failures.Count > 0, "late players seated", 10_000);
            Assert.Empty(failures);
            Assert.All(late, c => Assert.Equal(portB, c.ServerPort));
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
    }

    [SkippableFact]
    public void Three_directories_on_Redis_survive_one_killed_during_matchmaking()
    {
        Skip.If(!File.Exists("/usr/bin/redis-server"), "redis-server is not installed (apt-get install redis-server)");
        int redisPort = TestProcess.FreeTcpPort();
        // The using declaration disposes Redis after the finally block has run, so it outlives the
        // servers and directories that depend on it.
        using var redis = TestProcess.Start("redis", "/usr/bin/redis-server", "--port", $"{redisPort}", "--bind", "127.0.0.1", "--save", "", "--appendonly", "no");
        redis.WaitFor("Ready to accept connections");
        // Directories get this string as --cluster and room servers as --fleet, so the servers
        // find the fleet through Redis and are not tied to the gateway of one directory that may
        // die.
        string cluster = $"redis=127.0.0.1:{redisPort}";

        var directoryPorts = Enumerable.Range(0, 3).Select(_ => TestProcess.FreeUdpPort()).ToList();
        // ToList starts each process exactly once. Left lazy, every later loop over the sequence
        // would launch another set.
        var directories = directoryPorts.Select((port, i) => TestProcess.Server($"directory {i}", "--directory", "--port", $"{port}", "--cluster", cluster,
            "--gateway-port", $"{TestProcess.FreeTcpPort()}", "--silo-port", $"{TestProcess.FreeTcpPort()}")).ToList();
        var servers = new List<TestProcess>();
        var clients = new List<RoomClient>();
        try
        {
            foreach (var d in directories) d.WaitFor("directory of the fleet listening", 30_000);
            foreach (int i in new[] { 0, 1 })
                servers.Add(TestProcess.Server($"server {i}", "--port", $"{TestProcess.FreeUdpPort()}", "--region", "eu", "--fleet", cluster));
            foreach (var s in servers) s.WaitFor("in the fleet as", 30_000);
            var list = directoryPorts.Select(p => ("127.0.0.1", p)).ToList();

            // a first wave is seated and its masters put every life on the board
            var failures = new List<string>();
            var first = Search(list, 16, "a", failures);
            clients.AddRange(first);
            Pump(clients, () => first.All(c => c.InRoom) || failures.Count > 0, "the first wave seated", 20_000);
            Assert.Empty(failures);
            // Being in a room does not mean having heard of everyone in it. The loop below reads
            // each master's player list, so a view that is still short would leave players without
            // a score.
            Pump(clients, () => first.All(c => c.CurrentRoom!.PlayerCount == first.Count(o => o.ServerPort == c.ServerPort && o.CurrentRoom!.Name == c.CurrentRoom.Name)),
                "the first wave sees its rooms whole", 5_000);
            var written = new Dictionary<string, int>();
            foreach (var master in first.Where(c => c.IsMasterClient))
                foreach (var player in master.CurrentRoom!.Players.Values)
                {
                    // Adding the actor number gives the players of one room different scores, so
                    // actor 3 gets 13. An entry credited to the wrong roommate would then show up
                    // in the final comparison.
                    Assert.True(master.SubmitScore(player.NickName, 3, 10 + player.ActorNumber));
                    written[player.NickName] = 10 + player.ActorNumber;
                }
            Assert.Equal(16, written.Count);
            // Reading through the third directory shows that the scores are shared between
            // directories. It also waits until all sixteen have landed, so the kill below cannot
            // race a write still under way.
            Assert.Equal(16, Board(clients, directoryPorts[2], 16).Count);

            // a second wave searches while the first directory dies under it
            var second = Search(list, 24, "b", failures);
            clients.AddRange(second);
                // A brief spell of servicing gets the searches moving before the kill. Of the 24
                // clients, the eight whose index divides by three have the doomed directory first
                // in their list.
                Idle(clients, 20);
            directories[0].KillHard();
            var killed = Stopwatch.StartNew();
            // The wait lasts as long as the client's own search limit, converted from seconds to
            // milliseconds.
            Pump(clients, () => second.All(c => c.InRoom) || failures.Count > 0, "the second wave seated", (int)(RoomClient.SeatSearchSeconds * 1000));
            Assert.Empty(failures);
            Console.WriteLine($"second wave seated {killed.Elapsed.TotalSeconds:F1} s after the kill");

            // no seat given twice: no room over its eight, every player in one room, and every view of a room agrees
            var rooms = clients.GroupBy(c => (c.ServerPort, c.CurrentRoom!.Name)).ToList();
            // Only the limit of eight is asserted, not full rooms, so the forty players may be
            // spread over more than five.
            Assert.All(rooms, r => Assert.InRange(r.Count(), 1, 8));
            Pump(clients, () => rooms.All(r => r.All(c => c.CurrentRoom!.PlayerCount == r.Count())), "every view of a room agrees", 5_000);

            // the board lost nothing it had taken
            var board = Board(clients, directoryPorts[1], 16);
            foreach (var (name, score) in written) Assert.Contains(board, e => e.Name == name && e.Level == 3 && e.Score == score);
        }
        finally
        {
            // Clients go first, then servers, then directories, so each layer is closed before the
            // one it relies on.
            foreach (var c in clients) c.Dispose();
            foreach (var s in servers) s.Dispose();
            foreach (var d in directories) d.Dispose();
        }
    }

    /// <summary>The leaderboard through a directory, asked again until it holds at least <paramref name="atLeast"/> entries.</summary>
    private static IReadOnlyList<FleetMessages.LifeScore> Board(List<RoomClient> others, int directoryPort, int atLeast)
    {
        using var reader = new RoomClient { SendRate = 0 };
        IReadOnlyList<FleetMessages.LifeScore> shown = [];
        bool answered = false;
        reader.LeaderboardReceived += entries => (shown, answered) = (entries, true);
        // A lost connection counts as an answer, so the loop asks again instead of letting the
        // pump time out. The entries shown so far are kept.
        reader.Disconnected += _ => answered = true;
        // The deadline is checked only between requests. One sent just before the 15 s are up may
        // still wait its full 10 s, so a call can take about 25 s.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (shown.Count < atLeast && DateTime.UtcNow < deadline)
        {
            // Without this reset the flag left from the previous round would end the pump before
            // the new answer came.
            answered = false;
            Assert.True(reader.RequestLeaderboard("127.0.0.1", directoryPort, LiveFleet.AppId, LiveFleet.Version));
            // The other clients are serviced along with the reader so that they keep answering
            // their servers while the board is fetched.
            Pump([reader, .. others], () => answered, "the leaderboard answers", 10_000);
            if (shown.Count < atLeast) Idle(others, 200);
        }
        // At the deadline this can hold fewer entries than asked for; the caller has to check.
        return shown;
    }
}
