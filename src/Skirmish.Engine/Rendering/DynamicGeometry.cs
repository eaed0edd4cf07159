using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// World-space triangles rebuilt every frame for one material: particles, trails, lines. Drawn
/// as one mesh per material, whatever the number of emitters.
/// </summary>
public sealed class DynamicGeometry
{
    public DynamicGeometry(Material material) => this.material = material;

    public Material material { get; }
    internal bool listed;
    public readonly List<Vector3> positions = new();
    public readonly List<Vector2> uvs = new();
    public readonly List<Color32> colors = new();
    /// <summary>Indices into the lists above, three per triangle, clockwise from the front.</summary>
    public readonly List<int> triangles = new();

    public int vertexCount => positions.Count;
    public int triangleCount => triangles.Count / 3;

    public void Clear()
    {
        positions.Clear();
        uvs.Clear();
        colors.Clear();
        triangles.Clear();
    }

    public int AddVertex(Vector3 position, Vector2 uv, Color32 color)
    {
        positions.Add(position);
        uvs.Add(uv);
        colors.Add(color);
        return positions.Count - 1;
    }

    /// <summary>A camera-facing square (billboard) of half size <paramref name="half"/>, rotated by <paramref name="angle"/> radians.</summary>
    public void AddBillboard(Vector3 centre, float half, Vector3 camRight, Vector3 camUp, Color32 color, float angle = 0f)
    {
        Vector3 r = camRight, u = camUp;
        if (angle != 0f)
        {
            float c = MathF.Cos(angle), s = MathF.Sin(angle);
            r = camRight * c + camUp * s;
            u = camUp * c - camRight * s;
        }
        r *= half;
        u *= half;
        int a = AddVertex(centre - r - u, new Vector2(0, 0), color);
        int b = AddVertex(centre - r + u, new Vector2(0, 1), color);
        int cc = AddVertex(centre + r + u, new Vector2(1, 1), color);
        int d = AddVertex(centre + r - u, new Vector2(1, 0), color);
        AddQuad(a, b, cc, d);
    }

    /// <summary>Quad a-b-c-d wound clockwise as given.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        triangles.Add(a); triangles.Add(b); triangles.Add(c);
        triangles.Add(a); triangles.Add(c); triangles.Add(d);
    }
}
