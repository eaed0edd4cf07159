/*
 * Checks what the player is told, and where the player ends up, when connecting, joining or
 * staying in a room fails. The theories cover the message texts and the reading of the server
 * settings as plain functions. The remaining tests run a manager against ManagerFixture, with
 * UINetworkLoading tracking the wait and UINetworkClientError keeping the last message. Network
 * answers arrive over several steps, so those tests pump until a condition holds before they
 * assert.
 */
using System.Net;
using System.Net.Sockets;
using Skirmish.Engine;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Rooms.Protocol;
using Skirmish.Game.Network.Screens;

namespace Skirmish.Game.Tests.Network.Screens;

public sealed class NetworkFailureTests
{
    /// <summary>
    /// The same Timeout reads differently by wasConnected: before a connection the server "could
    /// not be reached", afterwards the connection "was lost".
    /// </summary>
    [Theory]
    [InlineData(DisconnectReason.ConnectionFailed, false, "could not be reached")]
    [InlineData(DisconnectReason.Timeout, false, "could not be reached")]
    [InlineData(DisconnectReason.Timeout, true, "connection to the server was lost")]
    [InlineData(DisconnectReason.VersionMismatch, false, "version")]
    [InlineData(DisconnectReason.ServerFull, true, "full")]
    [InlineData(DisconnectReason.ServerShutdown, true, "shut down")]
    public void EveryLostConnectionHasAPlainMessage(DisconnectReason cause, bool wasConnected, string says) =>
        Assert.Contains(says, UINetworkClientError.ConnectionMessage(cause, wasConnected));

    /// <summary>
    /// RoomFull and RoomNotFound show the client's own wording. OperationFailed passes on the
    /// server's text, and falls back to a general sentence when that text is empty.
    /// </summary>
    [Theory]
    [InlineData(RoomErrors.RoomFull, "Room is full.", "That room is full.")]
    [InlineData(RoomErrors.WrongPassword, "Wrong password.", "Wrong password.")]
    [InlineData(RoomErrors.RoomNotFound, "", "That room is no longer there.")]
    [InlineData(RoomErrors.OperationFailed, "The server is busy.", "The server is busy.")]
    [InlineData(RoomErrors.OperationFailed, "", "The server refused that.")]
    public void ARefusedRoomSaysWhy(short code, string serverMessage, string shown) =>
        Assert.Equal(shown, UINetworkClientError.RoomMessage(code, serverMessage));

    /// <summary>
    /// A configured server wins over a directory, so with both set the directory host is read but
    /// not used for connecting. An entry without a readable port, such as "dir.example:x", counts
    /// as not configured and leaves the defaults.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "localhost", false)]
    [InlineData("10.0.0.2:5056", null, "10.0.0.2", "localhost", false)]
    [InlineData(null, "dir.example:5055", null, "dir.example", true)]
    [InlineData("10.0.0.2:5056", "dir.example:5055", "10.0.0.2", "dir.example", false)]
    [InlineData("no port", "dir.example:x", null, "localhost", false)]
    public void TheOnlineEntryConnectsToTheConfiguredServerOrDirectory(string? server, string? directory, string? host, string directoryHost, bool viaDirectory)
    {
        // The lookup is passed in as a function, so the case does not depend on variables set on
        // the machine or change them for other tests.
        var settings = OnlinePlaySettings.FromEnvironment(name =>
            name == OnlinePlaySettings.ServerVariable ? server : name == OnlinePlaySettings.DirectoryVariable ? directory : null);
        Assert.Equal((host, directoryHost, viaDirectory), (settings.ServerHost, settings.DirectoryHost, settings.ConnectToDirectory));
    }

    private static int DeadPort()
    {
        // A port that was free a moment ago: nothing answers there.
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // The probe is disposed on return, which frees the port; the number alone is handed back.
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    [Fact]
    public void AConnectionThatNeverAnswersIsGivenUpAtTheTimeLimitAndSaidSo()
    {
        int port = DeadPort();
        using var f = new ManagerFixture(configure: m => m.masterPort = port);
        var waiting = new GameObject("waiting");
        var loading = TestGame.Make<UINetworkLoading>(l =>
        {
            l.connectingObject = new GameObject("connecting");
            l.connectingObject.SetActive(false);
            l.waitingRoot = waiting;
            // The steps below add up to 1 s, still within the limit, and then 3.1 s, just past it.
            l.timeout = 3f;
        });
        var errors = TestGame.Make<UINetworkClientError>();
        string? timedOut = null;
        loading.onTimeout.AddListener(m => timedOut = m);
        f.Manager.ConnectToMaster();
        Assert.True(loading.IsWaiting && waiting.activeSelf);
        f.Net.Host.Step(1f);
        Assert.Null(timedOut);
        f.Net.Host.Step(2.1f);
        f.Net.Step();
        Assert.NotNull(timedOut);
        Assert.False(loading.IsWaiting || waiting.activeSelf);
        Assert.Equal(loading.messageTimeout, errors.LastMessage);
        // Giving up must also end the attempt itself, or a late answer could still connect a
        // player who was told it failed.
        f.Pump(() => !RoomService.IsConnected, "the attempt is closed");
    }

    [Fact]
    public void ACancelledJoinLeavesTheRoomWhenTheAnswerComes()
    {
        using var f = new ManagerFixture();
        var loading = TestGame.Make<UINetworkLoading>(l =>
        {
            l.joiningRoomObject = new GameObject("joining");
            l.joiningRoomObject.SetActive(false);
        });
        f.InLobby();
        f.PlainCreates("ann", "anns", new Rooms.Protocol.PropertyTable { [SimpleRoomNetworkManager.CUSTOM_ROOM_STATE] = (byte)0 });
        int joined = 0;
        loading.onJoinedRoom.AddListener(() => joined++);
        f.Manager.JoinRoom("anns");
        Assert.True(loading.IsWaiting);
        // The join request is already on its way, so cancelling cannot call it back. The wait ends
        // at once, and the room has to be left when the answer arrives.
        loading.OnClickCancel();
        Assert.False(loading.IsWaiting);
        // Being in the room may last too short a time for the pump to see, so the recorded event
        // counts as the answer too.
        f.Pump(() => RoomService.InRoom || f.Events.Seen.Contains("joined room"), "the join is answered");
        f.Pump(() => !RoomService.InRoom && RoomService.InLobby, "back in the lobby");
        // A cancelled join must not tell the loading screen's listeners that a room was entered,
        // although the server did let the player in.
        Assert.Equal(0, joined);
    }

    [Fact]
    public void A_player_the_host_removes_is_back_in_the_lobby_and_told_why()
    {
        using var f = new ManagerFixture();
        var errors = TestGame.Make<UINetworkClientError>();
        f.InLobby();
        var host = f.PlainCreates("host", "strict", new Rooms.Protocol.PropertyTable { [SimpleRoomNetworkManager.CUSTOM_ROOM_STATE] = (byte)0 });
        f.Manager.JoinRoom("strict");
        f.Pump(() => RoomService.InRoom, "the manager joins");
        // The host is a separate plain client, while RoomService is the manager's side, so
        // LocalActorNumber names the player being removed.
        host.RemovePlayer(RoomService.LocalActorNumber, "Removed by the host: 20 refused claims, the last: fire rate.");
        // Sends the queued removal now, because the pump that follows waits on its effect.
        host.SendAllOutgoingCommands();
        f.Pump(() => !RoomService.InRoom && RoomService.InLobby, "back in the lobby");
        Assert.Equal("Removed by the host: 20 refused claims, the last: fire rate.", errors.LastMessage);
    }
}
