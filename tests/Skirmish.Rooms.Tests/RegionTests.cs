/*
 * Tests how a client gets from a directory server, which holds a list of regions, to a game
 * server. Each RoomFixture runs its own server in the background, and pumping the directory
 * fixture is enough because the client was created by it. The tests cover choosing by ping,
 * choosing by name, regions that don't answer, and staying on the directory itself.
 */
using Skirmish.Rooms.Server;

namespace Skirmish.Rooms.Tests;

public class RegionTests
{
    [Fact]
    public void ClientPingsRegionsPicksTheBestAndCanNameOne()
    {
        using var near = new RoomFixture(s => s.Region = "near");
        using var far = new RoomFixture(s => s.Region = "far");
        // Delays traffic to the far server by 40 ms in each direction, so a ping through it takes
        // at least 80 ms and "near" has to win.
        using var slowLink = new LossyRelay(far.Port, lossPercent: 0, delayMs: 40);
        using var directory = new RoomFixture(s => s.Regions =
        [
            new Region("far", "127.0.0.1", slowLink.Port),
            new Region("near", "127.0.0.1", near.Port),
        ]);

        RoomClient client = directory.NewClient();
        IReadOnlyList<Region>? regions = null;
        client.RegionListReceived += list => regions = list;
        int connects = 0;
        client.ConnectedToMaster += () => connects++;
        Assert.True(client.ConnectToBestRegion("127.0.0.1", directory.Port, RoomFixture.AppId, RoomFixture.Version, "u", "n"));
        directory.Pump(() => client.IsConnectedAndReady, "connected to the best region", 8000);

        Assert.NotNull(regions);
        Assert.All(regions, r => Assert.True(r.WasPinged, $"{r.Code} pinged"));
        Region farRegion = regions.Single(r => r.Code == "far"), nearRegion = regions.Single(r => r.Code == "near");
        Assert.True(farRegion.Ping >= 80, $"far ping {farRegion.Ping} ms covers the 2 × 40 ms link");
        Assert.True(nearRegion.Ping < farRegion.Ping);
        Assert.Equal("near", client.CloudRegion);
        Assert.Equal("near", client.BestRegion!.Code);
        // The stop at the directory must not surface as a connection: ConnectedToMaster is raised
        // once, for the region finally chosen.
        Assert.Equal(1, connects);

        client.Disconnect();
        // Waits for the old connection to end before the same client starts a new one.
        directory.Pump(() => !client.IsConnected, "disconnected");
        // A named region is used even though the pings favoured the other, so this connection goes
        // through the slow relay.
        Assert.True(client.ConnectToRegion("127.0.0.1", directory.Port, RoomFixture.AppId, RoomFixture.Version, "far", "u", "n"));
        directory.Pump(() => client.IsConnectedAndReady, "connected to the named region", 8000);
        Assert.Equal("far", client.CloudRegion);
    }

    [Fact]
    public void UnknownRegionOrSilentRegionsEndWithConnectionFailed()
    {
        using var directory = new RoomFixture(s => s.Regions = [new Region("void", "127.0.0.1", 9)]);
        // The short timeouts let the failed pings and the resulting disconnect fit within Pump's
        // default of 5000 ms.
        RoomClient client = directory.NewClient(new RoomClientOptions { PingTimeoutMs = 500, DisconnectTimeoutMs = 1500 });
        var log = new EventLog(client);
        client.ConnectToBestRegion("127.0.0.1", directory.Port, RoomFixture.AppId, RoomFixture.Version);
        directory.Pump(() => log.Cause is not null, "no region answers");
        Assert.Equal(Protocol.DisconnectCause.ConnectionFailed, log.Cause);
        // The region stays in the list after the failure, marked as not pinged.
        Assert.False(client.Regions.Single().WasPinged);
    }

    [Fact]
    public void DirectoryRefusesRoomOperations()
    {
        using var directory = new RoomFixture(s => s.Regions = [new Region("eu", "127.0.0.1", 5056)]);
        RoomClient client = directory.NewClient();
        var log = new EventLog(client);
        // ConnectToMaster stops at the directory and follows no region, so the listed port 5056
        // plays no part in this test.
        client.ConnectToMaster("127.0.0.1", directory.Port, RoomFixture.AppId, RoomFixture.Version);
        directory.Pump(() => client.IsConnectedAndReady, "connected to the directory");
        client.CreateRoom("r");
        directory.Pump(() => log.Cause is not null, "dropped");
        // The directory answers a room operation by dropping the connection, so the result is read
        // from the disconnect cause and not from Failures.
        Assert.Equal(Protocol.DisconnectCause.ProtocolViolation, log.Cause);
    }
}
