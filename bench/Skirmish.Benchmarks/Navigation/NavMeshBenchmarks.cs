/*
 * Measures how long it takes to bake a navigation mesh and to find a path on it, over one seeded
 * scene. Setup fills the source list, bakes it once into the grid and stores eight pairs of
 * endpoints snapped to that mesh. Bake repeats the build from the same settings and sources, while
 * PathAcrossMap queries the grid left by Setup and writes into one reused path object.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skirmish.Engine;

namespace Skirmish.Benchmarks.Navigation;

/// <summary>A 100 × 100 m map with 150 obstacles: baking at 0.25 m cells, and paths across it.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavMeshBenchmarks
{
    private readonly NavMeshBuildSettings settings = new() { cellSize = 0.25f };
    private readonly List<NavMeshBuildSource> sources = new();
    private NavMeshData grid = null!;
    private readonly NavMeshPath path = new();
    private readonly (Vector3 from, Vector3 to)[] trips = new (Vector3, Vector3)[8];
    private int trip;

    [GlobalSetup]
    public void Setup()
    {
        var rng = new System.Random(3);
        // The floor's half height of 0.5 around y = -0.5 puts its top at y = 0, where the
        // obstacles stand.
        sources.Add(NavMeshBuildSource.Box(new Vector3(0, -0.5f, 0), new Vector3(50, 0.5f, 50)));
        for (int i = 0; i < 150; i++)
        {
            var half = new Vector3(0.5f + (float)rng.NextDouble() * 3f, 1.5f, 0.25f + (float)rng.NextDouble() * 1.5f);
            var center = new Vector3(Rand(rng, 45), half.Y, Rand(rng, 45));
            sources.Add(NavMeshBuildSource.Box(center, half, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.PI)));
        }
        grid = NavMeshBuilder.Build(settings, sources);
        var corners = new[] { new Vector3(-47, 0, -47), new Vector3(47, 0, 47), new Vector3(-47, 0, 47), new Vector3(47, 0, -47) };
        for (int i = 0; i < trips.Length; i++)
        {
            // The offsets by i make trips 4 to 7 differ from 0 to 3: trip 5 starts at z = 47 + 1.5
            // = 48.5, still inside the floor's edge at 50.
            var a = corners[i % 4] + new Vector3(0, 0, i * 0.3f);
            var b = -corners[i % 4] - new Vector3(i * 0.2f, 0, 0);
            // An obstacle may cover the raw corner, so the nearest mesh point within 5 m is used.
            grid.SamplePosition(a, out var ha, 5f, NavMesh.AllAreas);
            grid.SamplePosition(b, out var hb, 5f, NavMesh.AllAreas);
            trips[i] = (ha.position, hb.position);
        }
    }

    private static float Rand(System.Random rng, float half) => ((float)rng.NextDouble() * 2f - 1f) * half;

    [Benchmark]
    public NavMeshData Bake() => NavMeshBuilder.Build(settings, sources);

    /// <summary>One corner-to-corner path (about 130 m) per invocation, cycling through eight trips.</summary>
    [Benchmark]
    public int PathAcrossMap()
    {
        var (from, to) = trips[trip++ % trips.Length];
        grid.CalculatePath(from, to, NavMesh.AllAreas, path);
        return path.cornerCount;
    }
}
