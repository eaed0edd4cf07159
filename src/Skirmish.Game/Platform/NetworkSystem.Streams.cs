using System.Buffers.Binary;
using Skirmish.Engine;
using Skirmish.Rooms;

namespace Skirmish.Game.Platform;

/// <summary>
/// Observed state. Everything one client drives goes out as one stream update per tick (split only
/// when it would not fit one datagram), carried on the envelope id actor × 1000, which the server
/// lets only that actor drive. The update is one byte array:
/// <code>
/// 0   u8   layout (1)
/// 1   f64  sender's unscaled time, seconds
/// 9   repeated: i32 view id, u16 length, that view's observed components' state in order
/// </code>
/// A receiver applies a view's part only when the sender drives that view (its owner, or the
/// master client for room objects and scene views).
/// </summary>
internal sealed partial class NetworkSystem
{
    private const byte BatchLayout = 1;
    private const int HeaderBytes = 9;
    /// <summary>The room service's datagram limit for a stream update, less its own framing.</summary>
    private const int MaxBatchBytes = Rooms.Protocol.WireLimits.MaxStreamBytes - 32;

    private readonly NetworkStreamWriter batch = new();
    private readonly NetworkStreamWriter segment = new();
    private readonly NetworkStreamReader reader = new();
    private readonly Dictionary<int, double> senderClocks = [];
    private double lastSerialize = double.NegativeInfinity;
    private int batchViews;

    /// <summary>Stream updates sent by this client (benchmarks and tests).</summary>
    public long StreamUpdatesSent { get; private set; }

    /// <summary>Bytes of stream updates sent by this client (benchmarks and tests).</summary>
    public long StreamBytesSent { get; private set; }

    /// <summary>When set, far views go out less often (see <see cref="StreamInterest"/>); null streams every view every tick.</summary>
    public StreamInterest? Interest { get; set; }

    private void SerializeIfDue(RoomClient client, double now)
    {
        int rate = client.SerializationRate;
        if (rate <= 0)
            return;
        double interval = 1.0 / rate;
        if (now - lastSerialize < interval - 1e-6)
            return;
        // Keep the cadence when frames land late, without a burst after a long stall.
        lastSerialize = now - lastSerialize < 2 * interval ? lastSerialize + interval : now;
        if (client.OfflineMode)
            return;
        WriteBatches(client, now);
    }

    internal void WriteBatches(RoomClient client, double now)
    {
        int envelope = client.LocalPlayer?.ActorNumber * 1000 ?? 0;
        if (envelope == 0)
            return;
        var interest = Interest;
        interest?.BeginTick();
        if (interest?.receivers is { } receivers)
        {
            WritePerReceiver(client, envelope, now, interest, receivers());
            return;
        }
        StartBatch(now);
        foreach (var view in views.Values)
        {
            if (view.ObservedComponents.Count == 0 || view.IsDestroyed || !view.IsMine || !view.gameObject.activeInHierarchy)
                continue;
            if (interest != null && !interest.IsDue(view.ViewId, view.transform.position))
                continue;
            if (!WriteSegment(view))
                continue;
            if (batch.Length + segment.Length > MaxBatchBytes && batchViews > 0)
            {
                Flush(client, envelope);
                StartBatch(now);
            }
            batch.WriteBytes(segment.Written);
            batchViews++;
        }
        if (batchViews > 0)
            Flush(client, envelope);
    }

    private readonly List<(NetworkView View, byte[] State)> dueSegments = [];

    /// <summary>Each other player's own updates: the views near it every tick, the far ones now and then.</summary>
    private void WritePerReceiver(RoomClient client, int envelope, double now, StreamInterest interest, IReadOnlyList<(int Actor, System.Numerics.Vector3? Position)> receivers)
    {
        dueSegments.Clear();
        foreach (var view in views.Values)
        {
            if (view.ObservedComponents.Count == 0 || view.IsDestroyed || !view.IsMine || !view.gameObject.activeInHierarchy)
                continue;
            if (WriteSegment(view))
                dueSegments.Add((view, segment.Written.ToArray()));
        }
        foreach (var (actor, at) in receivers)
        {
            StartBatch(now);
            foreach (var (view, state) in dueSegments)
            {
                if (!interest.IsDueFor(view.ViewId, view.transform.position, actor, at))
                    continue;
                if (batch.Length + state.Length > MaxBatchBytes && batchViews > 0)
                {
                    Flush(client, envelope, actor);
                    StartBatch(now);
                }
                batch.WriteBytes(state);
                batchViews++;
            }
            if (batchViews > 0)
                Flush(client, envelope, actor);
        }
    }

    private void StartBatch(double now)
    {
        batch.Reset();
        batch.WriteByte(BatchLayout);
        Span<byte> time = stackalloc byte[8];
        BinaryPrimitives.WriteDoubleLittleEndian(time, now);
        batch.WriteBytes(time);
        batchViews = 0;
    }

    private bool WriteSegment(NetworkView view)
    {
        segment.Reset();
        segment.WriteInt(view.ViewId);
        segment.WriteShort(0);
        try
        {
            foreach (var c in view.ObservedComponents)
                if (!c.IsDestroyed)
                    ((IObservedComponent)c).WriteState(segment);
        }
        catch (Exception e)
        {
            Log.Error<NetworkView>($"Writing the observed state of {view} failed: {e}");
            return false;
        }
        int length = segment.Length - 6;
        if (length > MaxBatchBytes - HeaderBytes - 6)
        {
            Log.Error<NetworkView>($"The observed state of {view} is {length} bytes, more than one update can carry; not sent");
            return false;
        }
        segment.PatchUShort(4, (ushort)length);
        return true;
    }

    private void Flush(RoomClient client, int envelope, int toActor = 0)
    {
        client.StreamTo(toActor, envelope, batch.ToArray());
        StreamUpdatesSent++;
        StreamBytesSent += batch.Length;
    }

    internal void OnStream(StreamData data)
    {
        if (data.Values is not [byte[] bytes] || bytes.Length < HeaderBytes || bytes[0] != BatchLayout)
        {
            Log.Warning<NetworkView>($"Dropped a stream update from actor {data.Sender}: not an observed-state update");
            return;
        }
        double sentAt = BinaryPrimitives.ReadDoubleLittleEndian(bytes.AsSpan(1));
        if (!double.IsFinite(sentAt))
        {
            Log.Warning<NetworkView>($"Dropped a stream update from actor {data.Sender}: bad time");
            return;
        }
        double now = Time.unscaledTimeAsDouble;
        var info = new StreamInfo(data.Sender, ToLocalTime(data.Sender, sentAt, now), now) { SenderSentAt = sentAt };
        int at = HeaderBytes;
        while (at < bytes.Length)
        {
            if (bytes.Length - at < 6)
            {
                Log.Warning<NetworkView>($"Dropped the rest of a stream update from actor {data.Sender}: cut short");
                return;
            }
            int viewId = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));
            int length = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at + 4));
            at += 6;
            if (length > bytes.Length - at)
            {
                Log.Warning<NetworkView>($"Dropped the rest of a stream update from actor {data.Sender}: cut short");
                return;
            }
            ReadSegment(viewId, bytes, at, length, info);
            at += length;
        }
    }

    private void ReadSegment(int viewId, byte[] bytes, int at, int length, in StreamInfo info)
    {
        if (Find(viewId) is not { } view || view.IsMine || !view.IsControlledBy(info.SenderActorNumber))
            return;
        reader.Reset(bytes, at, length);
        try
        {
            foreach (var c in view.ObservedComponents)
                if (!c.IsDestroyed)
                    ((IObservedComponent)c).ReadState(reader, info);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException)
        {
            Log.Warning<NetworkView>($"Dropped the observed state of {view} from actor {info.SenderActorNumber}: {e.Message}");
        }
    }

    /// <summary>
    /// Maps a sender's clock onto ours: the smallest gap seen is the best estimate (least delayed
    /// update); it creeps up slowly so a lasting change of latency is followed.
    /// </summary>
    private double ToLocalTime(int sender, double sentAt, double now)
    {
        double sample = now - sentAt;
        if (!senderClocks.TryGetValue(sender, out double offset) || sample < offset)
            offset = sample;
        else
            offset += (sample - offset) * 0.01;
        senderClocks[sender] = offset;
        return sentAt + offset;
    }
}
