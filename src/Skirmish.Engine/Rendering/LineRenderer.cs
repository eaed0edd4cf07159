/*
 * Keeps a list of points and turns them into ribbon triangles each time a camera's data is built.
 * It registers as an effect while enabled, and Build writes into the geometry shared by its
 * material instead of issuing draw items. Points are stored as given and converted to world space
 * on reading, so local-space lines follow their transform.
 */
using System.Numerics;

namespace Skirmish.Engine;

/// <summary>A camera-facing strip through the given points (beams, aim lines).</summary>
public sealed class LineRenderer : Renderer, IDynamicDrawable
{
    private Vector3[] positions = [];
    private readonly List<Vector3> scratch = new();

    public LineRenderer() => sharedMaterial = Ribbon.DefaultMaterial;

    public float startWidth { get; set; } = 0.1f;
    public float endWidth { get; set; } = 0.1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;
    /// <summary>When false the points are in the object's local space.</summary>
    public bool useWorldSpace { get; set; } = true;

    public int positionCount
    {
        get => positions.Length;
        // Existing points survive a resize, added ones start at zero, and a negative count becomes
        // zero.
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position) => positions[index] = position;
    public Vector3 GetPosition(int index) => positions[index];

    public void SetPositions(Vector3[] points)
    {
        // The copy keeps later edits to the caller's array from moving the line.
        positions = (Vector3[])points.Clone();
    }

    public override Bounds bounds
    {
        get
        {
            // Starting at the first point, not the origin, keeps the box from stretching to a
            // place the line never touches.
            var b = new Bounds(positions.Length > 0 ? World(0) : transform.position, Vector3.Zero);
            for (int i = 1; i < positions.Length; i++)
                b.Encapsulate(World(i));
            return b;
        }
    }

    private Vector3 World(int i) => useWorldSpace ? positions[i] : transform.TransformPoint(positions[i]);

    /// <summary>
    /// Left empty because the strip is drawn through Build; adding items here would draw it by a
    /// second route.
    /// </summary>
    internal override void Collect(List<DrawItem> items) { }

    int IDynamicDrawable.layer => gameObject.layer;

    void IDynamicDrawable.Build(CameraRenderData data)
    {
        var mat = sharedMaterial;
        if (mat == null || positions.Length < 2)
            return;
        scratch.Clear();
        for (int i = 0; i < positions.Length; i++)
            scratch.Add(World(i));
        Ribbon.Build(data.GetDynamic(mat), scratch, data.view.position, startWidth, endWidth, startColor, endColor);
    }

    public override void OnEnable() => RenderSystem.Add(RenderSystem.Current.effects, this);
    public override void OnDisable() => RenderSystem.Current.effects.Remove(this);
}
