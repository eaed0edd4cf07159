/*
 * Checks how driven views travel as batched updates and how a NetworkTransform copy plays them
 * back. The room tests build a NetFixture, join plain clients to the engine's room, send batches
 * by hand through StreamBatches and pump the fixture until a condition holds. A copy must exist
 * before updates are sent to it, so each test first waits for NetworkView.Find.
 * ViewDelayEstimateTests needs no room: it feeds gaps and lateness straight to ViewDelayEstimate
 * and reads the resulting Target.
 */
using System.Buffers.Binary;
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Tests.Platform;

/// <summary>Observed state: one update per tick for everything a client drives, who may drive a view, and transform interpolation.</summary>
public sealed class ObservedStreamTests
{
    /// <summary>
    /// A circle of radius 5 at one radian a second, so the mover's speed is a constant 5 m/s; the
    /// error and lag bounds of the interpolation test rest on that.
    /// </summary>
    private static Vector3 Path(double t) => new(5f * MathF.Cos((float)t), 1f, 5f * MathF.Sin((float)t));

    private static Quaternion Facing(double t) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)t);

    /// <summary>
    /// Walks a batch: nine bytes of header are skipped, then each entry is a four-byte view id, a
    /// two-byte payload length and the payload. With a 20-byte payload, the entry at 9 is followed
    /// by one at 9 + 6 + 20 = 35. A batch with a header alone gives an empty array.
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
    public async Task Every_view_this_client_drives_goes_out_in_one_update_per_tick()
    {
        // Gives the task back to the runner before the blocking body starts; otherwise the Timeout
        // could not take effect until the body had ended.
        await Task.Yield();
        using var f = new NetFixture();
        f.EngineCreates("streams");
        var b = f.PlainInRoom("b", "streams", create: false);
        var seen = new Received(b);
        var ids = new List<int>();
        for (int i = 0; i < 3; i++)
            ids.Add(RoomService.Instantiate(TestTemplates.Mover, new Vector3(i, 0, 0), Quaternion.Identity)!.GetComponent<NetworkView>()!.ViewId);
        // Room objects count too: the engine client created the room and drives them, so all five
        // ids must share each batch.
        for (int i = 0; i < 2; i++)
            ids.Add(RoomService.InstantiateRoomObject(TestTemplates.Mover, Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!.ViewId);
        f.Pump(() => seen.Streams.Count > 0, "the first update arrives");

        // Drops what came in during set-up, so that the count covers the pumped two seconds.
        lock (seen.Streams) seen.Streams.Clear();
        f.PumpFor(2f);
        f.Pump(() => true, "");
        StreamDataSnapshot(seen, out var streams);
        // 17 to 21 updates in two seconds is 8.5 to 10.5 a second. One update per view would give
        // five times as many.
        Assert.InRange(streams.Length, 17, 21);
        Assert.All(streams, s =>
        {
            // The update itself goes out under the actor number times 1000, so actor 2 would use
            // 2000; the real view ids are inside the payload. Both id lists are sorted because
            // their order in the batch does not matter here.
            Assert.Equal(f.Engine.LocalPlayer!.ActorNumber * 1000, s.ViewId);
            Assert.Equal(ids.Order(), ViewsIn((byte[])s.Values[0]!).Order());
        });
    }

    /// <summary>
    /// Copies the list under its lock, so that the assertions work on a snapshot that later
    /// arrivals cannot change.
    /// </summary>
    private static void StreamDataSnapshot(Received r, out Rooms.StreamData[] streams)
    {
        lock (r.Streams) streams = [.. r.Streams];
    }

    [Fact(Timeout = 30000)]
    public async Task Only_the_driver_of_a_view_moves_its_copy()
    {
        await Task.Yield();
        using var f = new NetFixture();
        var owner = f.PlainInRoom("owner", "drive", create: true);
        var intruder = f.PlainInRoom("intruder", "drive", create: false);
        var mover = owner.Instantiate(TestTemplates.Mover, Vector3.Zero, Quaternion.Identity)!;
        owner.SendAllOutgoingCommands();
        f.EngineJoins("drive");
        f.Pump(() => NetworkView.Find(mover.ViewId) is not null, "the copy is built");
        var copy = NetworkView.Find(mover.ViewId)!.GetComponent<NetworkTransform>()!;

        StreamBatches.Send(intruder, StreamBatches.Transform(NetFixture.Now, mover.ViewId, new Vector3(50, 0, 0), Quaternion.Identity));
        // A refused update gives no condition to wait for, so a fixed half second is pumped before
        // checking that nothing changed.
        f.PumpFor(0.5f);
        Assert.Equal(0, copy.BufferedStates);
        Assert.Equal(Vector3.Zero, copy.transform.position);

        StreamBatches.Send(owner, StreamBatches.Transform(NetFixture.Now, mover.ViewId, new Vector3(3, 0, 0), Quaternion.Identity));
        f.Pump(() => copy.BufferedStates == 1, "the owner's update arrives");
        // One buffered state leaves nothing to interpolate between, so the copy stands exactly on
        // it.
        Assert.Equal(new Vector3(3, 0, 0), copy.transform.position);

        // Two malformed updates from the rightful driver: three bytes, less than the header alone,
        // and a full update without its last three bytes. Each must cost one warning and leave the
        // buffer as it was.
        StreamBatches.Send(owner, [1, 2, 3]);
        var cut = StreamBatches.Transform(NetFixture.Now, mover.ViewId, new Vector3(9, 0, 0), Quaternion.Identity);
        StreamBatches.Send(owner, cut[..^3]);
        f.Pump(() => f.WarningsContaining("Dropped").Length == 2, "both bad updates are refused");
        Assert.Equal(1, copy.BufferedStates);
    }

    [Fact(Timeout = 60000)]
    public async Task An_interpolated_copy_follows_its_owners_path_one_interval_and_its_jitter_behind_and_snaps_on_teleport()
    {
        await Task.Yield();
        using var f = new NetFixture();
        var owner = f.PlainInRoom("owner", "path", create: true);
        var mover = owner.Instantiate(TestTemplates.Mover, Path(0), Facing(0))!;
        owner.SendAllOutgoingCommands();
        f.EngineJoins("path");
        f.Pump(() => NetworkView.Find(mover.ViewId) is not null, "the copy is built");
        var copy = NetworkView.Find(mover.ViewId)!.GetComponent<NetworkTransform>()!;

        double start = NetFixture.Now;
        var errors = new List<float>();
        var lags = new List<double>();
        var lead = new List<float>();
        var delays = new List<float>();
        for (int frame = 0; frame < 60 * 4; frame++)
        {
            double now = NetFixture.Now;
            // Every sixth frame is 0.1 s at 60 frames a second, so the 240 frames carry 40
            // updates.
            if (frame % 6 == 0)
            {
                StreamBatches.Send(owner, StreamBatches.Transform(now, mover.ViewId, Path(now - start), Facing(now - start)));
                // Game time waits for the update: the path measured is the copy's, not the machine's load.
                f.Deliver(() => copy.NewestStateTime >= now, "the owner's update arrives");
            }
            f.Step();
            // The first 60 frames let the buffer fill and the delay settle; the other 180 are
            // measured.
            if (frame < 60)
                continue;
            // The copy shows the path some time ago (updates arrive before game time moves on); find that moment.
            var (error, lag) = Enumerable.Range(0, 300).Select(k => k * 0.002)
                .Select(shift => (Vector3.Distance(copy.transform.position, Path(NetFixture.Now - start - shift)), shift)).Min();
            // Shifts from 0 to 0.598 s were tried in steps of 2 ms, and Min on the pairs picks the
            // smallest distance. At 5 m/s a step is 0.01 m of path, well inside the 0.05 m allowed
            // for the error, and the 3 ms allowed for the lag is wider than a step.
            errors.Add(error);
            lags.Add(lag);
            delays.Add(copy.ViewDelay);
            lead.Add(Vector3.Distance(copy.transform.position, Path(NetFixture.Now - start)));
        }
        Assert.True(errors.Max() < 0.05f, $"largest error {errors.Max():0.000} m off the path");
        // Each frame shows the moment its measured delay says; on a link without lateness that
        // settles on one interval (from the two it starts at).
        Assert.All(Enumerable.Range(0, lags.Count), i => Assert.InRange(lags[i] - delays[i], -0.003, 0.003));
        Assert.InRange(copy.ViewDelay, 0.1f, 0.11f);
        // A delay of 0.1 s at 5 m/s puts the copy about 0.5 m behind the newest point; a copy that
        // showed the newest state would average far less than 0.3 m.
        Assert.True(lead.Average() > 0.3f, "the copy shows the past, not the newest state");
        // No frame has passed since the last lag was measured, so that lag also gives the moment
        // whose facing must be shown. Abs accepts either sign of the quaternion.
        float facing = Quaternion.Dot(copy.transform.rotation, Facing(NetFixture.Now - start - lags[^1]));
        Assert.True(MathF.Abs(facing) > 0.999f);

        // Late updates: the copy runs on along its last motion for a bounded time, then holds.
        f.PumpFor(1f);
        var held = copy.transform.position;
        f.PumpFor(0.3f);
        Assert.Equal(held, copy.transform.position);
        double lastSent = copy.NewestStateTime;
        // At 5 m/s the copy can run on by at most 5 times maxExtrapolation; the extra 0.05 s
        // allows 0.25 m more.
        Assert.True(Vector3.Distance(held, Path(lastSent - start)) < 5f * (copy.maxExtrapolation + 0.05f));

        var far = new Vector3(100, 0, 100);
        StreamBatches.Send(owner, StreamBatches.Transform(NetFixture.Now, mover.ViewId, far, Quaternion.Identity, teleports: 1));
        f.Pump(() => copy.transform.position == far, "the copy snaps to the teleport", 3000);
        // The raised teleport count discards the older states, so the copy cannot glide from the
        // circle to the far point.
        Assert.Equal(1, copy.BufferedStates);
    }

    [Fact(Timeout = 30000)]
    public async Task A_copy_placed_here_stays_there_until_its_drivers_own_teleport_arrives()
    {
        await Task.Yield();
        using var f = new NetFixture();
        var owner = f.PlainInRoom("owner", "place", create: true);
        var mover = owner.Instantiate(TestTemplates.Mover, Vector3.Zero, Quaternion.Identity)!;
        owner.SendAllOutgoingCommands();
        f.EngineJoins("place");
        f.Pump(() => NetworkView.Find(mover.ViewId) is not null, "the copy is built");
        var copy = NetworkView.Find(mover.ViewId)!.GetComponent<NetworkTransform>()!;
        var there = new Vector3(3, 0, 0);
        StreamBatches.Send(owner, StreamBatches.Transform(NetFixture.Now, mover.ViewId, there, Quaternion.Identity));
        f.Pump(() => copy.BufferedStates == 1, "the owner's update arrives");

        // Respawned here at the spawn point; the owner's updates from before its teleport still come.
        var spawn = new Vector3(-20, 0, 0);
        copy.Place(spawn);
        // Each update differs a little in Z, as from an owner still moving at the old place. None
        // may pull the copy off the spawn point, because their teleport count has not risen.
        for (int i = 0; i < 5; i++)
        {
            StreamBatches.Send(owner, StreamBatches.Transform(NetFixture.Now, mover.ViewId, there + new Vector3(0, 0, 0.1f * i), Quaternion.Identity));
            f.PumpFor(0.05f);
            Assert.Equal(spawn, copy.transform.position);
        }
        // Its teleport: the copy follows the owner again from there.
        var after = spawn + new Vector3(0.5f, 0, 0);
        StreamBatches.Send(owner, StreamBatches.Transform(NetFixture.Now, mover.ViewId, after, Quaternion.Identity, teleports: 1));
        f.Pump(() => copy.BufferedStates == 1, "the teleport arrives");
        Assert.Equal(after, copy.transform.position);
    }
}

/// <summary>
/// Works out the expected delays by hand: Target is the gap plus the lateness that counts plus
/// 0.005 s. A gap of 0.05 with 0.02 of lateness gives 0.075.
/// </summary>
public sealed class ViewDelayEstimateTests
{
    [Theory]
    [InlineData(0.05, 0.0, 0.0, 0.055)]    // a clean link: one interval
    [InlineData(0.05, 0.02, 0.0, 0.075)]   // steady lateness all round
    [InlineData(0.05, 0.0, 0.3, 0.055)]    // one update in a hundred very late is ignored
    [InlineData(0.1, 0.0, 2.0, 0.105)]
    public void TheDelayCoversOneIntervalAndTheLatenessOfAllButTheLatestPercent(double gap, double late, double spike, float expected)
    {
        var e = new ViewDelayEstimate();
        // A negative Target means that nothing has been noted yet.
        Assert.True(e.Target < 0);
        // Fills exactly one window, with a single spike at index 40 that must not raise the
        // result.
        for (int i = 0; i < ViewDelayEstimate.Window; i++)
            e.Note(gap, i == 40 ? spike : late);
        Assert.Equal(expected, e.Target, 3);
    }

    [Theory]
    [InlineData(0.0, 0.055)]    // nothing lost: one interval
    [InlineData(0.05, 0.105)]   // one update in twenty lost: the next one's wait, two intervals
    public void ALossyLinkWaitsForTheUpdateAfterALostOne(double lost, float expected)
    {
        var e = new ViewDelayEstimate();
        // The fixed seed makes each run draw the same losses.
        var random = new System.Random(7);
        // A lost update shows as a doubled gap, 0.1 instead of 0.05. At one in twenty that is too
        // frequent to be ignored like the latest percent, so the target becomes 0.1 + 0.005.
        for (int i = 0; i < 1000; i++)
            e.Note(random.NextDouble() < lost ? 0.1 : 0.05, 0.0);
        Assert.Equal(expected, e.Target, 3);
    }

    [Fact]
    public void AJitteryLinkGetsTheDelayItsLateUpdatesNeedWithinBounds()
    {
        var e = new ViewDelayEstimate();
        var random = new System.Random(4);
        for (int i = 0; i < 500; i++)
            e.Note(0.05, random.NextDouble() * 0.08);
        // Lateness is spread evenly up to 0.08, so leaving out the latest percent gives about
        // 0.079, and the target lands near 0.05 + 0.079 + 0.005 = 0.134.
        Assert.InRange(e.Target, 0.05f + 0.078f, 0.05f + 0.086f);
        // Lateness of five seconds must not be followed: Target stops at MaxDelay.
        for (int i = 0; i < 200; i++)
            e.Note(0.05, 5.0);
        Assert.Equal(ViewDelayEstimate.MaxDelay, e.Target);
    }
}
