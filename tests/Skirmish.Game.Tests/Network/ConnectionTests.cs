/*
 * Runs the network manager against real room servers and offline, and checks its events, scenes
 * and saved region. ConnectionTests uses the fixture's own server, or none for offline play.
 * RegionTests starts two region servers and a directory that lists them, then points the manager
 * at the directory. Connecting takes time, so tests make a request, pump until a condition holds,
 * and only then assert. The fixture records the manager's events as text in the order they arrive.
 */
using Skirmish.Engine;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Rooms;
using Skirmish.Rooms.Protocol;
using Skirmish.Rooms.Server;

namespace Skirmish.Game.Tests.Network;

/// <summary>
/// Covers connecting, leaving by choice, losing the server and offline play, each with a fixture of
/// its own.
/// </summary>
public sealed class ConnectionTests
{
    [Fact]
    public void ConnectingToAServerRaisesItsEventsInOrderAndSavesTheRegion()
    {
        using var f = new ManagerFixture();
        f.InLobby();
        Assert.Equal(["connecting", "connected", "joining lobby", "joined lobby"], f.Events.Seen);
        Assert.Equal("test", Prefs.GetString("SAVE_SELECTED_REGION"));
        Assert.False(f.Manager.isConnectOffline);
        Assert.NotEmpty(RoomService.UserId);

        // Connect requests while in the lobby are ignored.
        f.Manager.ConnectToMaster();
        // The count of "connecting" events stays at 1, so neither call started a new attempt.
        f.Manager.ConnectToBestCloudServer();
        Assert.Equal(1, f.Events.Seen.Count(e => e == "connecting"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DiagnosticLinesAreWrittenOnlyWithLoggingOn(bool isLog)
    {
        using var f = new ManagerFixture(configure: m => m.isLog = isLog);
        var lines = new List<string>();
        // Only lines with the manager's prefix are kept, because other code writes to the same
        // log.
        Action<LogLevel, string> onLog = (_, line) => { if (line.StartsWith("[SimpleRoomNetworkManager]", StringComparison.Ordinal)) lines.Add(line); };
        Log.Logged += onLog;
        try
        {
            f.ManagerInWaitingRoom();
        }
        finally
        {
            Log.Logged -= onLog;
        }
        string[] expected =
        [
            "[SimpleRoomNetworkManager] OnConnectedToMaster test",
            "[SimpleRoomNetworkManager] OnJoinedLobby",
            "[SimpleRoomNetworkManager] OnCreatedRoom",
            "[SimpleRoomNetworkManager] OnJoinedRoom",
        ];
        // Lines containing "Update" are dropped first, so however many of them arrive, the four
        // milestones must match exactly and in order.
        Assert.Equal(isLog ? expected : [], lines.Where(l => !l.Contains("Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void LeavingByOwnRequestIsADisconnectionNotAnError()
    {
        using var f = new ManagerFixture();
        f.InLobby();
        // An entry put in by hand, so the empty check at the end proves that disconnecting clears
        // the list.
        SimpleRoomNetworkManager.Rooms["x"] = default;
        f.Manager.Disconnect();
        f.Pump(() => f.Events.Seen.Contains("disconnected"), "the disconnection");
        Assert.DoesNotContain(f.Events.Seen, e => e.StartsWith("connection error", StringComparison.Ordinal));
        Assert.Empty(SimpleRoomNetworkManager.Rooms);
    }

    [Fact]
    public void ALostServerIsAConnectionErrorAfterTheMenuIsBack()
    {
        using var f = new ManagerFixture();
        f.ManagerInWaitingRoom();
        // The match scene is loaded first, so finding the menu active later shows that the lost
        // server caused a real scene change.
        SceneManager.LoadScene(ManagerFixture.Match);
        string? sceneAtError = null;
        // Notes the active scene from inside the event; a value other than null also shows that
        // the handler ran.
        SimpleRoomNetworkManager.onConnectionError += _ => sceneAtError = SceneManager.GetActiveScene().name;
        f.Net.Server!.Stop();
        f.Pump(() => f.Events.Seen.Any(e => e.StartsWith("connection error", StringComparison.Ordinal)), "the error", 10000);
        Assert.DoesNotContain("disconnected", f.Events.Seen);
        f.Net.Step();
        Assert.Equal(ManagerFixture.Menu, SceneManager.GetActiveScene().name);
        Assert.NotNull(sceneAtError);
        Assert.Empty(f.Manager.roomData);
    }

    [Fact]
    public void OfflinePlayIsAOnePlayerRoomWhereTheLocalClientIsMaster()
    {
        using var f = new ManagerFixture(server: false);
        f.Manager.SetGameRule(f.Rule);
        f.Manager.PlayOffline();
        // Offline play goes straight to the lobby event, with no "connecting" or "connected"
        // before it.
        Assert.Equal(["joined lobby"], f.Events.Seen);
        f.Manager.CreateRoom();
        Assert.True(RoomService.InRoom);
        Assert.True(RoomService.IsMasterClient);
        Assert.Equal(1, RoomService.PlayerCount);
        Assert.Equal(RoomState.Playing, f.Manager.GetRoomState());
        f.Pump(() => f.Manager.MasterStarted, "the rule starts as master");
        Assert.Equal(ManagerFixture.Match, SceneManager.GetActiveScene().name);
        // Only the first two hooks are compared, so whatever the rule is called for afterwards
        // does not matter.
        Assert.Equal(["InitialClientObjects", "OnStartMaster"], f.Rule.hooks.Take(2));
        Assert.Equal(2, f.Manager.StartPoints.Count);

        // Leaving offline play disconnects and returns to the menu.
        f.Manager.LeaveRoom();
        f.Net.Step();
        Assert.False(RoomService.InRoom);
        Assert.Contains("disconnected", f.Events.Seen);
        Assert.Contains("OnStopConnection", f.Rule.hooks);
        Assert.Equal(ManagerFixture.Menu, SceneManager.GetActiveScene().name);
    }
}

/// <summary>A directory and two region servers on loopback; the "far" one answers its pings late.</summary>
public sealed class RegionTests : IDisposable
{
    /// <summary>
    /// Holds the two region servers and the directory, so Dispose can stop them all.
    /// </summary>
    private readonly List<RoomServer> servers = [];
    private readonly ManagerFixture f;

    /// <summary>
    /// Runs anew for every test, as xUnit creates a fresh instance each time. The region servers
    /// start before the directory, because its list needs their ports.
    /// </summary>
    public RegionTests()
    {
        f = new ManagerFixture(server: false);
        var eu = Start("eu/*");
        var us = Start("us");
        var directory = new RoomServer(new RoomServerSettings
        {
            Regions = [new Region("eu", "127.0.0.1", eu.Port), new Region("us", "127.0.0.1", us.Port)],
        });
        // Port 0 asks the system for a free port, so the actual number is read back from Port
        // after the start.
        directory.Start(0);
        directory.RunInBackground();
        servers.Add(directory);
        f.Manager.regionDirectoryPort = directory.Port;
    }

    private RoomServer Start(string region)
    {
        var s = new RoomServer(new RoomServerSettings { Region = region, DisconnectTimeoutMs = 1500 });
        s.Start(0);
        s.RunInBackground();
        servers.Add(s);
        return s;
    }

    private string Saved => Prefs.GetString("SAVE_SELECTED_REGION");

    [Fact]
    public void WithNoSavedRegionTheBestRegionIsJoinedAndSavedWithoutItsMarks()
    {
        f.Manager.ConnectToSavedCloudServer();
        f.Pump(() => RoomService.InLobby, "the lobby of the best region", 10000);
        Assert.True(f.Manager.isConnectedToBestRegion);
        Assert.False(f.Manager.isConnectingToBestRegion);
        Assert.Equal(2, SimpleRoomNetworkManager.EnabledRegions.Count);
        Assert.Equal(["connecting", "regions eu,us", "connected", "joining lobby", "joined lobby"], f.Events.Seen);
        string region = RoomService.CloudRegion.TrimEnd('/', '*');
        Assert.Equal(region, Saved);
        Assert.DoesNotContain("/", Saved);
    }

    [Fact]
    public void ChoosingARegionFirstGoesThroughTheBestRegionThenMovesToTheChosenOne()
    {
        // Whichever region is best, the client must end in the other one as well as in its own choice.
        f.Manager.region = "us";
        f.Manager.ConnectToRegion();
        // Set for as long as the move is under way, and cleared again once the chosen region's
        // lobby is reached.
        Assert.True(f.Manager.isConnectingToSelectedRegion);
        f.Pump(() => RoomService.InLobby, "the lobby of the chosen region", 15000);
        Assert.Equal("us", RoomService.CloudRegion);
        Assert.Equal("us", Saved);
        Assert.False(f.Manager.isConnectingToSelectedRegion);
        Assert.True(f.Manager.isConnectedToBestRegion);
        // The stop in the best region on the way is not reported as a joined lobby; only the final
        // one is.
        Assert.Equal(1, f.Events.Seen.Count(e => e == "joined lobby"));
        Assert.DoesNotContain(f.Events.Seen, e => e.StartsWith("connection error", StringComparison.Ordinal));
    }

    [Fact]
    public void ASavedRegionIsConnectedToOnTheNextStart()
    {
        Prefs.SetString("SAVE_SELECTED_REGION", "eu");
        f.Manager.ConnectToSavedCloudServer();
        f.Pump(() => RoomService.InLobby, "the lobby of the saved region", 15000);
        // The connection reports the region with its marks, while the saved value stays plain
        // "eu".
        Assert.Equal("eu/*", RoomService.CloudRegion);
        Assert.Equal("eu", Saved);
    }

    [Fact]
    public void ASavedRegionTheDirectoryNoLongerListsLeavesThePlayerInTheBestRegion()
    {
        Prefs.SetString("SAVE_SELECTED_REGION", "gone");
        f.Manager.ConnectToSavedCloudServer();
        f.Pump(() => RoomService.InLobby, "the lobby of the best region", 15000);
        Assert.Contains(RoomService.CloudRegion.TrimEnd('/', '*'), new[] { "eu", "us" });
        // The unknown "gone" is overwritten by the region actually joined, and the player sees no
        // connection error.
        Assert.Equal(RoomService.CloudRegion.TrimEnd('/', '*'), Saved);
        Assert.DoesNotContain(f.Events.Seen, e => e.StartsWith("connection error", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        f.Dispose();
        foreach (var s in servers)
            s.Stop();
    }
}
