/*
 * Generates boxes, spheres, capsules, cylinders, cones, planes and quads as vertex rows or faces
 * fed to a MeshBuilder. Rounded shapes and planes lay out a regular grid of vertices that Grid
 * joins with triangles, while cylinders and cones share Frustum and its Cap helper. Normals must
 * be right when vertices are added, because the builder reads them to choose each triangle's
 * winding. Closed outlines repeat their first column at the end, so texture u can run from 0 to 1
 * without wrapping back.
 */
using System.Numerics;

namespace Skirmish.Engine;

/// <summary>Procedural shapes; all are centred on the origin unless stated, with outward normals.</summary>
public sealed partial class Mesh
{
    public static Mesh CreateBox(Vector3 size)
    {
        var b = new MeshBuilder();
        Vector3 h = size / 2f;
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // Perpendicular to both the normal and u, so u and v span the face whichever axis it
            // lies on.
            Vector3 v = Vector3.Cross(n, u);
            // Each face gets its own four vertices, 24 in all, since corners shared between faces
            // could not hold separate flat normals.
            int start = b.vertexCount;
            for (int i = 0; i < 4; i++)
            {
                // Visits the corners (-,-), (+,-), (+,+), (-,+), the walk around the edge that
                // AddQuad expects.
                float su = i is 0 or 3 ? -1 : 1, sv = i < 2 ? -1 : 1;
                // The bracket is a corner of a cube reaching from -1 to 1, scaled per axis. For
                // size (2, 4, 6) the +X face starts at (1, -1, -1) * (1, 2, 3) = (1, -2, -3).
                Vector3 p = (n + u * su + v * sv) * h;
                b.AddVertex(p, n, new Vector2((su + 1) / 2, (sv + 1) / 2));
            }
            b.AddQuad(start, start + 1, start + 2, start + 3);
        }
        return b.ToMesh("Box");
    }

    public static Mesh CreateBox(float size = 1f) => CreateBox(new Vector3(size));

    public static Mesh CreateSphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        var b = new MeshBuilder();
        segments = Math.Max(3, segments);
        // Two rings at least, so that the top and bottom fans made by Grid are different rows.
        rings = Math.Max(2, rings);
        for (int r = 0; r <= rings; r++)
        {
            // Runs from 0 at the top pole to pi at the bottom. Each pole is a full row of
            // coinciding vertices, which gives every column its own u there.
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n * radius, n, new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        Grid(b, 0, segments, rings, skipDegenerate: true);
        return b.ToMesh("Sphere");
    }

    /// <summary>Along Y; <paramref name="height"/> is the full height including the two caps.</summary>
    public static Mesh CreateCapsule(float radius = 0.5f, float height = 2f, int segments = 20, int capRings = 8)
    {
        var b = new MeshBuilder();
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        // Half the straight part: the defaults give 2 / 2 - 0.5 = 0.5. A height under twice the
        // radius clamps to zero, and the result is a sphere of the given radius, taller than
        // asked.
        float half = MathF.Max(0, height / 2f - radius);
        int rows = 0;
        // Rows from the top pole to the bottom pole; the equator row is repeated for the straight part.
        for (int hemi = 0; hemi < 2; hemi++)
        {
            for (int r = 0; r <= capRings; r++)
            {
                // The first pass covers pole to equator and the second equator to pole. Both
                // include the equator, once at +half and once at -half, and the band between those
                // two rows is the straight wall.
                float phi = hemi == 0 ? MathF.PI / 2 * r / capRings : MathF.PI / 2 + MathF.PI / 2 * r / capRings;
                float yOff = hemi == 0 ? half : -half;
                for (int s = 0; s <= segments; s++)
                {
                    float theta = 2 * MathF.PI * s / segments;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    var p = n * radius + new Vector3(0, yOff, 0);
                    // v follows actual height instead of row number, so the texture is not
                    // squeezed into the closely spaced cap rows.
                    b.AddVertex(p, n, new Vector2((float)s / segments, (p.Y + height / 2) / MathF.Max(height, 1e-5f)));
                }
                rows++;
            }
        }
        // Eight cap rings make 2 * 9 = 18 rows, hence 17 bands between them.
        Grid(b, 0, segments, rows - 1, skipDegenerate: true);
        return b.ToMesh("Capsule");
    }

    /// <summary>Along Y, centred, with flat caps.</summary>
    public static Mesh CreateCylinder(float radius = 0.5f, float height = 2f, int segments = 24)
        => Frustum("Cylinder", radius, radius, -height / 2, height / 2, segments);

    /// <summary>Base disc at y=0, apex at y=<paramref name="height"/>.</summary>
    public static Mesh CreateCone(float radius = 0.5f, float height = 1f, int segments = 24)
        => Frustum("Cone", radius, 0f, 0f, height, segments);

    /// <summary>In XZ at y=0 facing up, uvs 0..1 across it.</summary>
    public static Mesh CreatePlane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        var b = new MeshBuilder();
        int n = Math.Max(1, subdivisions);
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
            {
                float u = (float)x / n, v = (float)z / n;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        // A plane has no poles, so its first and last bands need both triangles per cell.
        Grid(b, 0, n, n, skipDegenerate: false);
        return b.ToMesh("Plane");
    }

    /// <summary>A unit quad in XY facing -Z (towards a default camera), centred: the billboard shape.</summary>
    public static Mesh CreateQuad(float size = 1f)
    {
        var b = new MeshBuilder();
        float h = size / 2;
        int a = b.AddVertex(new Vector3(-h, -h, 0), -Vector3.UnitZ, new Vector2(0, 0));
        int c = b.AddVertex(new Vector3(h, -h, 0), -Vector3.UnitZ, new Vector2(1, 0));
        int d = b.AddVertex(new Vector3(h, h, 0), -Vector3.UnitZ, new Vector2(1, 1));
        int e = b.AddVertex(new Vector3(-h, h, 0), -Vector3.UnitZ, new Vector2(0, 1));
        b.AddQuad(a, c, d, e);
        return b.ToMesh("Quad");
    }

    private static Mesh Frustum(string name, float r0, float r1, float y0, float y1, int segments)
    {
        var b = new MeshBuilder();
        segments = Math.Max(3, segments);
        // Tilts side normals to stand square to the wall. The default cone has slope 0.5: its
        // normal runs along (1, 0.5) outwards and up, and its side along (-0.5, 1), whose dot
        // product is zero. A cylinder's slope is zero.
        float slope = (r0 - r1) / MathF.Max(y1 - y0, 1e-5f);
        int start = b.vertexCount;
        for (int row = 0; row < 2; row++)
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                float r = row == 0 ? r0 : r1;
                b.AddVertex(dir * r + new Vector3(0, row == 0 ? y0 : y1, 0), n, new Vector2((float)s / segments, row));
            }
        for (int s = 0; s < segments; s++)
        {
            // Bottom ring first, then top: with 24 segments and s = 0 these are 0, 1, 26 and 25.
            // On a cone d and e are both the apex position, so the second triangle of a quad would
            // have no area.
            int a = start + s, c = start + s + 1, d = start + segments + 1 + s + 1, e = start + segments + 1 + s;
            if (r1 > 0)
                b.AddQuad(a, c, d, e);
            else
                b.AddTriangle(a, c, e);
        }
        // Caps add their own vertices because the rim needs a vertical normal here and an outward
        // one on the side.
        Cap(b, r0, y0, -Vector3.UnitY, segments);
        if (r1 > 0)
            Cap(b, r1, y1, Vector3.UnitY, segments);
        return b.ToMesh(name);
    }

    private static void Cap(MeshBuilder b, float r, float y, Vector3 n, int segments)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.vertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2 * MathF.PI * s / segments;
            float cx = MathF.Cos(theta), cz = MathF.Sin(theta);
            b.AddVertex(new Vector3(cx * r, y, cz * r), n, new Vector2(0.5f + cx / 2, 0.5f + cz / 2));
        }
        // The same order serves top and bottom caps, since AddTriangle flips it to match the
        // normal.
        for (int s = 0; s < segments; s++)
            b.AddTriangle(centre, first + s, first + s + 1);
    }

    /// <summary>Quads between consecutive rows of (columns + 1) vertices.</summary>
    private static void Grid(MeshBuilder b, int start, int columns, int rows, bool skipDegenerate)
    {
        int stride = columns + 1;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int a = start + r * stride + c, bb = a + 1, d = a + stride, cc = d + 1;
                // In the first band a and bb coincide at the pole, and in the last d and cc do, so
                // one triangle of each cell collapses and is left out. With 24 segments and 16
                // rings that leaves 768 - 48 = 720 triangles.
                if (skipDegenerate && r == 0)
                    b.AddTriangle(a, cc, d);
                else if (skipDegenerate && r == rows - 1)
                    b.AddTriangle(a, bb, d);
                else
                {
                    b.AddTriangle(a, bb, cc);
                    b.AddTriangle(a, cc, d);
                }
            }
    }
}
