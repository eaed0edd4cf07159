using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// Collects vertices and triangles for procedural meshes. Triangles are wound from the vertex
/// normals, so shape code never has to think about handedness.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> verts = new();
    private readonly List<Vector3> norms = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> tris = new();

    public int vertexCount => verts.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        verts.Add(position);
        norms.Add(normal);
        uvs.Add(uv);
        return verts.Count - 1;
    }

    /// <summary>Adds a triangle facing the way its vertex normals point (clockwise from the front).</summary>
    public void AddTriangle(int a, int b, int c)
    {
        Vector3 face = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
        Vector3 want = norms[a] + norms[b] + norms[c];
        if (Vector3.Dot(face, want) < 0)
            (b, c) = (c, b);
        tris.Add(a);
        tris.Add(b);
        tris.Add(c);
    }

    /// <summary>A quad a-b-c-d around its edge.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.vertices = verts.ToArray();
        mesh.normals = norms.ToArray();
        mesh.uv = uvs.ToArray();
        mesh.triangles = tris.ToArray();
        return mesh;
    }
}
