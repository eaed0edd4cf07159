/*
 * Uploads a GeometryBuffer into one reusable raylib mesh. Set writes the lists into the GPU
 * buffers, going through Allocate only when they outgrow the capacity, and the Mesh property then
 * hands out a copy trimmed to the counts last written. Dispose frees the buffers but leaves the
 * object usable, as the next Set allocates again.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Skirmish.Engine.Raylib;

/// <summary>
/// One raylib mesh whose buffers are rewritten in place while the data fits its capacity, so
/// per-frame geometry (particles, trails, merged batches) costs no GPU allocations.
/// </summary>
internal sealed unsafe class GpuGeometry : IDisposable
{
    private RL.Mesh mesh;
    private int vertexCapacity, indexCapacity;
    private bool loaded;

    public int vertexCount { get; private set; }
    public int indexCount { get; private set; }

    /// <summary>Ready to draw: counts trimmed to what was last written.</summary>
    public RL.Mesh Mesh
    {
        get
        {
            // A struct copy, so the field keeps the full capacity.
            var m = mesh;
            m.VertexCount = vertexCount;
            m.TriangleCount = indexCount / 3;
            return m;
        }
    }

    public void Set(GeometryBuffer g)
    {
        int vc = g.vertexCount, ic = g.indices.Count;
        vertexCount = vc;
        indexCount = ic;
        // Nothing to draw: the counts are recorded and the old buffers stay for later.
        if (vc == 0 || ic == 0)
            return;
        // Growth doubles up to the vertex limit, or more if needed: capacity 1000 and 1500
        // vertices give 2000.
        if (!loaded || vc > vertexCapacity || ic > indexCapacity)
            Allocate(Math.Max(vc, Math.Min(GeometryBuffer.MaxVertices, vertexCapacity * 2)), Math.Max(ic, indexCapacity * 2));
        // Each slot number must stay paired with its list; the spans view the lists' storage
        // without copying.
        UpdateMeshBuffer(mesh, 0, CollectionsMarshal.AsSpan(g.positions), 0);
        UpdateMeshBuffer(mesh, 1, CollectionsMarshal.AsSpan(g.uvs), 0);
        UpdateMeshBuffer(mesh, 2, CollectionsMarshal.AsSpan(g.normals), 0);
        UpdateMeshBuffer(mesh, 3, CollectionsMarshal.AsSpan(g.colors), 0);
        UpdateMeshBuffer(mesh, 6, CollectionsMarshal.AsSpan(g.indices), 0);
    }

    private void Allocate(int vertices, int indices)
    {
        Dispose();
        vertexCapacity = vertices;
        // Rounds up to whole triangles: 100 indices become 102.
        indexCapacity = indices - indices % 3 + (indices % 3 == 0 ? 0 : 3);
        mesh = new RL.Mesh(vertexCapacity, indexCapacity / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        UploadMesh(ref mesh, true);
        loaded = true;
    }

    public void Dispose()
    {
        if (!loaded)
            return;
        UnloadMesh(mesh);
        loaded = false;
        vertexCapacity = indexCapacity = 0;
    }
}
