using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// Triangle geometry in the engine's left-handed space. Front faces wind clockwise seen from the
/// front (the backend mirrors Z, which makes them counter-clockwise for OpenGL).
/// Setting any array bumps <see cref="version"/>, which is how renderers know to rebuild.
/// </summary>
public sealed partial class Mesh
{
    private static int nextId;
    private Vector3[] verts = [];
    private Vector3[] norms = [];
    private Vector2[] uv0 = [];
    private Color[] cols = [];
    private int[] tris = [];

    public Mesh(string name = "Mesh") => this.name = name;

    public string name { get; set; }
    public int id { get; } = Interlocked.Increment(ref nextId);
    public int version { get; private set; }
    public int vertexCount => verts.Length;

    public Vector3[] vertices { get => verts; set { verts = value ?? []; Changed(); } }
    public Vector3[] normals { get => norms; set { norms = value ?? []; Changed(); } }
    public Vector2[] uv { get => uv0; set { uv0 = value ?? []; Changed(); } }
    /// <summary>Per-vertex colours multiplied with the material colour; empty means white.</summary>
    public Color[] colors { get => cols; set { cols = value ?? []; Changed(); } }
    public int[] triangles { get => tris; set { SetTriangles(value ?? []); } }
    public Bounds bounds { get; private set; }

    public void SetTriangles(int[] indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException("Triangle index count must be a multiple of 3.", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)verts.Length)
                throw new ArgumentException($"Triangle index {i} is outside the {verts.Length} vertices.", nameof(indices));
        tris = indices;
        Changed();
    }

    /// <summary>Call after editing an array in place.</summary>
    public void MarkChanged() => Changed();

    public void Clear()
    {
        verts = [];
        norms = [];
        uv0 = [];
        cols = [];
        tris = [];
        Changed();
    }

    public void RecalculateBounds() => RecalculateBoundsQuiet();

    /// <summary>Smooth normals from the triangles (clockwise front faces).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verts.Length];
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            Vector3 a = verts[tris[t]], b = verts[tris[t + 1]], c = verts[tris[t + 2]];
            // Left-handed: clockwise a,b,c seen from the front gives cross(b-a, c-a) towards the viewer.
            Vector3 face = Vector3.Cross(b - a, c - a);
            n[tris[t]] += face;
            n[tris[t + 1]] += face;
            n[tris[t + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        norms = n;
        Changed();
    }

    private void Changed()
    {
        version++;
        RecalculateBoundsQuiet();
    }

    private void RecalculateBoundsQuiet()
    {
        if (verts.Length == 0)
        {
            bounds = new Bounds(Vector3.Zero, Vector3.Zero);
            return;
        }
        Vector3 min = verts[0], max = verts[0];
        foreach (var v in verts)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = new Bounds((min + max) / 2f, max - min);
    }
}
