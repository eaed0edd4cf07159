using System.Numerics;
using Jitter2.LinearMath;

namespace Skirmish.Engine;

/// <summary>
/// One collider as the physics world sees it: a world-space shape (one convex proxy, or one proxy
/// per mesh triangle), a layer, a trigger flag and the component it belongs to.
/// </summary>
internal sealed class PhysicsEntry
{
    private static int nextId;

    /// <summary>Creation order; queries that promise a stable order sort by it.</summary>
    public readonly int id = Interlocked.Increment(ref nextId);
    public readonly object? owner;
    public readonly List<PhysicsProxy> proxies = new();
    public int layer;
    public bool isTrigger;
    /// <summary>Moves by itself (a body or a controller): pairs of two static entries are never re-tested.</summary>
    public bool isDynamic;
    public PhysicsWorld? world;
    /// <summary>Bumped on every change of shape, pose, layer or trigger flag.</summary>
    public int version;
    public JBoundingBox bounds;
    /// <summary>Per-query mark that keeps one result per entry without allocating.</summary>
    public int queryStamp;
    public int worldIndex = -1;

    public PhysicsEntry(object? owner = null) => this.owner = owner;

    public bool IsMesh => proxies.Count > 0 && proxies[0] is TriangleProxy;
    public ConvexProxy? Convex => proxies.Count == 1 ? proxies[0] as ConvexProxy : null;

    public void SetBox(Vector3 center, Quaternion rotation, Vector3 halfExtents) => ConvexSlot().SetBox(center, rotation, halfExtents);
    public void SetSphere(Vector3 center, float radius) => ConvexSlot().SetSphere(center, radius);
    public void SetCapsule(Vector3 center, Quaternion rotation, float radius, float halfLength) => ConvexSlot().SetCapsule(center, rotation, radius, halfLength);

    /// <summary>Replaces the shape with world-space triangles; degenerate triangles are dropped.</summary>
    public void SetTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        var old = proxies.ToArray();
        world?.RemoveProxies(this);
        proxies.Clear();
        int reuse = 0;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh index out of range at {i}: ({a}, {b}, {c}) with {vertices.Length} vertices.");
            Vector3 va = vertices[a], vb = vertices[b], vc = vertices[c];
            if (Vector3.Cross(vb - va, vc - va).LengthSquared() < 1e-14f) continue;
            var tri = reuse < old.Length && old[reuse] is TriangleProxy t ? t : new TriangleProxy(this);
            reuse++;
            tri.Set(va, vb, vc);
            proxies.Add(tri);
        }
        Changed();
    }

    private ConvexProxy ConvexSlot()
    {
        if (Convex is { } c) return c;
        world?.RemoveProxies(this);
        proxies.Clear();
        var proxy = new ConvexProxy(this);
        proxies.Add(proxy);
        return proxy;
    }

    /// <summary>Call after a Set*: refreshes the bounds and the tree.</summary>
    public void Changed()
    {
        version++;
        if (proxies.Count == 0) { bounds = default; }
        else
        {
            var b = proxies[0].WorldBoundingBox;
            for (int i = 1; i < proxies.Count; i++)
                b = JBoundingBox.CreateMerged(b, proxies[i].WorldBoundingBox);
            bounds = b;
        }
        world?.Refresh(this);
    }
}
