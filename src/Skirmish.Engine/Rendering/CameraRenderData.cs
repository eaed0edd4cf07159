using System.Numerics;

namespace Skirmish.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// Everything one camera draws in one frame, gathered from the scene by the engine and handed
/// to the backend. Plain data, so the backend can be driven and measured without a scene.
/// </summary>
public sealed class CameraRenderData
{
    public CameraView view;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    public RenderTexture? target;
    /// <summary>Light travel direction (engine space) and colour times intensity.</summary>
    public Vector3 lightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Color lightColor = new(1f, 0.96f, 0.88f);
    public readonly List<DrawItem> items = new();
    public readonly List<DynamicGeometry> dynamics = new();
    private readonly Dictionary<Material, DynamicGeometry> pool = new();

    public void Clear()
    {
        items.Clear();
        foreach (var g in dynamics)
        {
            g.Clear();
            g.listed = false;
        }
        dynamics.Clear();
    }

    /// <summary>This frame's per-frame geometry for <paramref name="material"/>, shared by every effect using it.</summary>
    public DynamicGeometry GetDynamic(Material material)
    {
        if (!pool.TryGetValue(material, out var g))
            pool[material] = g = new DynamicGeometry(material);
        if (!g.listed)
        {
            g.listed = true;
            dynamics.Add(g);
        }
        return g;
    }
}
