/*
 * Runs real clients against a room whose server has small storage limits, set through RoomFixture.
 * Write stores a blob of 1000 bytes as an object, a player property or a room property, and Held
 * counts how many of them a given client sees. Network work moves on as the fixture pumps, so the
 * tests wait with Pump or RoundTrip before they compare. Numbers of kept writes are checked as
 * ranges, because keys and headers also use up budget.
 */
using System.Numerics;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Tests;

/// <summary>What the server keeps for a player and a room is bounded; going past it is refused, and pushing on ends the connection.</summary>
public class BudgetTests
{
    /// <summary>
    /// 1000 bytes against limits of a few KiB: a handful of writes fills a budget.
    /// </summary>
    private static readonly byte[] Blob = new byte[1000];

    public static TheoryData<string> Kinds => new() { "object", "player", "room" };

    /// <summary>
    /// The key matters for properties, where writing the same key again replaces the value. Objects
    /// ignore it, and a further call adds another object.
    /// </summary>
    private static void Write(RoomClient c, string kind, string key)
    {
        switch (kind)
        {
            case "object": c.Instantiate("Crate", Vector3.Zero, Quaternion.Identity, 0, [Blob]); break;
            case "player": c.SetLocalPlayerProperties(new PropertyTable { [key] = Blob }); break;
            default: c.SetRoomProperties(new PropertyTable { [key] = Blob }); break;
        }
    }

    /// <summary>
    /// The count is the view of client c, so passing another member than the writer shows what the
    /// server passed on. The actor number is used for player properties alone.
    /// </summary>
    private static int Held(RoomClient c, string kind, int actor) => kind switch
    {
        "object" => c.LiveObjects.Count,
        "player" => c.CurrentRoom!.GetPlayer(actor)!.CustomProperties.Count,
        _ => c.CurrentRoom!.Properties.Count,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void WritesPastTheBudgetAreRefusedWithAClearCodeAndRoomFreedIsUsableAgain(string kind)
    {
        using var f = new RoomFixture(s =>
        {
            s.MaxPlayerStateBytes = 8 * 1024;
            s.MaxRoomStateBytes = 16 * 1024;
        });
        RoomClient a = f.InNewRoom("a", "budget");
        RoomClient b = f.Joined("b", "budget");
        var logA = new EventLog(a);
        var logB = new EventLog(b);
        var exceeded = new List<OpCode>();
        a.BudgetExceeded += (op, _) => exceeded.Add(op);

        const int Count = 20;
        // 20 writes come to 20,000 bytes, more than either limit. The player limit of 8192 bytes
        // has room for at most 8 blobs and the room limit of 16,384 for at most 16, before
        // overhead.
        for (int i = 0; i < Count; i++) Write(a, kind, $"k{i}");
        f.RoundTrip(a, logB);
        // Counted at b, since the writer's own view may differ until the refusals have been
        // handled; a's view is awaited further down.
        int kept = Held(b, kind, 1);
        f.Pump(() => logA.Failures.Count == Count - kept, "a refusal for each write that was not kept");

        Assert.InRange(kept, 5, 15);
        Assert.All(logA.Failures, x => Assert.Equal(ErrorCode.OverBudget, x.Code));
        Assert.Contains("budget", logA.Failures[0].Message);
        OpCode expectedOp = kind switch { "object" => OpCode.Instantiate, "player" => OpCode.SetPlayerProperties, _ => OpCode.SetRoomProperties };
        Assert.Equal(Enumerable.Repeat(expectedOp, Count - kept), exceeded);
        f.Pump(() => Held(a, kind, 1) == kept, "the writer's view matches what the server kept");
        // Going over by this much brings refusals but doesn't cost the connection.
        Assert.Null(logA.Cause);

        // freeing some of the budget makes room for the next write
        if (kind == "object") a.Destroy(a.LiveObjects.Keys.First());
        else if (kind == "player") a.SetLocalPlayerProperties(new PropertyTable { ["k0"] = null });
        else a.SetRoomProperties(new PropertyTable { ["k0"] = null });
        Write(a, kind, "again");
        f.RoundTrip(a, logB);
        // One item was freed and one of the same size added, so the count is back at kept, with no
        // new refusal.
        Assert.Equal(kept, Held(b, kind, 1));
        Assert.Equal(Count - kept, logA.Failures.Count);
    }

    [Fact]
    public void ASenderThatKeepsPushingPastItsBudgetIsDroppedAndTheRoomCarriesOn()
    {
        // 4096 bytes hold at most four blobs, so nearly all of the 100 writes below are refused,
        // enough to have the sender dropped.
        using var f = new RoomFixture(s => s.MaxPlayerStateBytes = 4 * 1024);
        RoomClient a = f.InNewRoom("a", "push");
        RoomClient b = f.Joined("b", "push");
        var logA = new EventLog(a);
        var logB = new EventLog(b);

        for (int i = 0; i < 100; i++) Write(b, "object", "");
        f.Pump(() => logB.Cause is not null, "b dropped");
        Assert.Equal(DisconnectCause.OverBudget, logB.Cause);
        Assert.Contains("budget", b.DisconnectMessage);
        // The objects of a dropped player leave with it, so the next member sees just the one that
        // a creates afterwards.
        f.Pump(() => a.CurrentRoom!.PlayerCount == 1 && a.LiveObjects.Count == 0, "b and its objects gone");

        RoomClient c = f.Joined("c", "push");
        var logC = new EventLog(c);
        a.Instantiate("Character", Vector3.Zero, Quaternion.Identity);
        f.Pump(() => c.LiveObjects.Count == 1, "the room still works");
        Assert.Null(logA.Cause);
        Assert.Empty(logC.Failures);
    }

    [Fact]
    public void TheRoomBudgetCoversEveryMemberAndALeaverGivesItsShareBack()
    {
        using var f = new RoomFixture(s =>
        {
            // One player's limit is below the room's, but two players together can exceed it: b's
            // ten blobs fit into 12,288 bytes and leave c at most 6384 of the room's 16,384.
            s.MaxPlayerStateBytes = 12 * 1024;
            s.MaxRoomStateBytes = 16 * 1024;
        });
        RoomClient a = f.InNewRoom("a", "shared");
        RoomClient b = f.Joined("b", "shared");
        RoomClient c = f.Joined("c", "shared");
        var logA = new EventLog(a);
        var logC = new EventLog(c);

        for (int i = 0; i < 10; i++) Write(b, "player", $"b{i}");
        f.RoundTrip(b, logA);
        // Actor numbers follow the order of joining: a is 1, b is 2, c is 3.
        Assert.Equal(10, Held(a, "player", 2));

        for (int i = 0; i < 10; i++) Write(c, "player", $"c{i}");
        f.RoundTrip(c, logA);
        int kept = Held(a, "player", 3);
        Assert.InRange(kept, 1, 9);
        f.Pump(() => logC.Failures.Count == 10 - kept, "c's writes past the room's budget refused");
        Assert.All(logC.Failures, x => Assert.Equal(ErrorCode.OverBudget, x.Code));
        // c is still within its own limit, so the message has to name the room as the budget that
        // ran out.
        Assert.Contains("room 'shared'", logC.Failures[0].Message);

        b.LeaveRoom();
        f.Pump(() => a.CurrentRoom!.PlayerCount == 2, "b left");
        // The same ten keys are written again. Those already kept are replaced and the refused
        // ones now fit, so the count ends at 10 and not at kept + 10.
        for (int i = 0; i < 10; i++) Write(c, "player", $"c{i}");
        f.RoundTrip(c, logA);
        Assert.Equal(10, Held(a, "player", 3));
        // No refusals were added after b left, which shows that its share was given back.
        Assert.Equal(10 - kept, logC.Failures.Count);
    }
}
