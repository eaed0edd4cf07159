using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Characters;

/// <summary>
/// The owner's action state, streamed to the other clients: whether it blocks, the attack move
/// it wants, where it aims, and the attack moves it started lately. Stream layout, in order:
/// IsBlocking (bool, 1 byte); AttackingActionId (int32) only when not blocking; AimPosition
/// (3 × float32); how far behind the owner draws the others and its round trip to the server
/// (u16 milliseconds each, for hits checked where it aimed); started count (u8, at most
/// <see cref="MaxCarried"/>), then per started move, oldest first: sequence number (u16), action id
/// (int16; the content keeps ids within 0 to 1000) and milliseconds since it started (u16).
/// After each message the owner resets blocking and the wanted move, so its input must assert
/// them again every frame. A started move rides every message for <see cref="CarryFor"/> seconds,
/// so a lost datagram loses no shot; the others play each sequence number once, in order.
/// </summary>
public class CharacterAction : Behaviour, IObservedComponent
{
    public const int MaxCarried = 8;

    /// <summary>How long a started move is repeated in the stream (ten messages at twenty a second).</summary>
    public const double CarryFor = 0.5;

    // The others' queue is bounded so a copy that cannot play (dead, reloading) does not store up a burst.
    private const int MaxPending = 16;

    public bool IsBlocking;
    public int AttackingActionId = -1;
    public Vector3 AimPosition;

    private readonly (ushort Seq, int ActionId, double StartedAt)[] started = new (ushort, int, double)[MaxCarried];
    private int startedCount;
    private ushort nextSeq;

    private readonly Queue<(int ActionId, double StartedAt, double OwnerStartedAt, ushort Seq)> pending = new();
    private ushort lastReceivedSeq;
    private bool receivedAny;

    /// <summary>Owner: the sequence number the next started move gets.</summary>
    public ushort NextSeq => nextSeq;

    /// <summary>Owner: an attack move began here; the others will play it too.</summary>
    public void RecordStarted(int actionId)
    {
        if (actionId is < 0 or > short.MaxValue)
            return;
        if (startedCount == MaxCarried)
        {
            Array.Copy(started, 1, started, 0, MaxCarried - 1);
            startedCount--;
        }
        started[startedCount++] = (nextSeq++, actionId, Time.unscaledTimeAsDouble);
    }

    /// <summary>Others: how far behind real time the owner drew the characters it does not drive, seconds.</summary>
    public float OwnerViewDelay { get; private set; }

    /// <summary>Others: the owner's round trip to the server, seconds.</summary>
    public float OwnerRoundTrip { get; private set; }

    /// <summary>Others: the next attack move the owner started that this copy has not played.</summary>
    public bool TryTakeStarted(out int actionId) => TryTakeStarted(out actionId, out _, out _);

    /// <summary>Others: the next attack move the owner started, with when it started in this client's
    /// time and the owner's sequence number for it.</summary>
    public bool TryTakeStarted(out int actionId, out double startedAt, out ushort seq)
    {
        bool any = pending.TryDequeue(out var move);
        (actionId, startedAt, _, seq) = move;
        return any;
    }

    /// <summary>Others: the same, with when it started by the owner's own clock (exact between two of its moves).</summary>
    public bool TryTakeStarted(out int actionId, out double startedAt, out double ownerStartedAt, out ushort seq)
    {
        bool any = pending.TryDequeue(out var move);
        (actionId, startedAt, ownerStartedAt, seq) = move;
        return any;
    }

    /// <summary>Started moves waiting to be played here (tests).</summary>
    internal int PendingStarted => pending.Count;

    public void WriteState(NetworkStreamWriter stream)
    {
        stream.WriteBool(IsBlocking);
        if (!IsBlocking)
            stream.WriteInt(AttackingActionId);
        stream.WriteVector3(AimPosition);
        stream.WriteShort(Millis(NetworkTransform.LocalViewDelay));
        stream.WriteShort(Millis(RoomService.RoundTripMs / 1000.0));
        double now = Time.unscaledTimeAsDouble;
        DropOldStarted(now - CarryFor);
        stream.WriteByte((byte)startedCount);
        for (int i = 0; i < startedCount; i++)
        {
            stream.WriteShort(unchecked((short)started[i].Seq));
            stream.WriteShort((short)started[i].ActionId);
            stream.WriteShort(Millis(now - started[i].StartedAt));
        }
        IsBlocking = false;
        AttackingActionId = -1;
    }

    /// <summary>While blocking the wanted move stays as it was.</summary>
    public void ReadState(NetworkStreamReader stream, in StreamInfo info)
    {
        bool blocking = stream.ReadBool();
        int actionId = blocking ? AttackingActionId : stream.ReadInt();
        var aim = stream.ReadVector3();
        float viewDelay = Seconds(stream.ReadShort());
        float roundTrip = Seconds(stream.ReadShort());
        int count = stream.ReadByte();
        if (count > MaxCarried)
            throw new FormatException($"{count} started attack moves, at most {MaxCarried}");
        Span<(ushort Seq, int ActionId, float Age)> moves = stackalloc (ushort, int, float)[count];
        for (int i = 0; i < count; i++)
            moves[i] = (unchecked((ushort)stream.ReadShort()), stream.ReadShort(), Seconds(stream.ReadShort()));
        IsBlocking = blocking;
        AttackingActionId = actionId;
        AimPosition = aim;
        OwnerViewDelay = viewDelay;
        OwnerRoundTrip = roundTrip;
        foreach (var (seq, move, age) in moves)
        {
            if (receivedAny && !IsNewer(seq, lastReceivedSeq))
                continue;
            receivedAny = true;
            lastReceivedSeq = seq;
            if (pending.Count == MaxPending)
                pending.Dequeue();
            pending.Enqueue((move, info.SentAt - age, info.SenderSentAt - age, seq));
        }
    }

    private static short Millis(double seconds) => unchecked((short)(ushort)Math.Clamp(Math.Round(seconds * 1000.0), 0, ushort.MaxValue));

    private static float Seconds(short millis) => unchecked((ushort)millis) / 1000f;

    private void DropOldStarted(double before)
    {
        int drop = 0;
        while (drop < startedCount && started[drop].StartedAt < before)
            drop++;
        if (drop == 0)
            return;
        Array.Copy(started, drop, started, 0, startedCount - drop);
        startedCount -= drop;
    }

    // Sequence numbers wrap; a number up to half the range ahead is newer.
    private static bool IsNewer(ushort seq, ushort than) => (short)(seq - than) > 0;
}
