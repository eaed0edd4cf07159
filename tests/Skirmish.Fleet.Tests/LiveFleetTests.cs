/*
 * Exercises seat finding, server loss, presence, the leaderboard, region room lists and
 * server-hosted rooms against a fleet living in the test process. Each test starts a fleet of its
 * own and disposes it on leaving, so nothing carries over. Clients are pumped until their own view
 * shows the expected state, while state held in grains is polled separately, because it follows
 * the rooms with a delay. Several checks read both sides, the client's view and the grain or
 * server behind it.
 */
using System.Diagnostics;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Fleet.Tests;

public sealed class LiveFleetTests
{
    private static PropertyTable Deathmatch => new() { ["G"] = "Deathmatch", ["S"] = "Valley", ["MM"] = true };

    private static RoomOptions EightSeats => new() { MaxPlayers = 8, LobbyProperties = ["G", "S", "MM"], PublishUserId = true };

    [Fact]
    public async Task Forty_clients_at_once_fill_full_rooms_across_both_servers()
    {
        await using var fleet = await LiveFleet.Start(2);
        var clients = Enumerable.Range(0, 40).Select(_ => fleet.NewClient()).ToList();
        var asked = new Dictionary<RoomClient, long>();
        var answered = new List<double>();
        int created = 0;
        foreach (var (c, i) in clients.Select((c, i) => (c, i)))
        {
            // The handler looks up the start time when the seat is found, so the entry must be
            // written before FindSeat is called, as it is below. A foreach variable is fresh in
            // each round, so c needs no copy here.
            c.SeatFound += _ => answered.Add(Stopwatch.GetElapsedTime(asked[c]).TotalMilliseconds);
            c.CreatedRoom += () => created++;
            c.SeatSearchFailed += (code, message) => Assert.Fail($"client {i}: {code} {message}");
            asked[c] = Stopwatch.GetTimestamp();
            Assert.True(c.FindSeat(fleet.Directories, LiveFleet.AppId, LiveFleet.Version, "eu", Deathmatch, EightSeats, $"u{i}", $"p{i}"));
        }
        fleet.Pump(clients, () => clients.All(c => c.InRoom), "every client in a room");

        var rooms = clients.GroupBy(c => (c.ServerPort, c.CurrentRoom!.Name)).ToList();
        string picture = string.Join(", ", rooms.Select(r => $"{r.Key.ServerPort}/{r.Key.Name}: {r.Count()}"));
        // Forty clients at eight seats need exactly five rooms; a sixth would mean a room was
        // opened while seats were free. The picture lists port, room and head count to explain a
        // failure.
        Assert.True(rooms.Count == 5, picture);
        Assert.All(rooms, r => Assert.Equal(8, r.Count()));
        // Five clients should see CreatedRoom and the other thirty-five should join, so two
        // clients told they created the same room would raise the count.
        Assert.True(created == 5, $"{created} created; {picture}");
        // A client can be in its room before it hears of those who came later, so the full count
        // is waited for rather than asserted.
        fleet.Pump(clients, () => clients.All(c => c.CurrentRoom!.PlayerCount == 8), "everyone sees a full room");
        Assert.All(fleet.Servers, s => Assert.True(s.Server.Statistics.Rooms > 0, "both servers hold rooms"));
        // One answer per client: a repeated SeatFound would push the count past forty. The times
        // themselves are not held to any limit.
        Assert.Equal(40, answered.Count);
        Assert.All(clients.Where(c => c.IsMasterClient), c => Assert.Equal(Deathmatch["G"], c.CurrentRoom!.Properties["G"]));
    }

    [Fact]
    public async Task A_crashed_room_server_leaves_the_registry_and_new_seats_go_elsewhere()
    {
        await using var fleet = await LiveFleet.Start(2);
        var regions = fleet.Grains.GetGrain<IRegionGrain>("eu");
        // Both servers can be expected without waiting, because starting the fleet awaits each
        // member's own start.
        Assert.Equal(2, (await regions.Servers()).Count);
        await fleet.Crash(0);
        // With the quick options a silent server is due to go after 2 s, plus up to 200 ms for the
        // sweep. The 15 s are slack for a slow machine, and running out leaves two servers, which
        // fails the next assertion.
        var started = Stopwatch.StartNew();
        while ((await regions.Servers()).Count == 2 && started.Elapsed < TimeSpan.FromSeconds(15)) await Task.Delay(100);
        Assert.Single(await regions.Servers());

        var clients = Enumerable.Range(0, 3).Select(_ => fleet.NewClient()).ToList();
        foreach (var c in clients) c.FindSeat(fleet.Directories, LiveFleet.AppId, LiveFleet.Version, "eu", Deathmatch, EightSeats);
        fleet.Pump(clients, () => clients.All(c => c.InRoom), "the survivors seat everyone");
        // The crashed server keeps its place in the list, so index 1 is still the survivor.
        Assert.All(clients, c => Assert.Equal(fleet.Servers[1].Server.Port, c.ServerPort));
    }

    [Fact]
    public async Task Presence_and_the_leaderboard_follow_the_rooms()
    {
        await using var fleet = await LiveFleet.Start(1);
        var master = fleet.NewClient();
        var other = fleet.NewClient();
        master.FindSeat(fleet.Directories, LiveFleet.AppId, LiveFleet.Version, "eu", Deathmatch, EightSeats, "u1", "Ann");
        // Ann is seated before Bob begins to search, so the room is hers first and she is its
        // master, which the scores below depend on.
        fleet.Pump([master], () => master.InRoom, "Ann seated");
        other.FindSeat(fleet.Directories, LiveFleet.AppId, LiveFleet.Version, "eu", Deathmatch, EightSeats, "u2", "Bob");
        // Both sides are awaited: Bob has to be in, and Ann's client has to know of him.
        fleet.Pump([master, other], () => other.InRoom && master.CurrentRoom!.PlayerCount == 2, "Bob seated with Ann");
        Assert.True(master.IsMasterClient);

        var ann = fleet.Grains.GetGrain<IPresenceGrain>("Ann");
        // A missing presence compares as unequal to the room name, so the check simply repeats
        // until the record appears.
        await Eventually(async () => (await ann.Get())?.Room == master.CurrentRoom!.Name, "Ann's presence");
        // a friend asks the directory where Ann is
        var friend = fleet.NewClient();
        FleetMessages.PlayerPlace? place = null;
        friend.PlayerLocated += (_, where) => place = where;
        Assert.True(friend.RequestPlayer("127.0.0.1", fleet.Directory.Port, LiveFleet.AppId, LiveFleet.Version, "Ann"));
        fleet.Pump([friend, master, other], () => place is not null, "Ann located");
        Assert.Equal(new FleetMessages.PlayerPlace("eu", "127.0.0.1", master.ServerPort, master.CurrentRoom!.Name), place);

        // True means the submission went out, not that it was accepted. Mallory's also returns
        // true and is refused later through OperationFailed, whereas a client that is not master
        // gets false at once.
        Assert.True(master.SubmitScore("Bob", 4, 120));
        Assert.True(master.SubmitScore("Mallory", 9, 999));   // not in the room: refused
        Assert.False(other.SubmitScore("Bob", 99, 99));       // only the master reports lives
        short refused = 0;
        master.OperationFailed += (op, code, _) => { if (op == OpCode.SubmitScore) refused = code; };
        // Once the refusal has arrived, Mallory's submission has been judged, so a board with one
        // entry below is not merely an early reading.
        fleet.Pump([master, other], () => refused != 0, "the made-up name is refused");
        var board = fleet.Grains.GetGrain<ILeaderboardGrain>(FleetFrontDoor.LevellingBoard);
        await Eventually(async () => (await board.Top(10)).Count == 1, "Bob's life on the board");
        Assert.Equal(("Bob", 4, 120), (await board.Top(10)).Select(e => (e.Name, e.Level, e.Score)).Single());

        // the menu's view: the board through the directory
        master.LeaveRoom();
        // Ann is gone before the board is requested, so Bob's entry has to outlast the master who
        // reported it. Her leaving is also what the last check waits for.
        master.Disconnect();
        var reader = fleet.NewClient();
        IReadOnlyList<FleetMessages.LifeScore>? shown = null;
        reader.LeaderboardReceived += entries => shown = entries;
        Assert.True(reader.RequestLeaderboard("127.0.0.1", fleet.Directory.Port, LiveFleet.AppId, LiveFleet.Version));
        fleet.Pump([reader, other], () => shown is not null, "the leaderboard arrives");
        Assert.Equal("Bob", Assert.Single(shown!).Name);

        await Eventually(async () => await ann.Get() is null, "Ann offline once she left");
    }

    [Fact]
    public async Task The_room_list_of_a_region_spans_its_servers()
    {
        await using var fleet = await LiveFleet.Start(2);
        var makers = new List<RoomClient>();
        // Each maker connects straight to its server instead of searching through the directory,
        // which puts exactly one known room on each.
        foreach (var (server, name) in new[] { (fleet.Servers[0].Server, "north"), (fleet.Servers[1].Server, "south") })
        {
            var c = fleet.NewClient();
            c.ConnectToMaster("127.0.0.1", server.Port, LiveFleet.AppId, LiveFleet.Version, name, name);
            fleet.Pump([c], () => c.IsConnectedAndReady, $"{name} connects");
            // S and St are custom properties that are also named as lobby properties, and both are
            // expected in the region's list below.
            c.CreateRoom(name, new RoomOptions { MaxPlayers = 6, LobbyProperties = ["S", "St"], CustomProperties = new PropertyTable { ["S"] = "Valley", ["St"] = (byte)1 } });
            fleet.Pump([c], () => c.InRoom, $"{name} makes its room");
            makers.Add(c);
        }
        var reader = fleet.NewClient();
        IReadOnlyList<FleetMessages.RemoteRoom> listed = [];
        reader.RegionRoomsReceived += rooms => listed = rooms;
        var started = Stopwatch.StartNew();
        // The directory's list can lag behind the rooms, so an answer with fewer than two is
        // followed by another request.
        while (listed.Count < 2 && started.Elapsed < TimeSpan.FromSeconds(10))
        {
            bool answered = false;
            // Every round adds a handler with its own answered variable, so handlers from earlier
            // rounds only set flags that are no longer read.
            reader.RegionRoomsReceived += _ => answered = true;
            Assert.True(reader.RequestRegionRooms("127.0.0.1", fleet.Directory.Port, LiveFleet.AppId, LiveFleet.Version, "eu"));
            fleet.Pump([reader, .. makers], () => answered, "the directory answers");
        }
        Assert.Equal(["north", "south"], listed.Select(r => r.Room.Name).Order());
        var north = listed.Single(r => r.Room.Name == "north");
        // The cast to byte matters: property values are compared as boxed objects, and a boxed int
        // 1 does not equal a boxed byte 1.
        Assert.Equal((fleet.Servers[0].Server.Port, 1, 6, "Valley", (object)(byte)1), (north.Port, north.Room.PlayerCount, north.Room.MaxPlayers, north.Room.Properties["S"], north.Room.Properties["St"]));
    }

    private sealed class RecordingHost : Skirmish.Rooms.Server.IMatchHost
    {
        /// <summary>
        /// The server runs in the background, so calls may arrive on another thread than the one
        /// reading the queue.
        /// </summary>
        public System.Collections.Concurrent.ConcurrentQueue<string> Needed { get; } = new();
        public void RoomNeedsHost(string room) => Needed.Enqueue(room);
        public void RoomClosed(string room) { }
    }

    [Fact]
    public async Task A_room_the_fleet_makes_on_a_hosting_server_gets_the_servers_master_and_no_player_master()
    {
        await using var fleet = await LiveFleet.Start(1);
        var server = fleet.Servers[0].Server;
        var host = new RecordingHost();
        // The host is set before any player searches, so it is in place when the fleet makes the
        // room.
        server.Settings.MatchHost = host;
        var players = Enumerable.Range(0, 3).Select(_ => fleet.NewClient()).ToList();
        int created = 0;
        foreach (var (c, i) in players.Select((c, i) => (c, i)))
        {
            c.CreatedRoom += () => created++;
            Assert.True(c.FindSeat(fleet.Directories, LiveFleet.AppId, LiveFleet.Version, "eu", Deathmatch, EightSeats, $"u{i}", $"p{i}"));
        }
        fleet.Pump(players, () => players.All(c => c.InRoom), "every player in a room");
        string room = Assert.Single(players.Select(c => c.CurrentRoom!.Name).Distinct());
        // One entry for three players: the host is asked for once per room, not once per player.
        Assert.Equal([room], host.Needed);
        // No player is told that it created the room, and none becomes master, although no master
        // has joined yet.
        Assert.Equal(0, created);
        Assert.All(players, c => Assert.False(c.IsMasterClient));

        var master = fleet.NewClient();
        master.ConnectToMaster("127.0.0.1", server.Port, LiveFleet.AppId, LiveFleet.Version, "master", "Server");
        fleet.Pump([master], () => master.IsConnectedAndReady, "the master connects");
        // The key is issued by the same server for this one room, and the master must be connected
        // and ready before using it.
        Assert.True(master.HostRoom(room, server.IssueHostKey(room)!));
        fleet.Pump([master, .. players], () => master.IsMasterClient && players.All(c => c.CurrentRoom!.MasterClientId == master.LocalPlayer!.ActorNumber),
            "the master runs the room");
        // The master has joined and has an actor number, yet the count stays at three, so it takes
        // none of the eight seats.
        Assert.All(players, c => Assert.Equal(3, c.CurrentRoom!.PlayerCount));
        Assert.Equal(3, master.CurrentRoom!.PlayerCount);
    }

    private static async Task Eventually(Func<Task<bool>> condition, string what)
    {
        var started = Stopwatch.StartNew();
        // No client is serviced while this polls, so it suits state that the servers and grains
        // reach by themselves. A condition that needs a client to act belongs in Pump.
        while (!await condition())
        {
            if (started.Elapsed > TimeSpan.FromSeconds(10)) Assert.Fail($"timed out waiting for: {what}");
            await Task.Delay(50);
        }
    }
}
