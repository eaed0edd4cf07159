using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Tests;

/// <summary>What waits for a receiver is bounded: whoever causes a backlog is dropped with a cause, and a flooder stays out for a while.</summary>
[Collection(WallClock.Name)]
public class BacklogTests
{
    private const int Bound = 256 * 1024;

    private static RoomFixture Fixture(int keepOutSeconds = 30) => new(s =>
    {
        s.MaxQueuedBytesPerReceiver = Bound;
        s.MaxQueuedBytesPerRoom = 4 * Bound;
        s.MaxFloodBytesPerSecond = 256 * 1024;
        s.KeepOutSeconds = keepOutSeconds;
    });

    /// <summary>A member whose client reads the network only every <paramref name="everyMs"/>: it acknowledges little and takes little.</summary>
    private static RoomClient SlowMember(RoomFixture f, string room)
    {
        var slow = new RoomClient(new RoomClientOptions { ManualNetworkUpdate = true, DisconnectTimeoutMs = 5000 }) { SendRate = 0 };
        Assert.True(slow.ConnectToMaster("127.0.0.1", f.Port, RoomFixture.AppId, RoomFixture.Version, "user-slow", "slow"));
        Pump(f, slow, () => slow.IsConnectedAndReady, "slow connects");
        slow.JoinRoom(room);
        Pump(f, slow, () => slow.InRoom, "slow joins");
        return slow;
    }

    private static void Pump(RoomFixture f, RoomClient extra, Func<bool> condition, string what) =>
        f.Pump(() => { extra.Service(); return condition(); }, what);

    /// <summary>Sends calls of <paramref name="bytes"/> each at about <paramref name="perSecond"/>, servicing the slow member every <paramref name="slowEveryMs"/>.</summary>
    private static void SendUntil(RoomFixture f, RoomClient from, RoomClient slow, int bytes, int perSecond, int slowEveryMs, Func<bool> done, string what)
    {
        var blob = new byte[bytes];
        var deadline = DateTime.UtcNow.AddSeconds(8);
        DateTime nextSlow = DateTime.UtcNow, nextSend = DateTime.UtcNow;
        while (!done())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"timed out waiting until: {what}");
            if (DateTime.UtcNow >= nextSend && from.IsConnectedAndReady)
            {
                from.Rpc(999, "RpcBlob", RpcTarget.Others, blob);
                from.SendAllOutgoingCommands();
                nextSend = DateTime.UtcNow.AddMilliseconds(1000.0 / perSecond);
            }
            if (DateTime.UtcNow >= nextSlow)
            {
                slow.Service();
                nextSlow = DateTime.UtcNow.AddMilliseconds(slowEveryMs);
            }
            f.PumpFor(1);
        }
    }

    [Fact]
    public void AFlooderIsDroppedWithItsCauseAndKeptOutWhileTheOthersStay()
    {
        using var f = Fixture(keepOutSeconds: 2);
        RoomClient master = f.InNewRoom("master", "r");
        RoomClient flooder = f.Joined("flooder", "r");
        var flooderLog = new EventLog(flooder);
        using RoomClient slow = SlowMember(f, "r");
        var masterLog = new EventLog(master);

        SendUntil(f, flooder, slow, bytes: 16 * 1024, perSecond: 300, slowEveryMs: 300, () => flooderLog.Cause is not null, "the flooder is dropped");
        Assert.Equal(DisconnectCause.Flooding, flooderLog.Cause);
        Assert.Contains("KiB/s", flooder.DisconnectMessage);
        Assert.Contains(f.ServerLogLines, l => l.Contains("dropping") && l.Contains("Flooding"));
        Pump(f, slow, () => masterLog.Lines.Contains("player-left 2"), "the room hears the flooder left");

        // the flooder's address is refused for a while (the slow member is excused what it left behind, so it stays)
        Assert.True(flooder.ConnectToMaster("127.0.0.1", f.Port, RoomFixture.AppId, RoomFixture.Version, "user-flooder", "flooder"));
        Pump(f, slow, () => !flooder.IsConnected, "the flooder is refused");
        Assert.Equal(DisconnectCause.Flooding, flooderLog.Cause);
        Assert.Contains("try again in", flooder.DisconnectMessage);
        Assert.True(master.InRoom);
        Assert.True(slow.InRoom);

        // once the time is up it may come back
        Thread.Sleep(2100);
        Assert.True(flooder.ConnectToMaster("127.0.0.1", f.Port, RoomFixture.AppId, RoomFixture.Version, "user-flooder", "flooder"));
        Pump(f, slow, () => flooder.IsConnectedAndReady, "the flooder is let back in");
    }

    [Fact]
    public void AReceiverThatCannotKeepUpWithModestTrafficIsDroppedAndTheSenderStays()
    {
        using var f = Fixture();
        RoomClient sender = f.InNewRoom("sender", "r");
        RoomClient other = f.Joined("other", "r");
        var senderLog = new EventLog(sender);
        var otherLog = new EventLog(other);
        using RoomClient slow = SlowMember(f, "r");
        var slowLog = new EventLog(slow);

        // 8 KiB × 20 a second is below the flood rate, but more than a member that reads twice a second takes
        SendUntil(f, sender, slow, bytes: 8 * 1024, perSecond: 20, slowEveryMs: 700, () => otherLog.Lines.Contains("player-left 3"), "the slow member is dropped");
        Assert.Contains(f.ServerLogLines, l => l.Contains("dropping") && l.Contains("TooSlow"));
        Pump(f, slow, () => slowLog.Cause is not null, "the slow member hears why");
        Assert.Equal(DisconnectCause.TooSlow, slowLog.Cause);
        Assert.Null(senderLog.Cause);
        Assert.True(sender.InRoom && other.InRoom);
    }
}
