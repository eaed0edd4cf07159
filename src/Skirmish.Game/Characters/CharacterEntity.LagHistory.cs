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
        var controller = CacheCharacterMovement != null ? CacheCharacterMovement.CacheCharacterController : null;
        Vector3 center = controller != null ? controller.center : new Vector3(0f, 1f, 0f);
        float height = controller != null ? controller.height : 2f;
        radius = controller != null ? controller.radius : 0.5f;
        float half = MathF.Max(0f, height * 0.5f - radius);
        top = p + center + new Vector3(0f, half, 0f);
        bottom = p + center - new Vector3(0f, half, 0f);
        return true;
    }
}
