/*
 * Caches one uploaded raylib mesh per engine mesh id. Get returns the cached copy while the
 * version matches and otherwise frees it and calls Upload, so callers should ask again for each
 * draw instead of keeping the result. Entries hold their engine mesh weakly; Collect, run now and
 * then by the renderer, frees those whose owner is gone, and Dispose frees the rest.
 */
using System.Numerics;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Skirmish.Engine.Raylib;

/// <summary>Engine meshes uploaded once (and again when their version changes), mirrored to raylib space.</summary>
internal sealed class GpuMeshes : IDisposable
{
    private sealed class Entry
    {
        public RL.Mesh mesh;
        public int version;
        /// <summary>
        /// Weak, so the cache does not keep the engine mesh alive.
        /// </summary>
        public WeakReference<Mesh> owner = null!;
    }

    private readonly Dictionary<int, Entry> entries = new();

    public int count => entries.Count;

    public unsafe RL.Mesh Get(Mesh source)
    {
        if (entries.TryGetValue(source.id, out var e) && e.version == source.version)
            return e.mesh;
        // Found but outdated: the old buffers go before their replacement is made.
        if (e != null)
            UnloadMesh(e.mesh);
        else
            e = new Entry { owner = new WeakReference<Mesh>(source) };
        e.mesh = Upload(source);
        e.version = source.version;
        entries[source.id] = e;
        return e.mesh;
    }

    /// <summary>Frees meshes whose engine mesh has been collected.</summary>
    public void Collect()
    {
        List<int>? dead = null;
        foreach (var (id, e) in entries)
            if (!e.owner.TryGetTarget(out _))
                (dead ??= new()).Add(id);
        if (dead == null)
            return;
        foreach (int id in dead)
        {
            UnloadMesh(entries[id].mesh);
            entries.Remove(id);
        }
    }

    private static unsafe RL.Mesh Upload(Mesh source)
    {
        var v = source.vertices;
        var n = source.normals;
        var uv = source.uv;
        var c = source.colors;
        var t = source.triangles;
        // Beyond 65535 vertices 16-bit indices can't reach them all, so each triangle corner gets
        // its own vertex: 70000 vertices with 300000 indices upload as 300000 vertices.
        bool indexed = v.Length <= GeometryBuffer.MaxVertices;
        int vc = indexed ? v.Length : t.Length;
        var m = new RL.Mesh(vc, t.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        // The color buffer exists only when the mesh has colors; a list shorter than the vertices
        // is filled up with white.
        if (c.Length > 0)
            m.AllocColors();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var tex = m.TexCoordsAs<Vector2>();
        var col = c.Length > 0 ? m.ColorsAs<RL.Color>() : default;
        for (int i = 0; i < vc; i++)
        {
            // Unindexed corners are swapped here, indexed ones in the index loop below.
            int s = indexed ? i : t[Flip(i)];
            pos[i] = Convert.Mirror(v[s]);
            nor[i] = Convert.Mirror(s < n.Length ? n[s] : Vector3.UnitY);
            tex[i] = s < uv.Length ? uv[s] : Vector2.Zero;
            if (c.Length > 0)
                col[i] = Convert.ToRaylib(s < c.Length ? c[s] : Color.white);
        }
        if (indexed)
        {
            m.AllocIndices();
            var idx = m.IndicesAs<ushort>();
            for (int i = 0; i < t.Length; i++)
                idx[i] = (ushort)t[Flip(i)];
        }
        UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// The mirrored image looks the same on screen, so the engine's clockwise front faces stay
    /// clockwise there; OpenGL wants counter-clockwise, so each triangle's last two corners swap.
    /// </summary>
    internal static int Flip(int i) => (i % 3) switch { 1 => i + 1, 2 => i - 1, _ => i };

    public void Dispose()
    {
        foreach (var e in entries.Values)
            UnloadMesh(e.mesh);
        entries.Clear();
    }
}
