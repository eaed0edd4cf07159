using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// The world's registry of cameras, renderers, lights and effects (components add themselves
/// while enabled), and the gathering of what each camera draws. The window backend calls
/// <see cref="Gather"/> once per frame from <see cref="Graphics.drawFrame"/> in the draw phase;
/// headless nobody does and nothing is drawn.
/// </summary>
public sealed class RenderSystem : IEngineSystem
{
    private readonly List<CameraRenderData> frames = new();
    private readonly Dictionary<Camera, CameraRenderData> perCamera = new();
    private readonly List<Camera> sortedCameras = new();

    internal readonly List<Camera> cameras = new();
    internal readonly List<Renderer> renderers = new();
    internal readonly List<Light> lights = new();
    internal readonly List<IDynamicDrawable> effects = new();

    public static RenderSystem Current => World.Current.GetOrAddSystem(() => new RenderSystem());

    public IReadOnlyList<Camera> allCameras => cameras;
    public int rendererCount => renderers.Count;

    internal static void Add<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
            list.Add(item);
    }

    /// <summary>The render data of every enabled camera: render-texture cameras first, then by depth.</summary>
    public IReadOnlyList<CameraRenderData> Gather(int screenWidth, int screenHeight)
    {
        frames.Clear();
        sortedCameras.Clear();
        sortedCameras.AddRange(cameras);
        sortedCameras.Sort((a, b) =>
        {
            int t = (b.targetTexture != null).CompareTo(a.targetTexture != null);
            return t != 0 ? t : a.depth.CompareTo(b.depth);
        });
        var light = MainLight();
        foreach (var cam in sortedCameras)
        {
            if (!perCamera.TryGetValue(cam, out var data))
                perCamera[cam] = data = new CameraRenderData();
            data.Clear();
            data.view = cam.View(screenWidth, screenHeight);
            data.clearFlags = cam.clearFlags;
            data.backgroundColor = cam.backgroundColor;
            data.target = cam.targetTexture;
            if (light != null)
            {
                data.lightDirection = light.transform.forward;
                data.lightColor = light.color * light.intensity;
            }
            else
            {
                data.lightColor = Color.black;
            }
            int mask = cam.cullingMask;
            foreach (var r in renderers)
                if ((mask & (1 << r.gameObject.layer)) != 0)
                    r.Collect(data.items);
            foreach (var e in effects)
                if ((mask & (1 << e.layer)) != 0)
                    e.Build(data);
            LightGlow.Build(data, lights, mask);
            frames.Add(data);
        }
        // Forget cameras that went away.
        if (perCamera.Count > cameras.Count)
            foreach (var key in perCamera.Keys.Where(k => !cameras.Contains(k)).ToList())
                perCamera.Remove(key);
        return frames;
    }

    private Light? MainLight()
    {
        Light? best = null;
        foreach (var l in lights)
            if (l.type == LightType.Directional && (best == null || l.intensity > best.intensity))
                best = l;
        return best;
    }

    void IEngineSystem.OnDraw() => Graphics.drawFrame?.Invoke();

    void IEngineSystem.OnWorldDisposed()
    {
        cameras.Clear();
        renderers.Clear();
        lights.Clear();
        effects.Clear();
        perCamera.Clear();
    }
}

/// <summary>Effects that write per-frame, camera-facing geometry (particles, trails, lines, blob shadows).</summary>
internal interface IDynamicDrawable
{
    int layer { get; }
    void Build(CameraRenderData data);
}
