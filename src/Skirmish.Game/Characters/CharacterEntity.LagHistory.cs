using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Characters;

// Where the character was lately, so the master can judge a remote shooter's hit where that shooter
// saw it. Times are when the character's state reaches this client through the server: a copy
// records the stream moment it shows, a character driven here its own time plus its round trip.
public partial class CharacterEntity
{
    private NetworkTransform? streamedTransform;
    private bool lookedForStreamedTransform;

    public PositionHistory PositionHistory { get; } = new();

    /// <summary>The history's clock now for this character: the newest time it can be looked up at.</summary>
    internal double HistoryNow()
    {
        if (!lookedForStreamedTransform)
        {
            streamedTransform = GetComponent<NetworkTransform>();
            lookedForStreamedTransform = true;
        }
        double now = Time.unscaledTimeAsDouble;
        if (!IsOwnerClient && streamedTransform is { IsDestroyed: false } t && double.IsFinite(t.ShownAt))
            return t.ShownAt;
        return now + RoomService.RoundTripMs / 1000.0;
    }

    /// <summary>
    /// The newest position known here: where the owner's latest update put the character (ahead of
    /// the drawn copy by this client's view delay), or where it stands when it is driven here. What a
    /// bot aims at and hits, since no screen showed it the drawn copy.
    /// </summary>
    public Vector3 NewestPosition
    {
        get
        {
            if (!lookedForStreamedTransform)
            {
                streamedTransform = GetComponent<NetworkTransform>();
                lookedForStreamedTransform = true;
            }
            if (!IsOwnerClient && streamedTransform is { IsDestroyed: false } t && t.TryGetNewestPosition(out var newest))
                return newest;
            return CacheTransform.position;
        }
    }

    /// <summary>
    /// A copy: how far the owner stood, at <paramref name="time"/> of its stream, from where the copy
    /// is drawn now; what a shot it launched then is moved by, so it leaves from where the owner
    /// shot it and not from the copy drawn behind. Zero on the client that drives it.
    /// </summary>
    internal Vector3 OwnerOffsetAt(double time)
    {
        if (!IsRemoteCopy || !double.IsFinite(time))
            return Vector3.Zero;
        if (!lookedForStreamedTransform)
        {
            streamedTransform = GetComponent<NetworkTransform>();
            lookedForStreamedTransform = true;
        }
        if (streamedTransform is not { IsDestroyed: false } t || !t.TrySampleStream(time, out var there))
            return Vector3.Zero;
        var offset = there - CacheTransform.position;
        // A respawn between the two is no place to shoot from.
        return offset.Length() > 5f ? Vector3.Zero : offset;
    }

    /// <summary>Whether this client draws the character from another client's updates.</summary>
    internal bool IsRemoteCopy => !IsOwnerClient;

    private void RecordPosition()
    {
        var p = CacheTransform.position;
        // A respawn or teleport: the path before it is no place to rewind into.
        if (PositionHistory.Count > 0 && PositionHistory.TrySample(PositionHistory.NewestTime, out var last) && Vector3.Distance(last, p) > 5f)
            PositionHistory.Clear();
        PositionHistory.Record(HistoryNow(), p);
    }

    /// <summary>
    /// The body's capsule (the two centres of its end spheres and its radius) where the history has
    /// it at <paramref name="time"/>, looked up no further than <see cref="ShotLag.MaxRewind"/> behind
    /// what this client shows.
    /// </summary>
    internal bool TryGetRewoundCapsule(double time, out Vector3 top, out Vector3 bottom, out float radius)
    {
        double newest = HistoryNow();
        double at = Math.Min(newest, Math.Max(time, newest - ShotLag.MaxRewind));
        if (!PositionHistory.TrySample(at, out var p))
            p = CacheTransform.position;
        CapsuleAt(p, out top, out bottom, out radius);
        return true;
    }

    /// <summary>The body's capsule were the character standing at <paramref name="p"/>.</summary>
    internal void CapsuleAt(Vector3 p, out Vector3 top, out Vector3 bottom, out float radius)
    {
        var controller = CacheCharacterMovement != null ? CacheCharacterMovement.CacheCharacterController : null;
        Vector3 center = controller != null ? controller.center : new Vector3(0f, 1f, 0f);
        float height = controller != null ? controller.height : 2f;
        radius = controller != null ? controller.radius : 0.5f;
        float half = MathF.Max(0f, height * 0.5f - radius);
        top = p + center + new Vector3(0f, half, 0f);
        bottom = p + center - new Vector3(0f, half, 0f);
    }
}
