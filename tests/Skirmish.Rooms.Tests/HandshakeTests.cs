/*
 * Floods a loopback server with one captured connection request, resent from fresh sockets that
 * never answer, and reads the server's counters to see what became of it. One test proves that
 * players still get in and stay in while the flood's handshakes are pending and after they time
 * out; the other that a refused peer learns the cause. Requests must be captured and sent before
 * the pump, which runs until the counters show the expected state.
 */
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Tests;

/// <summary>Connection requests that are never completed cannot fill the server.</summary>
public class HandshakeTests
{
    [Fact]
    public void UnfinishedHandshakesLeaveRoomForPlayersAndAreDroppedQuickly()
    {
        using var f = new RoomFixture(s =>
        {
            s.MaxConnections = 20;
            s.HandshakeTimeoutMs = 1000;
            s.MaxPendingHandshakesPerAddress = 8;
        });
        byte[] request = HandshakeFlood.CaptureRequest(f.Port);
        using var flood = new HandshakeFlood();
        const int Count = 300;
        flood.Send(request, f.Port, Count);
        f.Pump(() => Answered(f) >= Count, "every request answered");

        // the flood still holds its handshakes, and a player gets in all the same
        RoomClient player = f.Connected("player");
        var log = new EventLog(player);
        f.Pump(() => f.Server.Statistics.Connections == 1, "only the player counts");
        Assert.InRange(f.Server.Statistics.Handshaking, 1, 8);
        // At most 8 of the 300 may be pending, so at least 292 must have been refused.
        Assert.True(f.Server.Statistics.Refused >= Count - 8);

        // the unfinished ones go within the timeout (with a poll's slack), the player stays
        f.Pump(() => f.Server.Statistics.Handshaking == 0, "unfinished handshakes dropped", timeoutMs: 1800);
        flood.Send(request, f.Port, Count);
        // Refused keeps adding up over both floods, so the bound is 2 * 292 = 584, which the first
        // 300 requests cannot reach alone.
        f.Pump(() => f.Server.Statistics.Refused >= 2 * (Count - 8), "a second flood answered");
        RoomClient second = f.Connected("second");
        second.CreateRoom("still", new RoomOptions());
        f.Pump(() => second.InRoom, "the server serves");
        Assert.Null(log.Cause);
        Assert.True(player.IsConnectedAndReady);
    }

    /// <summary>
    /// Adds up the three outcomes of a request, because waiting for 300 refusals alone would stall
    /// on the few that are held as pending.
    /// </summary>
    private static long Answered(RoomFixture f) =>
        f.Server.Statistics.Refused + f.Server.Statistics.Handshaking + f.Server.Statistics.Connections;

    [Fact]
    public void AFloodFromOneAddressIsToldWhyWhenItSpeaksTheProtocol()
    {
        using var f = new RoomFixture(s => s.MaxPendingHandshakesPerAddress = 1);
        byte[] request = HandshakeFlood.CaptureRequest(f.Port);
        using var flood = new HandshakeFlood();
        flood.Send(request, f.Port, 1, from: "127.0.0.1");
        f.Pump(() => f.Server.Statistics.Handshaking == 1, "one unfinished handshake from 127.0.0.1");

        using var raw = new RawPeer();
        raw.Connect(f.Port);
        f.Pump(() => { raw.Poll(); return raw.Closed; }, "refused");
        Assert.Equal(DisconnectCause.RateLimited, raw.Cause);
    }
}
