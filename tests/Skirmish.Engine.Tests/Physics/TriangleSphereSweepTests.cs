/*
 * Sweeps a moving sphere against one triangle in the y = 0 plane and checks the hit, the time as a
 * fraction of the motion, and the contact normal. The tests pass in the unit normal from Cross(B -
 * A, C - A), which is +Y here.
 */
namespace Skirmish.Engine.Tests.Physics;

public class TriangleSphereSweepTests
{
    private static readonly Vector3 A = new(0, 0, 0), B = new(0, 0, 2), C = new(2, 0, 0);

    /// <summary>
    /// The sphere starts at y = 2 and moves 3 down. On the face it touches at y = 0.5, so t = 1.5 /
    /// 3. Beside the edge it sinks to sqrt(0.25 - 0.09) = 0.4, so t = 1.6 / 3 and the normal is
    /// (-0.3, 0.4) / 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true, 0.5f, 0f, 1f)]             // face
    [InlineData(-0.3f, 1f, true, 0.53333f, -0.6f, 0.8f)]     // edge x = 0, 0.3 off it
    [InlineData(-0.3f, -0.3f, true, 0.57848f, -0.6f, 0.52915f)] // corner at the origin
    [InlineData(3f, 3f, false, 0f, 0f, 0f)]                  // beside it
    public void Sphere_dropped_onto_a_triangle_meets_face_edge_or_corner(float x, float z, bool hits, float t, float nx, float ny)
    {
        var n = Vector3.Normalize(Vector3.Cross(B - A, C - A));
        bool hit = TriangleSphereSweep.Sweep(A, B, C, n, new Vector3(x, 2, z), 0.5f, new Vector3(0, -3, 0), out float toi, out var normal);
        Assert.Equal(hits, hit);
        if (!hits) return;
        Assert.Equal(t, toi, 3);
        Assert.Equal(nx, normal.X, 2);
        Assert.Equal(ny, normal.Y, 2);
    }

    [Fact]
    public void Overlap_at_the_start_gives_time_zero_and_no_normal_from_either_side()
    {
        var n = Vector3.Normalize(Vector3.Cross(B - A, C - A));
        Assert.True(TriangleSphereSweep.Sweep(A, B, C, n, new Vector3(0.5f, 0.3f, 0.5f), 0.5f, new Vector3(0, -1, 0), out float t, out var normal));
        Assert.Equal(0f, t);
        Assert.Equal(Vector3.Zero, normal);
        // from below, moving up: the back face stops it too
        Assert.True(TriangleSphereSweep.Sweep(A, B, C, n, new Vector3(0.5f, -2, 0.5f), 0.5f, new Vector3(0, 3, 0), out t, out normal));
        Assert.Equal(0.5f, t, 3);
        Assert.Equal(-1f, normal.Y, 3);
    }
}
