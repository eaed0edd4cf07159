using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skirmish.Engine;

namespace Skirmish.Benchmarks.Rendering;

/// <summary>
/// CPU cost of planning a frame's draw calls for the 500-prop demo (a quarter of the props
/// moving). The GPU side is measured by the app itself: see the window backend's bench switches
/// (`skirmish --demo --meshes 500 --bench-frames 300 [--naive] [--msaa]`).
/// </summary>
[MemoryDiagnoser]
public class RenderBatcherBenchmarks
{
    private readonly List<DrawItem> items = new();
    private readonly RenderBatcher batcher = new();
    private readonly CameraView view = new(new Vector3(0, 11, -26), Quat.Euler(20, 0, 0), false, 55, 5, 0.3f, 300, 16f / 9f, new Rect(0, 0, 1280, 720));
    private Mesh[] meshes = [];
    private Material[] materials = [];
    private int frame;

    [Params(500, 2000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        meshes = [Mesh.CreateBox(), Mesh.CreateSphere(0.5f, 9, 6), Mesh.CreateCylinder(0.5f, 1f, 8)];
        materials = Enumerable.Range(0, 6).Select(i => new Material("m" + i)).ToArray();
        for (int f = 0; f < 70; f++)
            PlanFrame();
    }

    [Benchmark]
    public int PlanFrame()
    {
        frame++;
        items.Clear();
        for (int i = 0; i < Count; i++)
        {
            float a = i * 2.4f, r = 14 + i % 7 * 2.2f;
            var pos = new Vector3(MathF.Cos(a) * r, 0.5f, MathF.Sin(a) * r);
            if (i % 4 == 0)
                pos.Y += MathF.Sin(frame * 0.1f + i);
            items.Add(new DrawItem(i, meshes[i % meshes.Length], materials[i / 3 % materials.Length], Matrix4x4.CreateTranslation(pos)));
        }
        batcher.Plan(items, view);
        return batcher.instanceBatches.Count + batcher.staticBatches.Count;
    }
}
