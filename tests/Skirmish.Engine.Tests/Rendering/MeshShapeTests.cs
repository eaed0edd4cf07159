/*
 * Checks the built-in mesh shapes for size, winding and normals, and the rules for editing a mesh
 * by hand. Shapes lists the expected bounds, Make builds the mesh for each name, and one theory
 * applies the same checks to them all.
 */
namespace Skirmish.Engine.Tests.Rendering;

public class MeshShapeTests
{
    /// <summary>
    /// Bounds are half the size on each side of the origin, so the 2 × 3 × 1 box runs from -1,
    /// -1.5, -0.5. The cone differs: its base is at y = 0.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Shapes => new()
    {
        // name, expected bounds min, max
        { "box", new(-1, -1.5f, -0.5f), new(1, 1.5f, 0.5f) },
        { "sphere", new(-0.5f), new(0.5f) },
        { "capsule", new(-0.5f, -1, -0.5f), new(0.5f, 1, 0.5f) },
        { "cylinder", new(-0.5f, -1, -0.5f), new(0.5f, 1, 0.5f) },
        { "cone", new(-0.5f, 0, -0.5f), new(0.5f, 1, 0.5f) },
        { "plane", new(-5, 0, -2), new(5, 0, 2) },
    };

    /// <summary>
    /// The last arm serves "plane" and any unknown name, so a new row in Shapes needs its own arm
    /// here or it will be tested as a plane.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => Mesh.CreateBox(new Vector3(2, 3, 1)),
        "sphere" => Mesh.CreateSphere(),
        "capsule" => Mesh.CreateCapsule(),
        "cylinder" => Mesh.CreateCylinder(),
        "cone" => Mesh.CreateCone(),
        _ => Mesh.CreatePlane(10, 4, 3),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesHaveTheDocumentedExtentAndFacesWoundOutward(string name, Vector3 min, Vector3 max)
    {
        var mesh = Make(name);
        var b = mesh.bounds;
        Assert.True(Vector3.Distance(b.min, min) < 0.02f, $"{name} min {b.min}");
        Assert.True(Vector3.Distance(b.max, max) < 0.02f, $"{name} max {b.max}");
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        Assert.Equal(mesh.vertexCount, mesh.uv.Length);

        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        Assert.True(t.Length >= 6 && t.Length % 3 == 0);
        int outward = 0, degenerate = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            // Clockwise seen from the front in a left-handed space: cross(b-a, c-a) faces the viewer.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A triangle with almost no area has no usable direction, so it is counted apart and
            // taken off the expected total. The cross product's length is twice the area, so the
            // limit is an area of 5e-7.
            if (face.LengthSquared() < 1e-12f)
            {
                degenerate++;
                continue;
            }
            // The face direction is compared with the sum of its three vertex normals, which also
            // works on smooth shapes where the corners' normals differ.
            if (Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0)
                outward++;
        }
        Assert.Equal(t.Length / 3 - degenerate, outward);
        Assert.All(n, x => Assert.Equal(1f, x.Length(), 3));
    }

    [Fact]
    public void EditsBumpTheVersionAndBadIndicesAreRefused()
    {
        var mesh = new Mesh("tri");
        int v0 = mesh.version;
        // Vertices go in first because indices are checked against them: with three vertices,
        // index 3 is out of range. A count that is not a multiple of three is refused too, and a
        // refused array leaves the old triangles in place.
        mesh.vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX];
        mesh.triangles = [0, 1, 2];
        Assert.True(mesh.version > v0);
        Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1]);
        Assert.Equal([0, 1, 2], mesh.triangles);

        mesh.RecalculateNormals();
        // Seen from -Z (the default camera), 0 -> up -> right is clockwise, so the normal faces -Z.
        Assert.All(mesh.normals, x => Assert.Equal(-Vector3.UnitZ, x));
    }
}
