/*
 * Checks how StreamInterest thins out updates by distance. The room tests set it on
 * NetworkSystem.Current, move objects nearer or farther, and count how many received batches carry
 * a given view id, which ViewsIn reads from the raw bytes. Positions come either from watchers, as
 * one set of points, or from receivers, as one point for each actor. The last test calls the Due
 * rule directly, without a room.
 */
using System.Buffers.Binary;
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Tests.Platform;

/// <summary>Interest by distance: near views every tick, far ones less often, one that comes near at once.</summary>
public sealed class StreamInterestTests
{
    /// <summary>
    /// Collects the view ids of a batch by hopping from entry to entry: after the nine-byte header,
    /// an entry takes six bytes plus the payload length stored at its offset 4. Two entries with
    /// 10-byte payloads start at 9 and 25, and the walk ends at 41.
    /// </summary>
    private static int[] ViewsIn(byte[] batch)
    {
        var ids = new List<int>();
        for (int at = 9; at < batch.Length;)
        {
            ids.Add(BinaryPrimitives.ReadInt32LittleEndian(batch.AsSpan(at)));
            at += 6 + BinaryPrimitives.ReadUInt16LittleEndian(batch.AsSpan(at + 4));
        }
        return [.. ids];
    }

    [Fact(Timeout = 30000)]
    public async Task A_far_view_arrives_at_the_lower_rate_a_near_one_at_the_full_rate_and_one_that_comes_near_at_once()
    {
        await Task.Yield();
        using var f = new NetFixture();
        f.EngineCreates("interest");
        var b = f.PlainInRoom("b", "interest", create: false);
        var seen = new Received(b);
        var watcher = new Vector3(0, 0, 0);
        NetworkSystem.Current.Interest = new StreamInterest { nearDistance = 20f, farInterval = 4, watchers = () => [watcher] };
        // About 7.1 from the watcher, inside the near distance of 20; the other view starts at 60,
        // well outside.
        var near = RoomService.Instantiate(TestTemplates.Mover, new Vector3(5, 0, 5), Quaternion.Identity)!;
        var far = RoomService.Instantiate(TestTemplates.Mover, new Vector3(60, 0, 0), Quaternion.Identity)!;
        int nearId = near.GetComponent<NetworkView>()!.ViewId, farId = far.GetComponent<NetworkView>()!.ViewId;
        f.Pump(() => seen.Streams.Count > 0, "the first update arrives");

        lock (seen.Streams) seen.Streams.Clear();
        f.PumpFor(3f);
        f.Pump(() => true, "");
        int[][] batches;
        lock (seen.Streams) batches = [.. seen.Streams.Select(s => ViewsIn((byte[])s.Values[0]!))];
        int nearCount = batches.Count(v => v.Contains(nearId)), farCount = batches.Count(v => v.Contains(farId));
        // Every batch must carry the near view, so its count equals the number of batches.
        Assert.Equal(batches.Length, nearCount);
        // The far view goes out every fourth tick: of 30 batches about 7 carry it, and 6 to 8
        // pass. The margin of one covers where in its interval the measured time begins.
        Assert.InRange(farCount, nearCount / 4 - 1, nearCount / 4 + 1);

        // The far one walks up: the very next update carries it, and every one after.
        far.transform.position = new Vector3(10, 0, 0);
        lock (seen.Streams) seen.Streams.Clear();
        f.Pump(() => { lock (seen.Streams) return seen.Streams.Count >= 4; }, "four more updates");
        lock (seen.Streams) batches = [.. seen.Streams.Select(s => ViewsIn((byte[])s.Values[0]!))];
        // Updates written before the move may still be on their way; from the first that carries it, every one does.
        int first = Array.FindIndex(batches, v => v.Contains(farId));
        // FindIndex gives -1 when no batch carries the view, which fails the lower bound; at most
        // two batches from before the move may come first.
        Assert.InRange(first, 0, 2);
        Assert.All(batches.Skip(first), v => Assert.Contains(farId, v));
        NetworkSystem.Current.Interest = null;
    }

    /// <summary>Each player gets its own updates: what is near it at the full rate, the rest at the lower one.</summary>
    [Fact(Timeout = 30000)]
    public async Task Each_player_receives_at_the_full_rate_only_what_is_near_its_own_character()
    {
        await Task.Yield();
        using var f = new NetFixture();
        f.EngineCreates("receivers");
        var b = f.PlainInRoom("b", "receivers", create: false);
        var c = f.PlainInRoom("c", "receivers", create: false);
        var toB = new Received(b);
        var toC = new Received(c);
        int actorB = b.LocalPlayer!.ActorNumber, actorC = c.LocalPlayer!.ActorNumber;
        // The mover at (5, 0, 5) is about 7 from b's point and about 95 from c's, so the same view
        // is near for one receiver and far for the other.
        NetworkSystem.Current.Interest = new StreamInterest
        {
            nearDistance = 20f,
            farInterval = 4,
            receivers = () => [(actorB, new Vector3(0, 0, 0)), (actorC, new Vector3(100, 0, 0))],
        };
        var mover = RoomService.Instantiate(TestTemplates.Mover, new Vector3(5, 0, 5), Quaternion.Identity)!;
        int id = mover.GetComponent<NetworkView>()!.ViewId;
        f.Pump(() => toB.Streams.Count > 0 && toC.Streams.Count > 0, "both get a first update");
        lock (toB.Streams) toB.Streams.Clear();
        lock (toC.Streams) toC.Streams.Clear();
        f.PumpFor(3f);
        // Counts the updates that carry the mover, not all updates, and holds the list's lock
        // while it reads.
        int Count(Received r)
        {
            lock (r.Streams) return r.Streams.Count(s => ViewsIn((byte[])s.Values[0]!).Contains(id));
        }
        int nearCount = Count(toB), farCount = Count(toC);
        Assert.True(nearCount >= 20, $"b, near it, got {nearCount} updates");
        // The two clients are counted one after the other on separate streams, so the margin is
        // two: with 28 updates at b, c may have 5 to 9.
        Assert.InRange(farCount, nearCount / 4 - 2, nearCount / 4 + 2);
        NetworkSystem.Current.Interest = null;
    }

    /// <summary>
    /// A near view is due on each tick, and one never sent is due at once. Otherwise the ticks
    /// since the last sending must reach the interval: 13 - 9 = 4 is due, 10 - 9 = 1 is not.
    /// </summary>
    [Theory]
    // near, sent before, tick, last sent -> due (far interval 4)
    [InlineData(true, true, 10, 9, true)]
    [InlineData(false, true, 10, 9, false)]
    [InlineData(false, true, 13, 9, true)]
    [InlineData(false, false, 1, 0, true)]
    [InlineData(true, true, 11, 10, true)]
    public void DueFollowsDistanceAndTheFarInterval(bool near, bool sentBefore, long tick, long lastSent, bool due) =>
        Assert.Equal(due, StreamInterest.Due(near, sentBefore, tick, lastSent, 4));
}
