/*
 * Builds a camera-facing strip from positions the object has recently passed through. LateUpdate
 * drops expired points and then samples the transform, while Build copies the surviving points
 * into a reused scratch list and passes them to Ribbon. OnEnable registers the renderer in the
 * effects list of RenderSystem and OnDisable takes it out, so the strip is drawn through
 * IDynamicDrawable and Collect adds nothing.
 */
using System.Numerics;

namespace Skirmish.Engine;

/// <summary>A fading strip behind a moving object (projectiles); points live for <see cref="time"/> seconds.</summary>
public sealed class TrailRenderer : Renderer, IDynamicDrawable
{
    private readonly List<(Vector3 position, float born)> points = new();
    private readonly List<Vector3> scratch = new();

    public TrailRenderer() => sharedMaterial = Ribbon.DefaultMaterial;

    public float time { get; set; } = 0.4f;
    public float startWidth { get; set; } = 0.15f;
    public float endWidth { get; set; }
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = new(1, 1, 1, 0);
    public float minVertexDistance { get; set; } = 0.1f;
    /// <summary>When false no new points are added; the existing ones still fade.</summary>
    public bool emitting { get; set; } = true;
    public int positionCount => points.Count;

    public override Bounds bounds
    {
        get
        {
            var b = new Bounds(transform.position, Vector3.Zero);
            foreach (var p in points)
                b.Encapsulate(p.position);
            return b;
        }
    }

    public void Clear() => points.Clear();

    public override void LateUpdate()
    {
        float now = Time.time;
        int old = 0;
        // Points are appended in time order, so the expired ones form a prefix and the scan can
        // stop at the first live one. With time 0.4 and now 1.0, a point born at 0.5 goes and one
        // born at 0.7 stays.
        while (old < points.Count && now - points[old].born > time)
            old++;
        points.RemoveRange(0, old);
        if (!emitting)
            return;
        var head = transform.position;
        // The empty check must come first, because points[^1] throws on an empty list. Comparing
        // squared distances avoids a square root.
        if (points.Count == 0 || Vector3.DistanceSquared(points[^1].position, head) >= minVertexDistance * minVertexDistance)
            points.Add((head, now));
    }

    internal override void Collect(List<DrawItem> items) { }

    int IDynamicDrawable.layer => gameObject.layer;

    void IDynamicDrawable.Build(CameraRenderData data)
    {
        var mat = sharedMaterial;
        if (mat == null || points.Count == 0)
            return;
        scratch.Clear();
        // Newest first so the strip starts wide at the object.
        if (emitting)
            scratch.Add(transform.position);
        for (int i = points.Count - 1; i >= 0; i--)
            scratch.Add(points[i].position);
        Ribbon.Build(data.GetDynamic(mat), scratch, data.view.position, startWidth, endWidth, startColor, endColor);
    }

    public override void OnEnable()
    {
        // Dropping old points stops the strip from stretching from where the object was disabled
        // to where it reappears.
        points.Clear();
        RenderSystem.Add(RenderSystem.Current.effects, this);
    }

    public override void OnDisable() => RenderSystem.Current.effects.Remove(this);
}
