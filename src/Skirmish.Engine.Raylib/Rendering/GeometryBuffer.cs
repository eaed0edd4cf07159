/*
 * Collects geometry on the CPU as parallel lists, one entry per vertex in each, plus triangle
 * indices into them. RaylibRenderer fills it, through AppendTransformed for still meshes or by
 * adding to the lists directly for effects, and GpuGeometry.Set uploads the result. Callers check
 * Fits before appending, since a larger index would wrap at 16 bits, and call Clear before reuse.
 */
using System.Numerics;

namespace Skirmish.Engine.Raylib;

/// <summary>Raylib-space vertices and 16-bit indices on their way to the GPU.</summary>
internal sealed class GeometryBuffer
{
    public const int MaxVertices = 65535;

    public readonly List<Vector3> positions = new();
    public readonly List<Vector3> normals = new();
    public readonly List<Vector2> uvs = new();
    public readonly List<Color32> colors = new();
    public readonly List<ushort> indices = new();

    public int vertexCount => positions.Count;

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        indices.Clear();
    }

    public bool Fits(int moreVertices) => positions.Count + moreVertices <= MaxVertices;

    /// <summary>Appends an engine mesh moved by <paramref name="localToWorld"/> (engine space) and mirrored.</summary>
    public void AppendTransformed(Mesh mesh, in Matrix4x4 localToWorld)
    {
        var v = mesh.vertices;
        var n = mesh.normals;
        var uv = mesh.uv;
        var c = mesh.colors;
        var tris = mesh.triangles;
        int start = positions.Count;
        Matrix4x4.Invert(localToWorld, out var inv);
        // The inverse transpose keeps normals perpendicular to their surfaces under uneven scale.
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (int i = 0; i < v.Length; i++)
        {
            positions.Add(Convert.Mirror(Vector3.Transform(v[i], localToWorld)));
            Vector3 nn = i < n.Length ? Vector3.TransformNormal(n[i], normalMatrix) : Vector3.UnitY;
            // A zero or NaN length fails the test below and yields up.
            float len = nn.Length();
            normals.Add(Convert.Mirror(len > 1e-8f ? nn / len : Vector3.UnitY));
            uvs.Add(i < uv.Length ? uv[i] : Vector2.Zero);
            colors.Add(i < c.Length ? (Color32)c[i] : new Color32(255, 255, 255, 255));
        }
        // With start 100, triangle 0, 1, 2 becomes 100, 102, 101.
        for (int i = 0; i < tris.Length; i++)
            indices.Add((ushort)(start + tris[GpuMeshes.Flip(i)]));
    }
}
