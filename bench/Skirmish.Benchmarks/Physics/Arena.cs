using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.Benchmarks.Physics;

/// <summary>A seeded arena: a 100 × 100 floor and scattered boxes of mixed sizes.</summary>
internal static class Arena
{
    public const float Half = 50f;

    public static HeadlessHost Build(int boxes, int seed = 7)
    {
        var host = new HeadlessHost();
        var rng = new System.Random(seed);
        var floor = new GameObject("floor").AddComponent<BoxCollider>();
        floor.size = new Vector3(2 * Half, 1, 2 * Half);
        floor.transform.position = new Vector3(0, -0.5f, 0);
        for (int i = 0; i < boxes; i++)
        {
            var go = new GameObject("box" + i);
            var size = new Vector3(0.5f + (float)rng.NextDouble() * 3f, 0.5f + (float)rng.NextDouble() * 3f, 0.5f + (float)rng.NextDouble() * 3f);
            go.transform.position = new Vector3(Rand(rng, Half - 3), size.Y / 2, Rand(rng, Half - 3));
            go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.PI);
            go.AddComponent<BoxCollider>().size = size;
        }
        host.Step(0.02f);
        return host;
    }

    public static float Rand(System.Random rng, float half) => ((float)rng.NextDouble() * 2f - 1f) * half;
}
