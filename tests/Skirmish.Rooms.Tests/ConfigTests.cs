/*
 * Follows the server's published key and value settings from server to client, first through
 * running servers and then in the bytes of the welcome message. The fixture tests show that a
 * client takes them from a directory or from a room server. The codec test shows that the list is
 * an optional tail of the welcome, and that a damaged tail is refused.
 */
using Skirmish.Rooms.Protocol;
using Skirmish.Rooms.Server;

namespace Skirmish.Rooms.Tests;

public class ConfigTests
{
    [Fact]
    public void DirectoryConfigReachesTheClientAndARegionWithoutOneKeepsIt()
    {
        // This server publishes no settings. The client is welcomed by the directory first and the
        // region second, so the region's welcome must neither clear what the directory sent nor
        // raise ServerConfigChanged again; hence the count of exactly 1 below.
        using var region = new RoomFixture(s => s.Region = "eu");
        using var directory = new RoomFixture(s =>
        {
            s.Regions = [new Region("eu", "127.0.0.1", region.Port)];
            s.Config = new() { ["Version"] = "12", ["motd"] = "héllo" };
        });
        RoomClient client = directory.NewClient();
        int changes = 0;
        client.ServerConfigChanged += () => changes++;
        Assert.Empty(client.ServerConfig);
        Assert.True(client.ConnectToBestRegion("127.0.0.1", directory.Port, RoomFixture.AppId, RoomFixture.Version, "u", "n"));
        directory.Pump(() => client.IsConnectedAndReady, "connected to the region", 8000);
        Assert.Equal("12", client.ServerConfig["Version"]);
        Assert.Equal("héllo", client.ServerConfig["motd"]);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void RoomServerPublishesItsOwn()
    {
        using var server = new RoomFixture(s => s.Config = new() { ["Version"] = "3" });
        RoomClient client = server.Connected("n");
        Assert.Equal("3", client.ServerConfig["Version"]);
    }

    [Fact]
    public void WelcomeWithoutConfigStillReadsAndAConfigRoundTrips()
    {
        var plain = new WireWriter();
        LobbyMessages.WriteWelcome(plain, new LobbyMessages.Welcome("eu", "u1", new LobbyStatistics(1, 2, 3)));
        var r = new WireReader(plain.ToArray());
        // ReadWelcome expects the leading event code to have been consumed already.
        r.ReadByte();
        var read = LobbyMessages.ReadWelcome(ref r);
        Assert.Equal(("eu", "u1", null), (read.Region, read.UserId, read.Config));

        var with = new WireWriter();
        LobbyMessages.WriteWelcome(with, new LobbyMessages.Welcome("eu", "u1", new LobbyStatistics(1, 2, 3), new Dictionary<string, string> { ["Version"] = "7" }));
        byte[] bytes = with.ToArray();
        r = new WireReader(bytes);
        r.ReadByte();
        Assert.Equal("7", LobbyMessages.ReadWelcome(ref r).Config!["Version"]);

        // A cut list or a count past the limit is refused.
        Assert.Throws<ProtocolException>(() =>
        {
            var cut = new WireReader(bytes.AsSpan(0, bytes.Length - 1));
            cut.ReadByte();
            LobbyMessages.ReadWelcome(ref cut);
        });
        var many = new WireWriter();
        LobbyMessages.WriteWelcome(many, new LobbyMessages.Welcome("eu", "u1", new LobbyStatistics(1, 2, 3)));
        // A welcome written without settings ends right after its statistics, so a count appended
        // here sits exactly where the reader looks for the list. It is one more than the limit
        // allows.
        many.WriteUShort(LobbyMessages.MaxConfigEntries + 1);
        Assert.Throws<ProtocolException>(() =>
        {
            var over = new WireReader(many.ToArray());
            over.ReadByte();
            LobbyMessages.ReadWelcome(ref over);
        });
    }
}
