/*
 * Runs the game's manager against a live fleet on loopback and checks the lobby list, joins and
 * matchmaking across two room servers. InitializeAsync brings up the silo, then the room servers
 * with their fleet members, then the directory behind its front door, and last the ManagerFixture,
 * because the later parts use ports and clients of the earlier ones. The tests make plain clients
 * beside the manager and wait through Pump, which services both sides until a condition holds.
 * DisposeAsync goes the other way, from the game and its clients down to the silo.
 */
using Skirmish.TestPorts;
using System.Net;
using System.Net.Sockets;
using Skirmish.Fleet;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;
using Skirmish.Rooms.Server;

namespace Skirmish.Game.Tests.Network;

/// <summary>
/// The game's manager through a fleet's directory: an embedded silo behind a directory on loopback, and
/// two room servers of region "eu" that joined it.
/// </summary>
public sealed class FleetLobbyTests : IAsyncLifetime
{
    /// <summary>
    /// The intervals are fractions of a second so that changes show well within the 10 s that Pump
    /// waits. DropAfter is 25 times ReportInterval (5 s against 200 ms).
    /// </summary>
    private static readonly FleetOptions Quick = new()
    {
        DropAfter = TimeSpan.FromSeconds(5),
        SweepInterval = TimeSpan.FromMilliseconds(200),
        ServerListAge = TimeSpan.FromMilliseconds(100),
        ReportInterval = TimeSpan.FromMilliseconds(200),
    };

    /// <summary>
    /// xUnit awaits InitializeAsync before it runs the test body, so the fields marked null! are
    /// set by the time a test reads them.
    /// </summary>
    private FleetHost silo = null!;
    private FleetFrontDoor door = null!;
    private RoomServer directory = null!;
    /// <summary>
    /// The position in this list is the index that RoomOn takes: 0 is eu-a and 1 is eu-b.
    /// </summary>
    private readonly List<(RoomServer Server, FleetMember Member, FleetHost Client)> servers = [];
    private readonly List<RoomClient> plain = [];
    private ManagerFixture f = null!;

    // The test's world is made here: a world first made inside InitializeAsync would end with that
    // async call; one made before it is the one the fixture's reset replaces for the whole test.
    public FleetLobbyTests() => Skirmish.Engine.World.Reset();

    public async Task InitializeAsync()
    {
        // The gateway port is chosen ahead of the silo because the fleet clients below must be
        // given the same number.
        int gateway = FreePorts.Tcp();
        silo = await FleetHost.StartSilo(new FleetCluster { SiloPort = FreePorts.Tcp(), GatewayPort = gateway, Options = Quick });
        foreach (string id in new[] { "eu-a", "eu-b" })
        {
            var server = new RoomServer(new RoomServerSettings { Region = "eu" });
            // Port 0 lets the system pick a free port. The server must be started before the
            // member is built, since server.Port goes into its ServerAddress.
            server.Start(0);
            var client = await FleetHost.StartClient(null, [new IPEndPoint(IPAddress.Loopback, gateway)], TimeSpan.FromSeconds(20));
            var member = new FleetMember(client.Client, server, new ServerAddress(id, "eu", "127.0.0.1", server.Port, 100), Quick);
            // The member is set and started before RunInBackground, so the server's loop begins
            // with its fleet membership in place.
            server.Settings.Fleet = member;
            await member.Start();
            server.RunInBackground();
            servers.Add((server, member, client));
        }
        door = new FleetFrontDoor(silo.Grains);
        await door.Start(TimeSpan.FromMilliseconds(100));
        directory = new RoomServer(new RoomServerSettings { FrontDoor = door });
        directory.Start(0);
        directory.RunInBackground();
        // With server: false the fixture has no room server of its own and masterPort stays 0, so
        // the manager finds its servers through the directory port set here.
        f = new ManagerFixture(server: false, m =>
        {
            m.regionDirectoryAddress = "127.0.0.1";
            m.regionDirectoryPort = directory.Port;
            m.fleetRoomsInterval = 0.2f;
        });
    }

    public async Task DisposeAsync()
    {
        f.Dispose();
        foreach (var c in plain)
            c.Dispose();
        directory.Stop();
        foreach (var (server, member, client) in servers)
        {
            await member.DisposeAsync();
            // Cleared once the member is disposed and before the server stops, so that the
            // stopping server does not hold a disposed member.
            server.Settings.Fleet = null;
            server.Stop();
            await client.DisposeAsync();
        }
        // The door goes after the directory that uses it, and the silo last, because the door and
        // the fleet clients work through it.
        await door.DisposeAsync();
        await silo.DisposeAsync();
    }

    /// <summary>
    /// Adding the client to the list is what gets it serviced by Pump and disposed at the end.
    /// </summary>
    private RoomClient Plain()
    {
        var c = new RoomClient(new RoomClientOptions { DisconnectTimeoutMs = 2000 }) { SendRate = 0 };
        plain.Add(c);
        return c;
    }

    /// <summary>
    /// Services the plain clients inside the condition, so one round moves them and the manager
    /// together, and the condition sees what that round brought. Waiting with f.Pump alone would
    /// leave these clients unserviced.
    /// </summary>
    private void Pump(Func<bool> condition, string what, int timeoutMs = 10_000) =>
        f.Pump(() =>
        {
            foreach (var c in plain)
                c.Service();
            return condition();
        }, what, timeoutMs);

    /// <summary>A plain client's listed room (with the manager's lobby keys) on the server at <paramref name="index"/>.</summary>
    private RoomClient RoomOn(int index, string room)
    {
        var c = Plain();
        // Connects straight to the server's own port and not through the directory, which fixes
        // the server the room is made on.
        Assert.True(c.ConnectToMaster("127.0.0.1", servers[index].Server.Port, RoomServerSettings.DefaultAppId, RoomServerSettings.DefaultVersion, "", "host" + index));
        Pump(() => c.IsConnectedAndReady, $"a host reaches server {index}");
        Assert.True(c.CreateRoom(room, new RoomOptions
        {
            PublishUserId = true,
            LobbyProperties = [.. f.Manager.GetCustomRoomPropertiesForLobby()],
            CustomProperties = new PropertyTable
            {
                [SimpleRoomNetworkManager.CUSTOM_ROOM_ROOM_NAME] = "Room " + room,
                [SimpleRoomNetworkManager.CUSTOM_ROOM_MATCH_MAKE] = false,
                [SimpleRoomNetworkManager.CUSTOM_ROOM_STATE] = (byte)0,
            },
        }));
        Pump(() => c.InRoom, $"{room} is made on server {index}");
        return c;
    }

    private void ManagerInRegionLobby()
    {
        f.Manager.ConnectToBestCloudServer();
        Pump(() => RoomService.InLobby, "the manager reaches a region's lobby");
        // Seen is searched for an equal element, so two servers of one region must give the single
        // code "eu", not "eu,eu".
        Assert.Contains("regions eu", f.Events.Seen);
        Pump(() => f.Manager.IsThroughFleet, "the directory answers as a fleet's");
    }

    [Fact]
    public void TheLobbyListsTheRegionsRoomsOfBothServersAndJoinsOneOnTheOtherServer()
    {
        RoomOn(0, "alpha");
        RoomOn(1, "beta");
        ManagerInRegionLobby();
        // Read while still in the lobby, because ServerPort is that of another server after the
        // join below.
        int lobbyPort = RoomService.ServerPort;
        Pump(() => SimpleRoomNetworkManager.Rooms.ContainsKey("alpha") && SimpleRoomNetworkManager.Rooms.ContainsKey("beta"), "both servers' rooms are listed");
        Assert.Equal("Room beta", SimpleRoomNetworkManager.Rooms["beta"].roomName);

        // The manager's lobby may be on either server. If it is on servers[0], where alpha was
        // made, the room elsewhere is beta; otherwise it is alpha.
        string other = servers[0].Server.Port == lobbyPort ? "beta" : "alpha";
        var listed = SimpleRoomNetworkManager.Rooms[other];
        Assert.True(listed.IsElsewhere);
        Assert.False(SimpleRoomNetworkManager.Rooms[other == "beta" ? "alpha" : "beta"].IsElsewhere);

        f.Manager.JoinRoom(other);
        Pump(() => RoomService.InRoom, $"the manager joins {other} on the other server");
        Assert.Equal(other, RoomService.CurrentRoom!.Name);
        Assert.Equal(listed.serverPort, RoomService.ServerPort);
        // The two players are the plain host and the manager.
        Assert.Equal(2, RoomService.PlayerCount);
        Assert.Contains("joined room", f.Events.Seen);
        // The change of server must stay hidden from the game: no error or disconnect event may
        // have come since the fixture was made.
        Assert.DoesNotContain(f.Events.Seen, e => e.StartsWith("connection error", StringComparison.Ordinal) || e == "disconnected");
    }

    [Fact]
    public void MatchmakingThroughTheFleetTakesTheSeatItGaveWhicheverServerItIsOn()
    {
        ManagerInRegionLobby();
        var first = Plain();
        var search = new PropertyTable { [SimpleRoomNetworkManager.CUSTOM_ROOM_MATCH_MAKE] = true };
        // The first searcher asks the directory's port, not a room server, and uses the manager's
        // own player limit. Its seat may be on either server.
        Assert.True(first.FindSeat([("127.0.0.1", directory.Port)], RoomServerSettings.DefaultAppId, RoomServerSettings.DefaultVersion, "eu",
            search, new RoomOptions { MaxPlayers = f.Manager.maxConnections, PublishUserId = true }, "", "first"));
        Pump(() => first.InRoom, "a first searcher is seated");

        // First and the manager make two players, below the 3 asked for, so the asserts expect the
        // search to be still running once the manager is seated.
        f.Manager.matchMakingConnections = 3;
        f.Manager.StartMatchMaking();
        Pump(() => RoomService.InRoom, "the manager is seated");
        Assert.Equal(first.CurrentRoom!.Name, RoomService.CurrentRoom!.Name);
        Assert.Equal(first.ServerPort, RoomService.ServerPort);
        Assert.True(f.Manager.isMatchMaking);
        Assert.True(f.Manager.isFleetMatchMaking);
        Assert.Contains("matchmaking started", f.Events.Seen);
        Assert.DoesNotContain(f.Events.Seen, e => e is "disconnected" or "matchmaking stopped" || e.StartsWith("connection error", StringComparison.Ordinal));

        // stopping leaves the room for the seat server's lobby, which lists the region again
        f.Manager.StopMatchMaking();
        // Waiting for an empty list too makes sure that gamma, made next, comes from a later
        // listing.
        Pump(() => RoomService.InLobby && SimpleRoomNetworkManager.Rooms.Count == 0 && !f.Manager.isMatchMaking, "the manager is back in a lobby");
        RoomOn(0, "gamma");
        Pump(() => SimpleRoomNetworkManager.Rooms.ContainsKey("gamma"), "a new room of the region is listed");
    }

}
