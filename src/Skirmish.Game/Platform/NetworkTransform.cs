using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.Game.Platform;

/// <summary>
/// Streams the object's position and rotation from the client that drives it. The other copies
/// keep a short buffer of timed states and show a moment in the past, interpolating between the
/// states around it. How far back adapts to the link: one update interval plus the lateness that
/// all but the latest 1 % of recent updates stayed within, so a steady link is shown nearly live
/// and a jittery one still has a state to go to (<see cref="interpolationDelay"/> fixes it instead).
/// When updates are late they extrapolate along the last motion for at most
/// <see cref="maxExtrapolation"/>, then hold. A teleport (a respawn) snaps instead of sliding.
/// Layout: position 3 × f32, rotation 4 bytes packed, u8 teleport count.
/// </summary>
public sealed class NetworkTransform : Behaviour, IObservedComponent
{
    private const int Capacity = 16;
    // The delay follows its target at these many seconds per second, so the shown time never
    // jumps; it grows faster than it shrinks, since a late state shows as a stutter.
    private const float DelayGrow = 0.5f;
    private const float DelayShrink = 0.1f;

    private readonly (double Time, Vector3 Position, Quaternion Rotation)[] states = new (double, Vector3, Quaternion)[Capacity];
    private int count;
    private byte teleportCount;
    private byte lastTeleportCount;
    private bool hasReceived;
    private Vector3 lastSentPosition;
    private bool sentOnce;
    private readonly ViewDelayEstimate delayEstimate = new();
    private float currentDelay = -1f;
    private double lastReceivedAt;

    /// <summary>Seconds behind the newest state that remote copies show; below zero adapts it to the link.</summary>
    public float interpolationDelay = -1f;

    /// <summary>Longest time a remote copy runs ahead of its newest state.</summary>
    public float maxExtrapolation = 0.25f;

    /// <summary>A move longer than this between two updates (or in one frame on the driver) counts as a teleport.</summary>
    public float teleportDistance = 5f;

    private NetworkView? view;

    // How far behind this client shows the others, averaged over the copies drawn each frame.
    private sealed class WorldState
    {
        public int frame = -1;
        public float sum;
        public int copies;
        public float shown = -1f;
    }

    private static WorldState Shown => Singletons.Of<WorldState>();

    /// <summary>
    /// Seconds behind real time this client draws the characters it does not drive, averaged over
    /// them (the last full frame); what a shooter sends so the master can check hits where it aimed.
    /// </summary>
    public static float LocalViewDelay
    {
        get
        {
            var w = Shown;
            if (w.frame != Time.frameCount && w.copies > 0)
                return w.sum / w.copies;
            return w.shown >= 0 ? w.shown : DefaultDelay;
        }
    }

    private void NoteShown(float delay)
    {
        var w = Shown;
        if (w.frame != Time.frameCount)
        {
            if (w.copies > 0)
                w.shown = w.sum / w.copies;
            w.frame = Time.frameCount;
            w.sum = 0f;
            w.copies = 0;
        }
        w.sum += delay;
        w.copies++;
    }

    /// <summary>The moment of the driver's stream this copy shows now, in this client's time; NaN before the first.</summary>
    public double ShownAt { get; private set; } = double.NaN;

    /// <summary>The newest position the driver sent, ahead of the one shown; false until one arrived.</summary>
    public bool TryGetNewestPosition(out Vector3 position)
    {
        position = count > 0 ? states[count - 1].Position : default;
        return count > 0;
    }

    /// <summary>
    /// Where the driver's stream has the object at <paramref name="time"/> (this client's time, as
    /// <see cref="ShownAt"/>), between the states around it; past the newest it holds there. False
    /// before any state arrived. Leaves the buffer as it is.
    /// </summary>
    public bool TrySampleStream(double time, out Vector3 position)
    {
        position = default;
        if (count == 0)
            return false;
        if (time >= states[count - 1].Time || count == 1)
        {
            position = states[count - 1].Position;
            return true;
        }
        if (time <= states[0].Time)
        {
            position = states[0].Position;
            return true;
        }
        int i = count - 2;
        while (i > 0 && states[i].Time > time)
            i--;
        var a = states[i];
        var b = states[i + 1];
        position = Vector3.Lerp(a.Position, b.Position, (float)((time - a.Time) / (b.Time - a.Time)));
        return true;
    }

    private NetworkView? View => view is { IsDestroyed: false } ? view : view = GetComponent<NetworkView>();

    /// <summary>Moves the object at once; remote copies snap there instead of interpolating.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        transform.position = position;
        transform.rotation = rotation;
        teleportCount++;
        lastSentPosition = position;
    }

    // A copy this client placed itself (the master's respawn) waits for its driver's own teleport.
    private bool holding;
    private byte holdingFrom;
    private double holdUntil;

    /// <summary>How long a placed copy waits for its driver's teleport before following its updates again.</summary>
    public const double PlaceHold = 1.0;

    /// <summary>
    /// A copy moved here by this client ahead of its driver (the master respawning another player's
    /// character): it is drawn there at once and stays, leaving out the driver's updates from before
    /// its own teleport, which are on their way still, until that teleport arrives (at most
    /// <see cref="PlaceHold"/> seconds). On the driver it is a <see cref="Teleport"/>.
    /// </summary>
    public void Place(Vector3 position)
    {
        if (View is not { IsMine: false })
        {
            Teleport(position, transform.rotation);
            return;
        }
        transform.position = position;
        count = 0;
        holding = hasReceived;
        holdingFrom = lastTeleportCount;
        holdUntil = Time.unscaledTimeAsDouble + PlaceHold;
    }

    /// <summary>How many states wait in the buffer (tests).</summary>
    internal int BufferedStates => count;

    internal double NewestStateTime => count > 0 ? states[count - 1].Time : double.NaN;

    /// <summary>When (local time) the driver's last update arrived, kept or not (tests).</summary>
    internal double LastReceivedAt => lastReceivedAt;

    /// <summary>When (local time) the copy last snapped to a teleport of its driver's (a respawn).</summary>
    public double LastSnapAt { get; private set; } = double.NegativeInfinity;

    /// <summary>When (local time) an update last came after a silence of over half a second: the copy jumps to catch up then.</summary>
    public double LastSilenceEndedAt { get; private set; } = double.NegativeInfinity;

    /// <summary>Seconds behind real time this copy is shown now (its adapted delay, or the fixed one).</summary>
    public float ViewDelay => interpolationDelay >= 0 ? interpolationDelay : currentDelay >= 0 ? currentDelay : DefaultDelay;

    private static float DefaultDelay => 2f / Math.Max(1, RoomService.SerializationRate);

    public void WriteState(NetworkStreamWriter stream)
    {
        var p = transform.position;
        if (sentOnce && Vector3.Distance(p, lastSentPosition) > teleportDistance)
            teleportCount++;
        sentOnce = true;
        lastSentPosition = p;
        stream.WriteVector3(p);
        stream.WriteRotation(transform.rotation);
        stream.WriteByte(teleportCount);
    }

    public void ReadState(NetworkStreamReader stream, in StreamInfo info)
    {
        var p = stream.ReadVector3();
        var r = stream.ReadRotation();
        byte teleports = stream.ReadByte();
        if (holding)
        {
            if (teleports == holdingFrom && info.ReceivedAt < holdUntil)
            {
                lastReceivedAt = info.ReceivedAt;
                return;
            }
            holding = false;
        }
        bool snap = !hasReceived || teleports != lastTeleportCount;
        hasReceived = true;
        lastTeleportCount = teleports;
        if (snap)
        {
            LastSnapAt = info.ReceivedAt;
            count = 0;
            transform.position = p;
            transform.rotation = r;
        }
        // Out-of-order or repeated times add nothing to the path.
        if (count > 0 && info.SentAt <= states[count - 1].Time)
            return;
        if (count > 0 && info.ReceivedAt - lastReceivedAt > 0.5)
        {
            LastSilenceEndedAt = info.ReceivedAt;
            if (NetTrace.On && View is { } silent)
                NetTrace.Write("resume", $"{silent.ViewId} {info.ReceivedAt - lastReceivedAt}");
        }
        lastReceivedAt = info.ReceivedAt;
        if (count > 0 && !snap)
        {
            delayEstimate.Note(info.SentAt - states[count - 1].Time, info.ReceivedAt - info.SentAt);
            if (currentDelay < 0 && delayEstimate.Target >= 0)
                currentDelay = Math.Max(delayEstimate.Target, DefaultDelay);
        }
        if (count == Capacity)
        {
            Array.Copy(states, 1, states, 0, Capacity - 1);
            count--;
        }
        states[count++] = (info.SentAt, p, r);
    }

    public override void Update()
    {
        if (count == 0 || View is not { } v || v.IsMine)
            return;
        if (currentDelay >= 0)
        {
            float dt = Time.unscaledDeltaTime;
            currentDelay += Math.Clamp(delayEstimate.Target - currentDelay, -DelayShrink * dt, DelayGrow * dt);
        }
        NoteShown(ViewDelay);
        double renderTime = Time.unscaledTimeAsDouble - ViewDelay;
        if (NetTrace.On)
            TraceShown(v.ViewId, renderTime);
        ShownAt = renderTime;
        var (pos, rot) = Sample(renderTime);
        transform.position = pos;
        transform.rotation = rot;
    }

    // The trace's share of the copies drawn: frames and those drawn past the newest state, for all copies.
    private sealed class TraceState
    {
        public long shown;
        public long extrapolated;
        public double nextTotals;
        public double nextSample;
        public int sampleFrame = -1;
    }

    private static TraceState Traced => Singletons.Of<TraceState>();

    private double lastTraceSnapAt = double.NegativeInfinity;

    /// <summary>
    /// Trace: counts this frame's draw, notes a break in the drawn path (where the copy is drawn
    /// against where the path it now follows says it was at the last drawn moment, a teleport
    /// aside) and samples the drawn position about twenty times a second.
    /// </summary>
    private void TraceShown(int viewId, double renderTime)
    {
        var t = Traced;
        t.shown++;
        if (renderTime >= states[count - 1].Time)
            t.extrapolated++;
        bool snapped = LastSnapAt != lastTraceSnapAt;
        lastTraceSnapAt = LastSnapAt;
        if (!snapped && !double.IsNaN(ShownAt) && ShownAt < renderTime)
        {
            var (was, _) = Sample(ShownAt);
            float broke = Vector3.Distance(was, transform.position);
            if (broke > JumpDistance)
                NetTrace.Write("jump", $"{viewId} {broke}");
        }
        double now = Time.unscaledTimeAsDouble;
        if (t.sampleFrame == Time.frameCount || now >= t.nextSample)
        {
            if (t.sampleFrame != Time.frameCount)
                t.nextSample = now + 0.05;
            t.sampleFrame = Time.frameCount;
            // The position this frame will draw, so the sample is what a player sees.
            var (p, _) = Sample(renderTime);
            NetTrace.Write("view", $"{viewId} {p.X} {p.Z}");
        }
        if (now >= t.nextTotals)
        {
            t.nextTotals = now + 5;
            NetTrace.Write("interp", $"{t.shown} {t.extrapolated} {LocalViewDelay * 1000f}");
        }
    }

    /// <summary>Trace: a drawn copy breaking away from its path by more than this counts as a jump.</summary>
    public const float JumpDistance = 0.5f;

    private (Vector3, Quaternion) Sample(double t)
    {
        var newest = states[count - 1];
        if (t >= newest.Time)
        {
            if (count < 2)
                return (newest.Position, newest.Rotation);
            var prev = states[count - 2];
            double span = newest.Time - prev.Time;
            double ahead = Math.Min(t - newest.Time, maxExtrapolation);
            if (span <= 1e-6 || ahead <= 0)
                return (newest.Position, newest.Rotation);
            var velocity = (newest.Position - prev.Position) / (float)span;
            return (newest.Position + velocity * (float)ahead, newest.Rotation);
        }
        if (t <= states[0].Time)
            return (states[0].Position, states[0].Rotation);
        int i = count - 2;
        while (i > 0 && states[i].Time > t)
            i--;
        var a = states[i];
        var b = states[i + 1];
        float k = (float)((t - a.Time) / (b.Time - a.Time));
        // States older than the pair in use are no longer needed.
        if (i > 1)
        {
            Array.Copy(states, i - 1, states, 0, count - (i - 1));
            count -= i - 1;
        }
        return (Vector3.Lerp(a.Position, b.Position, k), Quaternion.Slerp(a.Rotation, b.Rotation, k));
    }
}
