using System.Numerics;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Tests;

/// <summary>Limits that keep a room joinable and never lose a reliable message quietly.</summary>
public class LimitTests
{
    private static PropertyTable Keys(string prefix, int count)
    {
        var t = new PropertyTable();
        for (int i = 0; i < count; i++) t[$"{prefix}{i}"] = i;
        return t;
    }

    public static TheoryData<string> Tables => new() { "room", "player" };

    [Theory]
    [MemberData(nameof(Tables))]
    public void WritesThatWouldOverfillATableAreRefusedAndTheRoomStaysJoinable(string table)
    {
        using var f = new RoomFixture();
        RoomClient a = f.InNewRoom("a", "full");
        var log = new EventLog(a);
        void Write(PropertyTable t)
        {
            if (table == "room") a.SetRoomProperties(t);
            else a.SetLocalPlayerProperties(t);
        }
        PropertyTable Held() => table == "room" ? a.CurrentRoom!.Properties : a.LocalPlayer!.CustomProperties;

        Write(Keys("x", 700));
        f.Pump(() => Held().Count == 700, "first write");
        Write(Keys("y", 400));
        f.Pump(() => log.Failures.Count > 0, "second write refused");
        Assert.Equal(ErrorCode.InvalidArgument, log.Failures[0].Code);

        // removals and overwrites that end within the limit still go through
        PropertyTable change = Keys("x", 300);
        for (int i = 0; i < 300; i++) change[$"x{i}"] = null;
        foreach (var (key, value) in Keys("z", 600)) change[key] = value;
        Write(change);
        f.Pump(() => Held().Count == 1000, "mixed write within the limit");

        RoomClient b = f.Joined("b", "full");
        Assert.Equal(1000, table == "room" ? b.CurrentRoom!.Properties.Count : b.CurrentRoom!.GetPlayer(1)!.CustomProperties.Count);
    }

    [Fact]
    public void AClientOverTheRateOnReliableMessagesIsDroppedNotQuietlyCut()
    {
        using var f = new RoomFixture(s => s.MaxMessagesPerSecond = 50);
        RoomClient a = f.InNewRoom("a", "rate");
        RoomClient b = f.Joined("b", "rate");
        var logA = new EventLog(a);
        var logB = new EventLog(b);

        const int Count = 130;           // past the burst of twice the rate, short of a second's worth more
        for (int i = 0; i < Count; i++) a.Rpc(999, "RpcSeq", RpcTarget.Others, i);
        a.SendAllOutgoingCommands();
        f.Pump(() => logA.Cause is not null || logB.Calls.Count == Count, "dropped or all delivered");
        // the server relays what it took, then tells the room that a left
        f.Pump(() => logB.Lines.Contains("player-left 1"), "b learns that a is gone");

        Assert.Equal(DisconnectCause.RateLimited, logA.Cause);
        // what did arrive is a gapless prefix: nothing was cut out of the middle
        Assert.Equal(Enumerable.Range(0, logB.Calls.Count), logB.Calls.Select(c => (int)c.Args[0]!));
        Assert.True(logB.Calls.Count < Count);
    }

    [Fact]
    public void StreamsOverTheRateAreDroppedWhileTheSenderStays()
    {
        using var f = new RoomFixture(s => s.MaxMessagesPerSecond = 50);
        RoomClient a = f.InNewRoom("a", "streams");
        RoomClient b = f.Joined("b", "streams");
        var logA = new EventLog(a);
        var logB = new EventLog(b);
        NetObject o = a.Instantiate("Character", Vector3.Zero, Quaternion.Identity)!;
        f.Pump(() => b.LiveObjects.ContainsKey(o.ViewId), "object");

        for (int i = 0; i < 130; i++)     // past the burst, short of a second's worth more
        {
            a.Stream(o.ViewId, i);
            a.SendAllOutgoingCommands();
        }
        a.Rpc(999, "RpcStillThere", RpcTarget.Others);   // right away: the streams spent no reliable budget
        f.Pump(() => logB.Calls.Count == 1, "the sender is still served");
        // and stays: its own next write comes back to it
        a.SetLocalPlayerProperties(new PropertyTable { ["still"] = true });
        f.Pump(() => a.LocalPlayer!.CustomProperties.ContainsKey("still"), "a's write echoed");
        Assert.Null(logA.Cause);
        Assert.InRange(logB.Streams.Count, 1, 129);
    }
}

/// <summary>A long-lived server gives memory back once a crowd has gone.</summary>
public class MemoryTests
{
    [Fact]
    public void WhenTheCrowdHasGoneTheServerCollectsOnceAndSaysSo()
    {
        using var f = new RoomFixture();
        var crowd = Enumerable.Range(0, 40).Select(i => f.InNewRoom($"p{i}", $"room{i}", new RoomOptions())).ToList();
        f.PumpFor(2100);   // the server has seen them all at one of its checks
        Assert.Equal(0, f.Server.Trims);
        foreach (RoomClient c in crowd) c.Disconnect();
        f.Pump(() => f.Server.Trims == 1, "one collection after the crowd left", timeoutMs: 8000);
        Assert.Contains(f.ServerLogLines, l => l.StartsWith("memory given back", StringComparison.Ordinal));
        RoomClient next = f.InNewRoom("next", "after");
        Assert.True(next.InRoom);
        f.PumpFor(2100);
        Assert.Equal(1, f.Server.Trims);
    }
}
