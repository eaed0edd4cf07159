/*
 * Builds the scene that the physics benchmarks run in. Build creates the host, lays a box or mesh
 * floor with its top at y = 0, scatters the boxes and takes one step before it hands the host
 * back. Rand is shared with the benchmarks, which place their own objects with it.
 */
using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.Benchmarks.Physics;

/// <summary>A seeded arena: a 100 × 100 floor and scattered boxes of mixed sizes.</summary>
internal static class Arena
{
    public const float Half = 50f;

    /// <summary><paramref name="meshFloor"/> makes the floor a mesh of 1 m quads (20,000 triangles) instead of one box.</summary>
    public static HeadlessHost Build(int boxes, int seed = 7, bool meshFloor = false)
    {
        var host = new HeadlessHost();
        // Neither floor draws from the generator, so one seed gives the same boxes on both.
        var rng = new System.Random(seed);
        if (meshFloor) MeshFloor();
        else
        {
            var floor = new GameObject("floor").AddComponent<BoxCollider>();
            floor.size = new Vector3(2 * Half, 1, 2 * Half);
            floor.transform.position = new Vector3(0, -0.5f, 0);
        }
        for (int i = 0; i < boxes; i++)
        {
            var go = new GameObject("box" + i);
            var size = new Vector3(0.5f + (float)rng.NextDouble() * 3f, 0.5f + (float)rng.NextDouble() * 3f, 0.5f + (float)rng.NextDouble() * 3f);
            // Half the height as y rests the box on the floor. The 3 m margin exceeds the largest
            // half diagonal, about 2.5 m, so no box hangs over the edge.
            go.transform.position = new Vector3(Rand(rng, Half - 3), size.Y / 2, Rand(rng, Half - 3));
            go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.PI);
            go.AddComponent<BoxCollider>().size = size;
        }
        host.Step(0.02f);
        return host;
    }

    private static void MeshFloor()
    {
        int n = (int)(2 * Half);
        var verts = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                verts[z * (n + 1) + x] = new Vector3(x - Half, 0, z - Half);
        var tris = new List<int>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // Quad x = 0, z = 1 has a = 101, b = 102, c = 202, d = 203. Both triangles are
                // wound so that the cross product of their edges points up.
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                tris.AddRange([a, c, d, a, d, b]);
            }
        new GameObject("floor").AddComponent<MeshCollider>().SetMesh(verts, tris.ToArray());
    }

    public static float Rand(System.Random rng, float half) => ((float)rng.NextDouble() * 2f - 1f) * half;
}
