using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// A static triangle mesh in local space (vertices and three indices per triangle). Meant for
/// level geometry: moving it rebuilds every triangle. Ray casts hit both faces of a triangle.
/// </summary>
public class MeshCollider : Collider
{
    private Vector3[] meshVertices = [];
    private int[] meshTriangles = [];
    private Vector3[] worldScratch = [];

    private Mesh? shared;

    public Vector3[] vertices => meshVertices;
    public int[] triangles => meshTriangles;

    /// <summary>Takes the triangles of a render mesh (a copy: later edits to the mesh need setting it again).</summary>
    public Mesh? sharedMesh
    {
        get => shared;
        set
        {
            if (value == null)
                SetMesh([], []);
            else
                SetMesh(value.vertices, value.triangles);
            shared = value;
        }
    }

    /// <summary>Sets the mesh; an index outside the vertex array throws and leaves the old mesh.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException($"Triangle indices come in threes; got {triangles.Length}.", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices.", nameof(triangles));
        meshVertices = (Vector3[])vertices.Clone();
        meshTriangles = (int[])triangles.Clone();
        ShapeChanged();
    }

    internal override void BuildShape(PhysicsEntry e)
    {
        var m = transform.localToWorldMatrix;
        if (worldScratch.Length != meshVertices.Length) worldScratch = new Vector3[meshVertices.Length];
        for (int i = 0; i < meshVertices.Length; i++)
            worldScratch[i] = Vector3.Transform(meshVertices[i], m);
        e.SetTriangles(worldScratch, meshTriangles);
    }
}
