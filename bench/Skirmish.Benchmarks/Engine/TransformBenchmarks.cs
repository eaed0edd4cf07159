/*
 * Times reads of the world position at the end of a five-level transform chain that Setup builds
 * once and both benchmarks share.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skirmish.Engine;

namespace Skirmish.Benchmarks.Engine;

/// <summary>World-position reads at the bottom of a five-deep hierarchy, cached and after the root moved.</summary>
public class TransformBenchmarks
{
    private Transform root = null!;
    private Transform leaf = null!;
    private float x;

    [GlobalSetup]
    public void Setup()
    {
        new HeadlessHost();
        Transform parent = null!;
        for (int depth = 0; depth < 5; depth++)
        {
            var t = new GameObject("level" + depth).transform;
            if (depth == 0)
                root = t;
            else
                t.SetParent(parent, false);
            // Every level adds its own offset and turn, so the leaf's world position depends on
            // all four ancestors.
            t.localPosition = new Vector3(1, 0, 0);
            t.localRotation = Quat.Euler(0, 30, 0);
            parent = t;
        }
        leaf = parent;
    }

    /// <summary>
    /// The loop does 1000 reads, so the reported time is for one read and compares directly with
    /// the other benchmark.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = 1000)]
    public Vector3 CachedRead()
    {
        Vector3 sum = default;
        for (int i = 0; i < 1000; i++)
            sum += leaf.position;
        return sum;
    }

    [Benchmark]
    public Vector3 ReadAfterRootMoved()
    {
        x += 0.001f;
        root.position = new Vector3(x, 0, 0);
        return leaf.position;
    }
}
