using BenchmarkDotNet.Attributes;
using Skirmish.Engine;

namespace Skirmish.Benchmarks.Engine;

/// <summary>One frame of the world loop with 10,000 behaviours that each do a little work in Update.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;
        public override void Update() => Angle += 90f * Time.deltaTime;
    }

    private HeadlessHost host = null!;

    [Params(10_000)]
    public int Behaviours;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (int i = 0; i < Behaviours; i++)
            new GameObject("spinner").AddComponent<Spinner>();
        host.Step(0.016f);
    }

    [Benchmark]
    public void Frame() => host.Step(0.016f);
}
