/*
 * Starts a room server inside the test process and has a real client join a room on it over
 * loopback. LanRoomHost keeps one running host in a static: Start creates or returns it, and
 * StopCurrent clears it and disconnects the client. The address cases need no host.
 */
using System.Net;
using System.Net.Sockets;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Rooms.Server;

namespace Skirmish.Game.Tests.Network.Screens;

public sealed class LanRoomHostTests
{
    [Fact]
    public void AHostedGameTakesTheNextPortWhenOneIsBusyAndThePlayersGameReachesIt()
    {
        // Port 0 lets the system pick a free port, and the open socket keeps it occupied until the
        // test ends, so Start has to move past it.
        using var busy = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        int taken = ((IPEndPoint)busy.Client.LocalEndPoint!).Port;
        using var f = new ManagerFixture(server: false);
        var host = LanRoomHost.Start(taken, RoomServerSettings.DefaultAppId, RoomServerSettings.DefaultVersion, bind: "127.0.0.1");
        try
        {
            Assert.Same(host, LanRoomHost.Current);
            Assert.Same(host, LanRoomHost.Start(taken, RoomServerSettings.DefaultAppId, RoomServerSettings.DefaultVersion, bind: "127.0.0.1"));
            // The requested port counts as the first try, so the last candidate is taken +
            // PortsTried - 1.
            Assert.InRange(host.Port, taken + 1, taken + LanRoomHost.PortsTried - 1);
            Assert.EndsWith(":" + host.Port, host.Endpoint);
            f.Manager.masterAddress = "127.0.0.1";
            f.Manager.masterPort = host.Port;
            f.InLobby();
            f.Manager.CreateWaitingRoom();
            f.Pump(() => RoomService.InRoom, "the player is in a room of its own game's server");
        }
        finally
        {
            // Runs even when an assertion fails, since a host left in the static would be handed
            // to the next caller of Start.
            LanRoomHost.StopCurrent();
        }
        Assert.Null(LanRoomHost.Current);
        f.Pump(() => !RoomService.IsConnected, "stopping the host ends the connection");
        Assert.Contains("connection error ServerShutdown", f.Events.Seen);
    }

    [Theory]
    [InlineData("192.168.1.20", true)]
    [InlineData("10.0.0.7", true)]
    [InlineData("172.16.4.1", true)]
    [InlineData("172.32.0.1", false)]
    [InlineData("8.8.8.8", false)]
    public void PrivateNetworkAddressesAreListedFirst(string address, bool isPrivate) =>
        Assert.Equal(isPrivate, LanRoomHost.IsPrivate(IPAddress.Parse(address)));
}
