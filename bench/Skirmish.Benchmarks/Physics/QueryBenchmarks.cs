/*
 * Measures ray casts against the arena's boxes and floor, and sphere overlaps among capsules on a
 * layer of their own. Setup draws the rays and character positions from a fixed seed and keeps
 * them in arrays, so the benchmarks spend their time on queries alone. Both return a count, which
 * keeps the query results in use.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skirmish.Engine;
using P = Skirmish.Engine.Physics;

namespace Skirmish.Benchmarks.Physics;

/// <summary>Ray casts into a 200-box arena, and sphere overlaps among 100 characters.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class QueryBenchmarks
{
    /// <summary>
    /// A constant, so the attribute below can use it and the reported time is per cast.
    /// </summary>
    private const int Rays = 1000;
    private readonly Vector3[] origins = new Vector3[Rays];
    private readonly Vector3[] directions = new Vector3[Rays];
    private readonly Vector3[] characters = new Vector3[100];

    [GlobalSetup]
    public void Setup()
    {
        Arena.Build(200);
        var rng = new System.Random(11);
        for (int i = 0; i < Rays; i++)
        {
            origins[i] = new Vector3(Arena.Rand(rng, 45), 0.5f + (float)rng.NextDouble() * 2f, Arena.Rand(rng, 45));
            float a = (float)rng.NextDouble() * MathF.Tau;
            // The slight downward tilt drops a ray about 2.5 m over 50 m, so one starting at 0.5 m
            // meets the floor after some 10 m if no box stops it.
            directions[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), -0.05f, MathF.Sin(a)));
        }
        for (int i = 0; i < characters.Length; i++)
        {
            var go = new GameObject("character" + i) { layer = 9 };
            characters[i] = new Vector3(Arena.Rand(rng, 20), 0f, Arena.Rand(rng, 20));
            go.transform.position = characters[i];
            var cap = go.AddComponent<CapsuleCollider>();
            cap.center = new Vector3(0, 1, 0);
        }
        // Comes after the last position and collider is set, as no step runs between here and the
        // queries.
        P.SyncTransforms();
    }

    /// <summary>One invocation = 1,000 casts of up to 50 m.</summary>
    [Benchmark(OperationsPerInvoke = Rays)]
    public int Raycast1000()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (P.Raycast(origins[i], directions[i], out _, 50f)) hits++;
        return hits;
    }

    /// <summary>One invocation = 100 overlaps of radius 5 on the character layer, one around each character.</summary>
    [Benchmark(OperationsPerInvoke = 100)]
    public int OverlapSphereAmong100Characters()
    {
        int found = 0;
        // The mask keeps only layer 9, which leaves the arena's floor and boxes out of the count.
        for (int i = 0; i < characters.Length; i++)
            found += P.OverlapSphere(characters[i] + Vector3.UnitY, 5f, 1 << 9).Length;
        return found;
    }
}
