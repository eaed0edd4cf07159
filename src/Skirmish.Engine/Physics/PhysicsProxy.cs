using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Skirmish.Engine;

/// <summary>
/// One leaf of the broadphase tree: a whole convex collider or one triangle of a mesh collider.
/// All poses are world space; the narrow phase runs against the posed support map.
/// </summary>
internal abstract class PhysicsProxy : IDynamicTreeProxy, IRayCastable
{
    public readonly PhysicsEntry entry;
    public bool inTree;

    protected PhysicsProxy(PhysicsEntry entry) => this.entry = entry;

    int IPartitionedSetIndex.SetIndex { get; set; } = -1;
    int IDynamicTreeProxy.NodePtr { get; set; }
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox { get; protected set; }

    /// <summary>Ray test in units of <paramref name="direction"/>; a ray starting inside a solid misses it.</summary>
    public abstract bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda);

    /// <summary>
    /// Sweeps <paramref name="shape"/> by <paramref name="delta"/>. Returns the time of impact in [0, 1];
    /// <paramref name="normal"/> points from the moving shape toward this proxy (zero when touching at the start).
    /// </summary>
    public abstract bool Sweep<T>(in T shape, in JQuaternion orientation, in JVector position, in JVector delta,
        out JVector pointOnShape, out JVector normal, out float lambda) where T : struct, ISupportMappable;

    /// <summary>Penetration of <paramref name="shape"/> into this proxy; the normal points from the shape toward the proxy.</summary>
    public abstract bool Penetration<T>(in T shape, in JQuaternion orientation, in JVector position,
        out JVector normal, out float depth) where T : struct, ISupportMappable;

    /// <summary>Signed contact (also when separated): the normal points from the shape toward the proxy.</summary>
    public abstract bool Contact<T>(in T shape, in JQuaternion orientation, in JVector position,
        out JVector normal, out float penetration) where T : struct, ISupportMappable;

    public abstract bool Overlaps<T>(in T shape, in JQuaternion orientation, in JVector position)
        where T : struct, ISupportMappable;

    /// <summary>Exact overlap of two posed proxies.</summary>
    public abstract bool Overlaps(PhysicsProxy other);

    public abstract void CollectLines(List<DebugLine> lines, DebugLineKind kind);

    protected static bool SweepHit(bool hit, float lambda) => hit && lambda >= 0f && lambda <= 1f && !float.IsNaN(lambda);

    internal static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
}
