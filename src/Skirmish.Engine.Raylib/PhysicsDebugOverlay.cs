using System.Numerics;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Skirmish.Engine.Raylib;

/// <summary>
/// Collider outlines and the walkable grid drawn over the main camera's view. F3 shows and hides
/// it; drawn in screen space so it never touches the batched 3D pass.
/// </summary>
public sealed class PhysicsDebugOverlay : IOverlayRenderer
{
    public const KeyCode ToggleKey = KeyCode.F3;

    // Far grids stay readable and cheap: only cells near the camera, and a cap on both lists.
    private const float GridRange = 30f;
    private const int MaxLines = 20_000;
    private const int MaxCells = 16_000;

    private static PhysicsDebugOverlay? installed;
    private readonly List<DebugLine> lines = new();

    public bool visible;

    public int Order => 50;

    public static PhysicsDebugOverlay Install(bool visible = false)
    {
        installed ??= new PhysicsDebugOverlay();
        installed.visible |= visible;
        Overlays.Add(installed);
        return installed;
    }

    public void DrawOverlay(int screenWidth, int screenHeight)
    {
        if (Input.GetKeyDown(ToggleKey))
        {
            visible = !visible;
            Log.Info<PhysicsDebugOverlay>(visible ? "physics debug shown" : "physics debug hidden");
        }
        var cam = Camera.main;
        if (!visible || cam == null || !cam.isActiveAndEnabled)
            return;

        float near = cam.nearClipPlane;
        var eye = cam.transform.position;
        int cells = 0;
        foreach (var cell in NavMesh.DebugCells)
        {
            if (Vector3.DistanceSquared(cell.center, eye) > GridRange * GridRange)
                continue;
            if (++cells > MaxCells)
                break;
            float h = cell.size * 0.45f;
            var c = cell.center + new Vector3(0, 0.02f, 0);
            var col = cell.area == 0 ? new RlColor(80, 220, 255, 90) : new RlColor(255, 170, 60, 110);
            Vector3 a = c + new Vector3(-h, 0, -h), b = c + new Vector3(h, 0, -h), d = c + new Vector3(-h, 0, h), e = c + new Vector3(h, 0, h);
            Segment(cam, near, screenHeight, a, b, col);
            Segment(cam, near, screenHeight, b, e, col);
            Segment(cam, near, screenHeight, e, d, col);
            Segment(cam, near, screenHeight, d, a, col);
        }

        lines.Clear();
        PhysicsDebug.CollectLines(lines);
        int count = Math.Min(lines.Count, MaxLines);
        for (int i = 0; i < count; i++)
        {
            var l = lines[i];
            var col = l.kind switch
            {
                DebugLineKind.Trigger => new RlColor(255, 200, 40, 230),
                DebugLineKind.Controller => new RlColor(90, 255, 120, 240),
                DebugLineKind.NavCell => new RlColor(80, 220, 255, 120),
                _ => new RlColor(255, 80, 90, 220),
            };
            Segment(cam, near, screenHeight, l.start, l.end, col);
        }
        DrawText($"physics debug (F3): {lines.Count} lines, {Math.Min(cells, MaxCells)} cells", 12, screenHeight - 28, 18, new RlColor(240, 240, 240, 230));
    }

    /// <summary>Projects a world segment, cut at the near plane so lines behind the eye don't flip across the screen.</summary>
    private static void Segment(Camera cam, float near, int screenHeight, Vector3 a, Vector3 b, RlColor color)
    {
        var pa = cam.WorldToScreenPoint(a);
        var pb = cam.WorldToScreenPoint(b);
        float cut = near + 0.01f;
        if (pa.Z < cut && pb.Z < cut)
            return;
        if (pa.Z < cut)
            pa = cam.WorldToScreenPoint(Vector3.Lerp(a, b, (cut - pa.Z) / (pb.Z - pa.Z)));
        else if (pb.Z < cut)
            pb = cam.WorldToScreenPoint(Vector3.Lerp(b, a, (cut - pb.Z) / (pa.Z - pb.Z)));
        // Engine screen space has y up from the bottom; raylib's goes down from the top.
        DrawLineV(new Vector2(pa.X, screenHeight - pa.Y), new Vector2(pb.X, screenHeight - pb.Y), color);
    }
}
