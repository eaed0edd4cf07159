/*
 * Checks networked objects, remote calls, streams, scene loading and the paused message queue,
 * with several clients in a room on one fixture server. Actions are queued on a client, and Pump
 * runs until their effects show in an EventLog or in a client's LiveObjects. To prove that
 * something did not arrive, a test sends a later marker from the same client, or uses RoundTrip
 * for that, and checks the log once the marker is in.
 */
using System.Numerics;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Tests;

/// <summary>
/// Hard-coded numbers follow from join order: the first client in a room is actor 1 and its master,
/// the next is actor 2. The first object of actor 1 has view id 1001 and the first of actor 2 has
/// 2001. Adding a client or an object earlier in a test shifts them.
/// </summary>
public class ObjectTests
{
    [Fact]
    public void ObjectsReachEveryoneLateJoinersGetThemAndLeaversTakeTheirsAlong()
    {
        using var f = new RoomFixture();
        RoomClient a = f.InNewRoom("a", "objs");
        RoomClient b = f.Joined("b", "objs");
        var logB = new EventLog(b);
        var logA = new EventLog(a);

        NetObject character = a.Instantiate("Character", new Vector3(1, 2, 3), Quaternion.Identity, 0, ["loadout", 7])!;
        NetObject second = a.Instantiate("Character", Vector3.Zero, Quaternion.Identity)!;
        NetObject pickup = a.InstantiateRoomObject("Pickup", Vector3.One, Quaternion.Identity)!;
        NetObject bObject = b.Instantiate("Bullet", Vector3.Zero, Quaternion.Identity)!;
        // The ids are known before any pumping, so each client numbers its own objects: actor
        // times 1000 plus a running count, giving 1001 and 1002 for a and 2001 for b.
        Assert.Equal((1001, 1002, 2001), (character.ViewId, second.ViewId, bObject.ViewId));
        Assert.True(pickup.IsRoomObject);
        Assert.True(pickup.ViewId >= RoomClient.FirstRoomViewId);
        Assert.Contains("object 1001", logA.Lines);          // raised at once for the creator

        // Four objects: two characters, the pickup and b's bullet.
        f.Pump(() => b.LiveObjects.Count == 4 && a.LiveObjects.Count == 4, "objects everywhere");
        Assert.Equal(["loadout", 7], b.LiveObjects[1001].Data);
        Assert.Equal(1, b.LiveObjects[1001].Owner);
        Assert.Equal(new Vector3(1, 2, 3), b.LiveObjects[1001].Position);

        a.Destroy(second);
        f.Pump(() => !b.LiveObjects.ContainsKey(1002), "destroy for everyone");

        RoomClient late = f.Joined("late", "objs");
        // The late joiner gets three, since 1002 was destroyed before it came and must not be
        // replayed.
        f.Pump(() => late.LiveObjects.Count == 3, "late joiner replay");
        Assert.Equal(new[] { 1001, 2001, pickup.ViewId }, late.LiveObjects.Keys.Order());

        // Only objects owned by a go with it. The pickup belongs to the room and outlives its
        // creator, while b takes over as master.
        a.LeaveRoom();
        f.Pump(() => !late.LiveObjects.ContainsKey(1001) && b.IsMasterClient, "leaver's objects gone");
        Assert.Contains(pickup.ViewId, late.LiveObjects.Keys);
        Assert.Contains("destroyed 1001", logB.Lines);

        // the new master keeps numbering room objects past the ones it has seen
        NetObject next = b.InstantiateRoomObject("Pickup", Vector3.One, Quaternion.Identity)!;
        Assert.Equal(pickup.ViewId + 1, next.ViewId);
        f.Pump(() => late.LiveObjects.ContainsKey(next.ViewId), "new master's room object");
    }

    [Fact]
    public void ServerRefusesForeignViewIdsAndForeignDestroys()
    {
        using var f = new RoomFixture();
        RoomClient a = f.InNewRoom("a", "ids");
        RoomClient b = f.Joined("b", "ids");
        var logA = new EventLog(a);
        var logB = new EventLog(b);
        a.Instantiate("Character", Vector3.Zero, Quaternion.Identity);
        f.Pump(() => b.LiveObjects.ContainsKey(1001), "a's object");

        b.Destroy(1001);          // b's local view drops it, but the server refuses
        f.Pump(() => logB.Failures.Count > 0, "foreign destroy refused");
        Assert.Equal(ErrorCode.NotAllowed, logB.Failures[0].Code);
        // A marker from b has reached a by the time this returns, so a destroy that the server had
        // relayed would have arrived before it. Without this wait the next check could pass just
        // because the message was still on its way.
        f.RoundTrip(b, logA);
        Assert.True(a.LiveObjects.ContainsKey(1001));

        // Clears the refused destroy so that the count of 2 below covers only the two fake
        // objects.
        logB.Failures.Clear();
        // Actor 2 claims 1005, which lies in actor 1's block, and then an id in the room-object
        // range although a is the master. Both must fail at the server.
        b.InstantiateUnchecked(new NetObject(1005, "Fake", 2, 2, Vector3.Zero, Quaternion.Identity, 0, []));
        b.InstantiateUnchecked(new NetObject(RoomClient.FirstRoomViewId + 50, "Fake", 0, 2, Vector3.Zero, Quaternion.Identity, 0, []));
        f.Pump(() => logB.Failures.Count == 2, "foreign ids refused");
        // The object was live on b until the refusal was handled, so its removal is waited for
        // separately.
        f.Pump(() => !b.LiveObjects.ContainsKey(1005), "refused object dropped locally");
        f.RoundTrip(b, logA);
        Assert.False(a.LiveObjects.ContainsKey(1005));
        Assert.False(a.LiveObjects.ContainsKey(RoomClient.FirstRoomViewId + 50));
    }

    [Fact]
    public void RemoteCallsReachTheirTargetsWithTheRealSender()
    {
        using var f = new RoomFixture();
        RoomClient a = f.InNewRoom("a", "rpc");
        RoomClient b = f.Joined("b", "rpc");
        RoomClient c = f.Joined("c", "rpc");
        var logs = new[] { new EventLog(a), new EventLog(b), new EventLog(c) };
        f.Pump(() => a.CurrentRoom!.PlayerCount == 3, "three");

        b.Rpc(999, "RpcAll", RpcTarget.All, 1, "x");
        // Checked before any pumping: the sender's own copy runs locally. The server must not send
        // it back, which the exact list for b confirms later.
        Assert.Equal("RpcAll", Assert.Single(logs[1].Calls).Method);   // delivered to the sender at once
        b.Rpc(999, "RpcOthers", RpcTarget.Others);
        b.Rpc(999, "RpcServerHit", RpcTarget.MasterClient, Vector3.UnitX);
        b.RpcToPlayer(999, "RpcTargetC", 3, new[] { 4, 5 });
        b.RpcToPlayer(999, "RpcTargetSelf", 2);
        // Since a is the master, this call runs locally at once. That is why it leads a's list,
        // ahead of calls b made earlier that still have to come through the server.
        a.Rpc(999, "RpcMasterLocal", RpcTarget.MasterClient);
        // The marker goes from b to the other two, so it shows in the logs of a and c but not in
        // b's own.
        string marker = f.RoundTrip(b, logs[0], logs[2]);

        string[] Methods(int i) => [.. logs[i].Calls.Select(x => x.Method)];
        Assert.Equal(["RpcMasterLocal", "RpcAll", "RpcOthers", "RpcServerHit", marker], Methods(0));
        Assert.Equal(["RpcAll", "RpcTargetSelf"], Methods(1));
        Assert.Equal(["RpcAll", "RpcOthers", "RpcTargetC", marker], Methods(2));
        Assert.All(logs[2].Calls, x => Assert.Equal(2, x.Sender));
        // Index 2 is RpcTargetC, the third call in c's list; the array argument must arrive as an
        // int array with the same elements.
        Assert.Equal(new[] { 4, 5 }, logs[2].Calls[2].Args[0]);
        Assert.Equal(Vector3.UnitX, logs[0].Calls.Single(x => x.Method == "RpcServerHit").Args[0]);
    }

    /// <summary>
    /// Both relay modes must apply the same rules on who may stream, so the test runs once with
    /// immediate and once with batched relaying.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StreamsAreRelayedOnlyFromWhoeverDrivesTheView(bool batched)
    {
        using var f = new RoomFixture();
        RoomClient a = f.InNewRoom("a", "streams", new RoomOptions { PublishUserId = true, StreamRelay = batched ? StreamRelay.Batched : StreamRelay.Immediate });
        RoomClient b = f.Joined("b", "streams");
        var logA = new EventLog(a);
        var logB = new EventLog(b);
        NetObject mine = b.Instantiate("Character", Vector3.Zero, Quaternion.Identity)!;
        f.Pump(() => a.LiveObjects.ContainsKey(mine.ViewId), "object");

        int ticks = 0;
        // The X value rises by one per tick, so the order of sending can be read from the received
        // values.
        b.SerializeTick += () => { ticks++; b.Stream(mine.ViewId, new Vector3(ticks, 0, 0), Quaternion.Identity, (byte)1); };
        b.SerializationRate = 50;
        f.Pump(() => logA.Streams.Count >= 5, "streams arrive");
        Assert.All(logA.Streams, s => Assert.Equal((2, mine.ViewId), (s.Sender, s.ViewId)));
        // Comparing the sequence with its sorted self allows gaps, since streams may be lost, but
        // not an older value after a newer one.
        Assert.True(logA.Streams.Select(s => ((Vector3)s.Values[0]!).X).SequenceEqual(logA.Streams.Select(s => ((Vector3)s.Values[0]!).X).Order()),
            "sequenced: never older after newer");

        a.Stream(mine.ViewId, Vector3.One);   // a does not drive b's character
        a.Stream(999, Vector3.One);            // the master drives scene views
        b.Stream(999, Vector3.Zero);           // b does not
        // The refused stream has been queued by now, so any X above this number was sent after it.
        // With ticks at 12, the arrival of 13 shows that the server has already dealt with the
        // refused one.
        int sentAfter = ticks;
        // each sender's later stream is the marker for its refused one: relays go out in the order they came
        f.Pump(() => logB.Streams.Any(s => s.ViewId == 999), "the master's scene-view stream");
        f.Pump(() => logA.Streams.Any(s => ((Vector3)s.Values[0]!).X > sentAfter), "b's next stream");
        Assert.DoesNotContain(logB.Streams, s => s.ViewId == mine.ViewId);
        // Exactly one: the master's stream arrives, and b's own attempt is not echoed to it.
        Assert.Equal(1, logB.Streams.Count(s => s.ViewId == 999));
        Assert.DoesNotContain(logA.Streams, s => s.ViewId == 999);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStreamForOnePlayerReachesThatPlayerOnly(bool batched)
    {
        using var f = new RoomFixture();
        RoomClient a = f.InNewRoom("a", "targeted", new RoomOptions { PublishUserId = true, StreamRelay = batched ? StreamRelay.Batched : StreamRelay.Immediate });
        RoomClient b = f.Joined("b", "targeted");
        RoomClient c = f.Joined("c", "targeted");
        var logB = new EventLog(b);
        var logC = new EventLog(c);
        NetObject mine = a.Instantiate("Character", Vector3.Zero, Quaternion.Identity)!;
        f.Pump(() => b.LiveObjects.ContainsKey(mine.ViewId) && c.LiveObjects.ContainsKey(mine.ViewId), "object");

        a.StreamTo(b.LocalPlayer!.ActorNumber, mine.ViewId, Vector3.UnitX);
        a.StreamTo(a.LocalPlayer!.ActorNumber, mine.ViewId, Vector3.UnitY);   // to itself: nobody
        a.Stream(mine.ViewId, Vector3.UnitZ);                                 // the marker, to everyone
        f.Pump(() => logB.Streams.Any(s => (Vector3)s.Values[0]! == Vector3.UnitZ) && logC.Streams.Any(s => (Vector3)s.Values[0]! == Vector3.UnitZ), "the marker");
        // The marker was sent last, so both lists are complete here: b has its targeted update and
        // the marker, c has the marker alone.
        Assert.Equal([Vector3.UnitX, Vector3.UnitZ], logB.Streams.Select(s => (Vector3)s.Values[0]!));
        Assert.Equal([Vector3.UnitZ], logC.Streams.Select(s => (Vector3)s.Values[0]!));
        Assert.All(logB.Streams, s => Assert.Equal(a.LocalPlayer!.ActorNumber, s.Sender));
    }

    [Fact]
    public void ABatchedRoomDeliversEveryUpdateOfATickTogetherInAsFewDatagramsAsFit()
    {
        using var f = new RoomFixture();
        RoomClient a = f.InNewRoom("a", "tick", new RoomOptions { StreamRelay = StreamRelay.Batched });
        RoomClient b = f.Joined("b", "tick");
        RoomClient c = f.Joined("c", "tick");
        var logA = new EventLog(a);
        var logC = new EventLog(c);
        NetObject ofA = a.Instantiate("Character", Vector3.Zero, Quaternion.Identity)!;
        NetObject ofB = b.Instantiate("Character", Vector3.Zero, Quaternion.Identity)!;
        f.Pump(() => c.LiveObjects.ContainsKey(ofA.ViewId) && c.LiveObjects.ContainsKey(ofB.ViewId) && a.LiveObjects.ContainsKey(ofB.ViewId), "objects");

        // forty updates of about 110 bytes from two senders: more than one datagram holds, all in about one tick
        var arrivals = new List<int>();
        int services = 0;
        // Stores the number of the current wait check with each update, so updates handled in the
        // same pass share a number and the distinct numbers count the passes that delivered
        // something.
        c.StreamReceived += _ => arrivals.Add(services);
        var filler = new byte[96];
        for (int i = 0; i < 20; i++)
        {
            a.Stream(ofA.ViewId, i, filler);
            b.Stream(ofB.ViewId, i, filler);
        }
        a.SendAllOutgoingCommands();
        b.SendAllOutgoingCommands();
        f.Pump(() => { services++; return logC.Streams.Count == 40; }, "every update reaches c");
        // Order is promised per sender only. The updates of a and b may interleave, so each
        // sender's 0 to 19 is checked separately.
        Assert.Equal(Enumerable.Range(0, 20), logC.Streams.Where(s => s.Sender == 1).Select(s => (int)s.Values[0]!));
        Assert.Equal(Enumerable.Range(0, 20), logC.Streams.Where(s => s.Sender == 2).Select(s => (int)s.Values[0]!));
        // Forty updates in at most four passes shows grouping; the allowance covers updates that
        // fall on both sides of a tick.
        Assert.InRange(arrivals.Distinct().Count(), 1, 4);
        f.Pump(() => logA.Streams.Count == 20, "a gets b's, not its own");
        Assert.All(logA.Streams, s => Assert.Equal(ofB.ViewId, s.ViewId));
    }

    [Fact]
    public void BatchedRoomsInEveryTickSliceGetTheirOwnUpdatesOnceAndInOrder()
    {
        // three rooms over two slices: two share one, so a slice carries several rooms and the other just one
        using var f = new RoomFixture(s => s.StreamTickSlices = 2);
        var rooms = Enumerable.Range(0, 3).Select(r =>
        {
            RoomClient sender = f.InNewRoom($"s{r}", $"slice{r}", new RoomOptions { StreamRelay = StreamRelay.Batched });
            RoomClient receiver = f.Joined($"r{r}", $"slice{r}");
            NetObject view = sender.Instantiate("Character", Vector3.Zero, Quaternion.Identity)!;
            return (sender, receiver, view, log: new EventLog(receiver));
        }).ToList();
        f.Pump(() => rooms.All(x => x.receiver.LiveObjects.ContainsKey(x.view.ViewId)), "objects");
        // Sends one update per room in turn, so traffic of all three rooms is mixed before any of
        // it is flushed.
        for (int i = 0; i < 5; i++)
            foreach (var (sender, _, view, _) in rooms) sender.Stream(view.ViewId, i);
        rooms.ForEach(x => x.sender.SendAllOutgoingCommands());
        // Uses at least 5 rather than exactly 5, so that a duplicate does not stall the wait but
        // reaches the exact comparison below.
        f.Pump(() => rooms.All(x => x.log.Streams.Count >= 5), "every room's updates arrive");
        f.PumpFor(300);   // a second delivery of anything would show here
        foreach (var (_, _, view, log) in rooms)
        {
            Assert.All(log.Streams, s => Assert.Equal(view.ViewId, s.ViewId));
            // An exact match with 0 to 4 fails on a lost, repeated or reordered update, and also
            // on one leaking in from another room, which would make the list longer.
            Assert.Equal(Enumerable.Range(0, 5), log.Streams.Select(s => (int)s.Values[0]!));
        }
    }

    [Fact]
    public void ARoomThatLeavesTheChoiceToTheServerIsBatchedOnlyOnceTheServerIsBusy()
    {
        // The threshold is 3 connections, so a and b alone leave the server below it.
        using var f = new RoomFixture(s => s.BatchStreamsFromConnections = 3);
        RoomClient a = f.InNewRoom("a", "auto", new RoomOptions { StreamRelay = StreamRelay.Auto });
        RoomClient b = f.Joined("b", "auto");
        var logB = new EventLog(b);
        NetObject mine = a.Instantiate("Character", Vector3.Zero, Quaternion.Identity)!;
        f.Pump(() => b.LiveObjects.ContainsKey(mine.ViewId), "object");
        a.Stream(mine.ViewId, 1);
        f.Pump(() => logB.Streams.Count == 1, "straight on while quiet");
        Assert.Equal(0, f.Server.TickedUpdates);

        f.Connected("third");
        // The server must have counted the third connection before the next stream is sent, or
        // that stream could still be relayed straight on.
        f.Pump(() => f.Server.Statistics.Connections == 3, "the server is busy");
        a.Stream(mine.ViewId, 2);
        f.Pump(() => logB.Streams.Count == 2, "through the tick once busy");
        // The same room has changed mode while running: its first update bypassed the tick and
        // only the second is counted.
        Assert.Equal(1, f.Server.TickedUpdates);
    }

    [Fact]
    public void SceneLoadingReachesSyncedClientsAndLateJoiners()
    {
        using var f = new RoomFixture();
        RoomClient a = f.InNewRoom("a", "scene");
        a.AutomaticallySyncScene = true;
        RoomClient b = f.Joined("b", "scene");
        b.AutomaticallySyncScene = true;
        var logA = new EventLog(a);
        var logB = new EventLog(b);

        Assert.True(a.LoadLevel("Arena"));
        // Nothing is pumped in between, so the master raises its own scene event inside LoadLevel.
        Assert.Equal(["scene Arena"], logA.Lines);
        f.Pump(() => logB.Lines.Contains("scene Arena"), "synced client loads");

        RoomClient late = f.Connected("late");
        late.AutomaticallySyncScene = true;
        // Attached before joining, unlike the other logs here, to capture the order: the join is
        // reported first, then the scene to load.
        var logLate = new EventLog(late);
        late.JoinRoom("scene");
        f.Pump(() => logLate.Lines.Contains("scene Arena"), "late joiner follows");
        Assert.Equal(["joined", "scene Arena"], logLate.Lines);

        // This client leaves AutomaticallySyncScene unset. It must still learn the room's current
        // scene, but raise no scene event.
        RoomClient unsynced = f.Joined("unsynced", "scene");
        var logU = new EventLog(unsynced);
        a.LoadLevel("Docks");
        // the unsynced client gets the same message on its own connection, not necessarily before b
        // the scene and the decision not to load it come with the same message
        f.Pump(() => logB.Lines.Contains("scene Docks") && unsynced.CurrentRoom!.Scene == "Docks", "second scene");
        Assert.DoesNotContain(logU.Lines, l => l.StartsWith("scene", StringComparison.Ordinal));
        Assert.Equal("Docks", unsynced.CurrentRoom!.Scene);
        // Only the master may change the scene; b gets false back at once.
        Assert.False(b.LoadLevel("NotMaster"));
    }

    [Fact]
    public void PausedMessageQueueHoldsEventsUntilResumed()
    {
        using var f = new RoomFixture();
        RoomClient a = f.InNewRoom("a", "pause");
        RoomClient b = f.Joined("b", "pause");
        var logB = new EventLog(b);
        b.IsMessageQueueRunning = false;
        a.Rpc(999, "RpcOne", RpcTarget.Others);
        a.Rpc(999, "RpcTwo", RpcTarget.Others);
        // Waits until both calls have arrived at b. Without this, the empty log below could merely
        // mean that they were still in transit.
        f.Pump(() => b.QueuedIncoming >= 2, "both calls received and held");
        Assert.Empty(logB.Calls);
        b.IsMessageQueueRunning = true;
        f.Pump(() => logB.Calls.Count == 2, "held calls delivered");
        // Resuming must deliver the held calls in the order they were sent, with none lost.
        Assert.Equal(["RpcOne", "RpcTwo"], logB.Calls.Select(c => c.Method));
    }
}
