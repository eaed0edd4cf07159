/*
 * Wraps one shape in a private physics entry, so that hand-made shapes and shapes taken from live
 * colliders reach the grid builder in the same form. The factory methods fill a new entry and are
 * the only way to create a source. NavMesh.Bake uses FromEntry, which rebuilds a collider's shape
 * from its convex proxy or, without one, from its triangles.
 */
using System.Numerics;

namespace Skirmish.Engine;

/// <summary>One solid shape to bake from, in world space: a box, sphere, capsule or triangle list.</summary>
public sealed class NavMeshBuildSource
{
    internal readonly PhysicsEntry entry = new();

    private NavMeshBuildSource() { }

    /// <summary>A box of half extents <paramref name="halfExtents"/>.</summary>
    public static NavMeshBuildSource Box(Vector3 center, Vector3 halfExtents, Quaternion? rotation = null)
    {
        var s = new NavMeshBuildSource();
        // An omitted rotation becomes identity, because a default quaternion is all zeros and not
        // a rotation.
        s.entry.SetBox(center, rotation ?? Quaternion.Identity, halfExtents);
        s.entry.Changed();
        return s;
    }

    public static NavMeshBuildSource Sphere(Vector3 center, float radius)
    {
        var s = new NavMeshBuildSource();
        s.entry.SetSphere(center, radius);
        s.entry.Changed();
        return s;
    }

    /// <summary>A capsule whose straight part (without the caps) is 2 × <paramref name="halfLength"/> along the rotated Y axis.</summary>
    public static NavMeshBuildSource Capsule(Vector3 center, float radius, float halfLength, Quaternion? rotation = null)
    {
        var s = new NavMeshBuildSource();
        s.entry.SetCapsule(center, rotation ?? Quaternion.Identity, radius, halfLength);
        s.entry.Changed();
        return s;
    }

    public static NavMeshBuildSource Triangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        var s = new NavMeshBuildSource();
        s.entry.SetTriangles(vertices, indices);
        return s;
    }

    /// <summary>
    /// The shape is set on a new entry, so the source does not hold on to the collider's own entry.
    /// </summary>
    internal static NavMeshBuildSource FromEntry(PhysicsEntry e)
    {
        var s = new NavMeshBuildSource();
        if (e.Convex is { } c)
        {
            Quaternion q = new(c.orientation.X, c.orientation.Y, c.orientation.Z, c.orientation.W);
            Vector3 p = PhysicsProxy.V(c.position);
            switch (c.kind)
            {
                case ConvexKind.Box: s.entry.SetBox(p, q, PhysicsProxy.V(c.halfExtents)); break;
                case ConvexKind.Sphere: s.entry.SetSphere(p, c.radius); break;
                // Whatever is neither box nor sphere is read as a capsule, so a new convex kind
                // needs its own case here.
                default: s.entry.SetCapsule(p, q, c.radius, c.halfLength); break;
            }
            s.entry.Changed();
            return s;
        }
        var verts = new List<Vector3>();
        var idx = new List<int>();
        foreach (var p in e.proxies)
        {
            // Proxies that are not triangles are skipped; if none are left, the lists stay empty.
            if (p is not TriangleProxy t) continue;
            // The index is taken before the vertex is added, so it points at that vertex. Corners
            // are not shared: two triangles give six vertices and indices 0 to 5.
            idx.Add(verts.Count); verts.Add(t.v0);
            idx.Add(verts.Count); verts.Add(t.v1);
            idx.Add(verts.Count); verts.Add(t.v2);
        }
        s.entry.SetTriangles(verts.ToArray(), idx.ToArray());
        return s;
    }
}
