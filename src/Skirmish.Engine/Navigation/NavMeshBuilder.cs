using System.Numerics;
using Jitter2.LinearMath;

namespace Skirmish.Engine;

/// <summary>
/// Bakes a walkable grid: every solid shape is sampled along vertical lines through the cell
/// centres into spans (solid from bottom to top); a span top is walkable when its slope is
/// gentle enough and nothing solid sits within the agent's height above it. Neighbouring walkable
/// tops link when their heights differ by at most the step height; cells closer to an edge than
/// the agent radius are dropped. Several tops per cell give several levels (a floor under a platform).
/// </summary>
public static class NavMeshBuilder
{
    private const float Thin = 0.05f;

    private struct Span
    {
        public int cell;
        public float bottom, top;
        public bool walkable;
    }

    public static NavMeshData Build(NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, IReadOnlyList<NavMeshAreaMark>? marks = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(sources);
        settings.Validate();
        float cs = settings.cellSize;
        if (sources.Count == 0) return NavMeshData.Empty(settings);

        var box = sources[0].entry.bounds;
        foreach (var s in sources) box = JBoundingBox.CreateMerged(box, s.entry.bounds);
        float originX = box.Min.X, originZ = box.Min.Z;
        int nx = Math.Max(1, (int)MathF.Ceiling((box.Max.X - originX) / cs));
        int nz = Math.Max(1, (int)MathF.Ceiling((box.Max.Z - originZ) / cs));
        if (nx > settings.maxCellsPerSide || nz > settings.maxCellsPerSide)
            throw new InvalidOperationException($"The map needs {nx} × {nz} cells of {cs}; at most {settings.maxCellsPerSide} per side are allowed.");

        float slopeCos = MathF.Cos(settings.maxSlope * MathF.PI / 180f) - 1e-4f;
        var spans = new List<Span>(nx * nz + 1024);
        foreach (var s in sources)
        {
            if (s.entry.IsMesh) RasterizeTriangles(s.entry, originX, originZ, cs, nx, nz, slopeCos, spans);
            else if (s.entry.Convex is { } c) RasterizeConvex(c, originX, originZ, cs, nx, nz, slopeCos, spans);
        }

        // bucket spans per cell
        int cells = nx * nz;
        var start = new int[cells + 1];
        foreach (var sp in spans) start[sp.cell + 1]++;
        for (int i = 0; i < cells; i++) start[i + 1] += start[i];
        var sorted = new Span[spans.Count];
        var fill = (int[])start.Clone();
        foreach (var sp in spans) sorted[fill[sp.cell]++] = sp;

        // walkable tops per cell
        var nodeStart = new int[cells + 1];
        var ys = new List<float>(cells + 256);
        Span<float> tops = stackalloc float[64];
        for (int c = 0; c < cells; c++)
        {
            nodeStart[c] = ys.Count;
            int a = start[c], b = start[c + 1];
            int count = 0;
            for (int i = a; i < b && count < tops.Length; i++)
            {
                if (!sorted[i].walkable) continue;
                float y = sorted[i].top;
                bool blocked = false;
                for (int j = a; j < b && !blocked; j++)
                    if (j != i && sorted[j].bottom < y + settings.agentHeight && sorted[j].top > y + 0.01f) blocked = true;
                if (blocked) continue;
                bool merged = false;
                for (int k = 0; k < count; k++)
                    if (MathF.Abs(tops[k] - y) < Thin) { tops[k] = MathF.Max(tops[k], y); merged = true; break; }
                if (!merged) tops[count++] = y;
            }
            tops[..count].Sort();
            for (int k = 0; k < count; k++) ys.Add(tops[k]);
        }
        nodeStart[cells] = ys.Count;

        var data = new NavMeshData(settings, originX, originZ, nx, nz, nodeStart, ys.ToArray());
        if (marks != null) data.ApplyMarks(marks);
        data.Link();
        data.Erode();
        return data;
    }

    private static void CellRange(in JBoundingBox b, float ox, float oz, float cs, int nx, int nz, out int x0, out int x1, out int z0, out int z1)
    {
        // cells whose centre lies inside the box
        x0 = Math.Max(0, (int)MathF.Ceiling((b.Min.X - ox) / cs - 0.5f));
        x1 = Math.Min(nx - 1, (int)MathF.Floor((b.Max.X - ox) / cs - 0.5f));
        z0 = Math.Max(0, (int)MathF.Ceiling((b.Min.Z - oz) / cs - 0.5f));
        z1 = Math.Min(nz - 1, (int)MathF.Floor((b.Max.Z - oz) / cs - 0.5f));
    }

    private static void RasterizeConvex(ConvexProxy c, float ox, float oz, float cs, int nx, int nz, float slopeCos, List<Span> spans)
    {
        var b = c.WorldBoundingBox;
        CellRange(b, ox, oz, cs, nx, nz, out int x0, out int x1, out int z0, out int z1);
        float above = b.Max.Y + 1f, below = b.Min.Y - 1f, reach = above - below;
        JVector down = new(0f, -reach, 0f), up = new(0f, reach, 0f);
        for (int z = z0; z <= z1; z++)
        {
            float cz = oz + (z + 0.5f) * cs;
            for (int x = x0; x <= x1; x++)
            {
                float cx = ox + (x + 0.5f) * cs;
                if (!c.RayCast(new JVector(cx, above, cz), down, out var n, out float tTop)) continue;
                float top = above - tTop * reach;
                float bottom = c.RayCast(new JVector(cx, below, cz), up, out _, out float tBottom) ? below + tBottom * reach : top;
                spans.Add(new Span { cell = z * nx + x, bottom = bottom, top = top, walkable = n.Y >= slopeCos });
            }
        }
    }

    private static void RasterizeTriangles(PhysicsEntry e, float ox, float oz, float cs, int nx, int nz, float slopeCos, List<Span> spans)
    {
        foreach (var p in e.proxies)
        {
            if (p is not TriangleProxy t) continue;
            var n = t.normal;
            if (MathF.Abs(n.Y) < 1e-4f) continue; // vertical: covers no cell centre; edges come from erosion
            CellRange(t.WorldBoundingBox, ox, oz, cs, nx, nz, out int x0, out int x1, out int z0, out int z1);
            Vector2 a = new(t.v0.X, t.v0.Z), bb = new(t.v1.X, t.v1.Z), cc = new(t.v2.X, t.v2.Z);
            float area = Cross(bb - a, cc - a);
            if (MathF.Abs(area) < 1e-12f) continue;
            for (int z = z0; z <= z1; z++)
            {
                float cz = oz + (z + 0.5f) * cs;
                for (int x = x0; x <= x1; x++)
                {
                    float cx = ox + (x + 0.5f) * cs;
                    var q = new Vector2(cx, cz);
                    // weights of v1 and v2 in the projected triangle
                    float w1 = Cross(q - a, cc - a) / area;
                    float w2 = Cross(bb - a, q - a) / area;
                    if (w1 < -1e-5f || w2 < -1e-5f || w1 + w2 > 1f + 1e-5f) continue;
                    float y = t.v0.Y + w1 * (t.v1.Y - t.v0.Y) + w2 * (t.v2.Y - t.v0.Y);
                    // either face counts (as for ray casts): a solid's underside is ruled out by the clearance test
                    spans.Add(new Span { cell = z * nx + x, bottom = y - Thin, top = y, walkable = MathF.Abs(n.Y) >= slopeCos });
                }
            }
        }
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
