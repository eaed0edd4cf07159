/*
 * Grows a room well past one message and checks how its state reaches someone who joins
 * afterwards. Three members fill room properties, player properties and objects; then a raw peer
 * joins to inspect the message parts themselves, and a normal client joins to check the state
 * rebuilt from them. The raw peer stays in the room, so it counts as a player when the last client
 * arrives.
 */
using System.Numerics;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Tests;

/// <summary>A room's state reaches a late joiner however large it grew, in parts the transport carries.</summary>
public class LateJoinTests
{
    private const int Part = 16 * 1024;

    /// <summary>
    /// Keys run from prefix+from upwards: Blobs("r", 15, 15) makes r15 to r29, which adds to r0 to
    /// r14 instead of overwriting them.
    /// </summary>
    private static PropertyTable Blobs(string prefix, int from, int count)
    {
        var t = new PropertyTable();
        for (int i = from; i < from + count; i++) t[$"{prefix}{i}"] = new byte[1000];
        return t;
    }

    /// <summary>
    /// Returns once the watcher sees all 8 + 7 = 15 properties of the member. The objects are not
    /// waited for here; the caller does that by their total.
    /// </summary>
    private static void Fill(RoomFixture f, RoomClient member, string prefix, RoomClient watcher, int objects)
    {
        for (int i = 0; i < objects; i++)
            member.Instantiate("Crate", new Vector3(i, 0, 0), Quaternion.Identity, 0, [prefix, i, new byte[2000]]);
        member.SetLocalPlayerProperties(Blobs(prefix, 0, 8));
        member.SetLocalPlayerProperties(Blobs(prefix, 8, 7));
        int actor = member.LocalPlayer!.ActorNumber;
        f.Pump(() => watcher.CurrentRoom!.GetPlayer(actor)!.CustomProperties.Count == 15, $"{prefix} filled");
    }

    [Fact]
    public void ARoomOfManyPartsReachesALateJoinerWholeAndInPartsThatFit()
    {
        using var f = new RoomFixture(s => s.SnapshotPartBytes = Part);
        RoomClient a = f.InNewRoom("a", "big", new RoomOptions { MaxPlayers = 8 });
        RoomClient b = f.Joined("b", "big");
        RoomClient c = f.Joined("c", "big");
        a.SetRoomProperties(Blobs("r", 0, 15));
        a.SetRoomProperties(Blobs("r", 15, 15));
        for (int i = 0; i < 5; i++) a.InstantiateRoomObject("Pickup", Vector3.Zero, Quaternion.Identity, 0, [new byte[2000]]);
        f.Pump(() => b.CurrentRoom!.Properties.Count == 30 && b.LiveObjects.Count == 5, "room state");
        // two ordinary members fill their own objects and properties, each write under every limit
        Fill(f, b, "b", a, 20);
        Fill(f, c, "c", a, 20);
        // 5 room objects and 20 from each of b and c make 45.
        f.Pump(() => a.LiveObjects.Count == 45, "every object at the master");

        // the parts as they travel
        using var raw = new RawPeer();
        raw.Connect(f.Port);
        f.Pump(() => { raw.Poll(); return raw.Open; }, "raw joiner connects");
        var w = new WireWriter();
        RoomMessages.WriteJoinRoom(w, "big", "");
        raw.Send(w.ToArray());
        f.Pump(() => { raw.Poll(); return raw.Received.Any(m => m[0] == (byte)EventCode.JoinedRoom); }, "raw joiner gets the room");
        // Other messages may precede the join answer, so the parts are counted from its index and
        // not from the start of the list.
        int first = raw.Received.FindIndex(m => m[0] == (byte)EventCode.JoinedRoom);
        // The first byte is the event code, already checked, so reading starts after it.
        var r = new WireReader(raw.Received[first].AsSpan(1));
        RoomMessages.Snapshot head = RoomMessages.ReadJoinedRoom(ref r, null);
        r.EnsureEnd();
        // The first part announces how many follow, which tells the test when the snapshot is
        // complete.
        f.Pump(() => { raw.Poll(); return raw.Received.Count >= first + 1 + head.FollowingParts; }, "every part");
        List<byte[]> parts = raw.Received.GetRange(first, 1 + head.FollowingParts);
        // The blobs alone hold 90,000 bytes in objects and 60,000 in properties, over nine times
        // Part before any names or headers.
        Assert.True(parts.Count > 10, $"{parts.Count} parts");
        Assert.All(parts, p => Assert.InRange(p.Length, 1, Part));
        Assert.All(parts.Skip(1), p => Assert.Contains((EventCode)p[0],
            new[] { EventCode.RoomProperties, EventCode.PlayerEntered, EventCode.PlayerProperties, EventCode.Instantiated }));

        // a client enters the room once it is whole, as if it had come in one message
        RoomClient late = f.Connected("late");
        var seenAtJoin = new List<int>();
        var order = new List<int>();
        // The counts are taken inside the event, so a client that raised it before the last part
        // was applied would record smaller numbers. Actors 2 and 3 are b and c, by order of
        // joining.
        late.JoinedRoom += () => seenAtJoin.AddRange([late.CurrentRoom!.Properties.Count,
            late.CurrentRoom.GetPlayer(2)!.CustomProperties.Count, late.CurrentRoom.GetPlayer(3)!.CustomProperties.Count, late.CurrentRoom.PlayerCount]);
        late.ObjectInstantiated += o => order.Add(o.ViewId);
        late.JoinRoom("big");
        f.Pump(() => late.InRoom, "late joins");
        // The five players are a, b, c, the raw peer and the late client itself.
        Assert.Equal([30, 15, 15, 5], seenAtJoin);
        Assert.Equal(a.LiveObjects.Keys, order);
        foreach (var (view, o) in a.LiveObjects)
        {
            NetObject copy = late.LiveObjects[view];
            Assert.Equal((o.Owner, o.Template, o.Position), (copy.Owner, copy.Template, copy.Position));
            // Byte arrays are compared by length only, other values by equality.
            Assert.Equal(o.Data.Select(x => x is byte[] bytes ? bytes.Length : x), copy.Data.Select(x => x is byte[] bytes ? bytes.Length : x));
        }
        Assert.Equal(a.CurrentRoom!.Properties.Keys.Order(), late.CurrentRoom!.Properties.Keys.Order());
    }
}
