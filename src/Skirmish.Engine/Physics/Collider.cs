using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// The base of every collider. An enabled collider on an active object is in the physics world:
/// queries find it, controllers collide with it (unless a trigger) and triggers report it. Its
/// shape follows the transform; changes are picked up before the next query or physics step.
/// </summary>
public partial class Collider : Behaviour
{
    internal readonly PhysicsEntry entry;
    private bool trigger;
    [NonSerialized] internal int syncedVersion = int.MinValue;
    [NonSerialized] internal int syncedLayer = -1;
    /// <summary>Checked before every query, not just once per step (set for objects that move).</summary>
    [NonSerialized] internal bool watched;

    public Collider()
    {
        entry = new PhysicsEntry(this);
        // the registry must exist before this collider's first enable notification
        PhysicsSystem.Install(World.Current);
    }

    /// <summary>A trigger is passed through; it reports overlaps as OnTriggerEnter/Stay/Exit instead.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            entry.isTrigger = value;
            entry.Changed();
        }
    }

    /// <summary>The world-space box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            SyncShape(force: false);
            var b = entry.bounds;
            Vector3 min = PhysicsProxy.V(b.Min), max = PhysicsProxy.V(b.Max);
            var result = new Bounds();
            result.SetMinMax(min, max);
            return result;
        }
    }

    /// <summary>The body on this object or the nearest parent, if any.</summary>
    public Rigidbody? attachedRigidbody => IsDestroyed ? null : GetComponentInParent<Rigidbody>(true);

    protected internal override void OnCopied(Component original)
    {
        // the copy has its own entry; the shape is rebuilt from the copied settings when it is enabled
        entry.isTrigger = trigger;
        syncedVersion = int.MinValue;
        syncedLayer = -1;
    }

    /// <summary>Writes the world-space shape from the transform into <see cref="entry"/>.</summary>
    internal virtual void BuildShape(PhysicsEntry e) { }

    /// <summary>Rebuilds the shape when the transform, layer or settings changed since the last build.</summary>
    internal void SyncShape(bool force)
    {
        if (IsDestroyed) return;
        var go = gameObject;
        int v = go.transform.version;
        if (!force && v == syncedVersion && go.layer == syncedLayer) return;
        syncedVersion = v;
        syncedLayer = go.layer;
        entry.layer = go.layer;
        entry.isTrigger = trigger;
        BuildShape(entry);
        entry.Changed();
    }

    /// <summary>Call from a shape setter: rebuild now.</summary>
    protected void ShapeChanged()
    {
        if (IsDestroyed) return;
        SyncShape(force: true);
    }

    public override string ToString() => $"{GetType().Name} on '{(IsDestroyed ? "?" : gameObject.name)}'";
}
