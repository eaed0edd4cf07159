using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// Point lights (muzzle flashes, explosions, glowing shots and pickups) drawn as soft additive
/// pools of their colour on the ground below them: what a lit floor looks like from the match
/// camera, for one blended quad a light instead of a light term in every pixel. The brightest
/// lights in view get a pool, at most <see cref="MaxPools"/> a camera.
/// </summary>
internal static class LightGlow
{
    public const int MaxPools = 16;
    private static readonly Lazy<Material> material = new(() => new Material("LightGlow")
    {
        renderMode = RenderMode.Additive,
        lit = false,
    });
    // Per thread: worlds side by side (tests) each gather on their own thread.
    [ThreadStatic] private static List<(Light light, float score)>? pickedScratch;

    private const int Rim = 8;

    /// <summary>The additive material of the pools (colour in the vertices, no texture).</summary>
    public static Material Material => material.Value;

    public static void Build(CameraRenderData data, List<Light> lights, int cullingMask)
    {
        var picked = pickedScratch ??= new();
        picked.Clear();
        // Map captures and other views from straight above show the map itself.
        if (data.view.orthographic)
            return;
        var eye = data.view.position;
        foreach (var l in lights)
        {
            if (l.type != LightType.Point || l.intensity <= 0.01f || l.range <= 0.05f || (cullingMask & (1 << l.gameObject.layer)) == 0)
                continue;
            var p = l.transform.position;
            if (!data.view.MaybeVisible(p, l.range))
                continue;
            // Bright and near the camera first.
            picked.Add((l, l.intensity / (1f + 0.02f * Vector3.Distance(p, eye))));
        }
        if (picked.Count == 0)
            return;
        picked.Sort(static (a, b) => b.score.CompareTo(a.score));
        var g = data.GetDynamic(Material);
        for (int i = 0; i < picked.Count && i < MaxPools; i++)
            Pool(g, picked[i].light);
    }

    private static void Pool(DynamicGeometry g, Light l)
    {
        var p = l.transform.position;
        float ground = Projector.groundProbe?.Invoke(p) ?? 0f;
        float height = p.Y - ground;
        if (height < -0.5f || height >= l.range)
            return;
        // Dimmer and wider the higher the light hangs over the floor.
        float near = 1f - Math.Max(0f, height) / l.range;
        float strength = Math.Clamp(l.intensity / 2f, 0f, 1f) * near;
        if (strength <= 0.01f)
            return;
        // A fan fading from the middle to its rim: no corners to fill, no texture to read.
        float radius = l.range * (0.45f + 0.2f * (1f - near));
        float y = ground + 0.03f;
        int centre = g.AddVertex(new Vector3(p.X, y, p.Z), new Vector2(0.5f, 0.5f), new Color(l.color.r, l.color.g, l.color.b, strength));
        Color32 rim = new Color(l.color.r, l.color.g, l.color.b, 0f);
        for (int i = 0; i < Rim; i++)
        {
            float a = 2f * MathF.PI * i / Rim;
            g.AddVertex(new Vector3(p.X + radius * MathF.Cos(a), y, p.Z + radius * MathF.Sin(a)), new Vector2(0.5f, 0.5f), rim);
        }
        for (int i = 0; i < Rim; i++)
        {
            // Clockwise seen from above.
            g.triangles.Add(centre);
            g.triangles.Add(centre + 1 + (i + 1) % Rim);
            g.triangles.Add(centre + 1 + i);
        }
    }
}
