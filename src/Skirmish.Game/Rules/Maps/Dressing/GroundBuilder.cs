using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Data;

namespace Skirmish.Game.Rules.Maps.Dressing;

/// <summary>
/// The visible ground: a grid of cells in square chunks (so the camera culls what it cannot
/// see), each cell made of the topmost floor area over it or the map's ground material, with
/// vertex colours that vary the tone and carry the baked shade. Cells under water are left out
/// (the pit below shows through).
/// </summary>
public static class GroundBuilder
{
    public const float ChunkMetres = 16f;

    public static void Build(MapLayout layout, Transform parent, MapShade shade, float step)
    {
        float hx = layout.size.X / 2f, hz = layout.size.Y / 2f;
        var xs = Lines(-hx, hx, step, layout.floors.Select(f => FloorBounds(f)).SelectMany(b => new[] { b.X, b.Z }), layout.water.SelectMany(w => new[] { w.position.X - w.size.X / 2f, w.position.X + w.size.X / 2f }));
        var zs = Lines(-hz, hz, step, layout.floors.Select(f => FloorBounds(f)).SelectMany(b => new[] { b.Y, b.W }), layout.water.SelectMany(w => new[] { w.position.Z - w.size.Z / 2f, w.position.Z + w.size.Z / 2f }));
        int chunksX = (int)MathF.Ceiling(layout.size.X / ChunkMetres), chunksZ = (int)MathF.Ceiling(layout.size.Y / ChunkMetres);
        var parts = new Dictionary<(int, int, string, Color), (ShapeBuilder b, Dictionary<(int, int), int> shared)>();
        // One quad from column i0 to i1 of row j.
        void Emit((int, int, string material, Color) key, int i0, int i1, int j)
        {
            if (!parts.TryGetValue(key, out var part))
                parts[key] = part = (new ShapeBuilder(), new Dictionary<(int, int), int>());
            float tile = MapLook.TileMetres(key.material);
            int V(int a, int b)
            {
                if (part.shared.TryGetValue((a, b), out int v))
                    return v;
                float x = xs[a], z = zs[b];
                v = part.b.Vertex(new Vector3(x, 0, z), Vector3.UnitY, new Vector2(x, z) / tile, ShapeBuilder.Shade(Vary(x, z), shade.Sample(x, z)));
                part.shared[(a, b)] = v;
                return v;
            }
            part.b.Quad(V(i0, j), V(i1, j), V(i1, j + 1), V(i0, j + 1));
        }
        for (int j = 0; j + 1 < zs.Length; j++)
        {
            // Cells in full light merge along the row: the shade only needs the fine grid where it changes.
            int runStart = -1;
            (int, int, string, Color) runKey = default;
            void Flush(int end)
            {
                if (runStart >= 0)
                    Emit(runKey, runStart, end, j);
                runStart = -1;
            }
            for (int i = 0; i + 1 < xs.Length; i++)
            {
                float cx = (xs[i] + xs[i + 1]) / 2f, cz = (zs[j] + zs[j + 1]) / 2f;
                if (layout.water.Any(w => MathF.Abs(cx - w.position.X) < w.size.X / 2f && MathF.Abs(cz - w.position.Z) < w.size.Z / 2f))
                {
                    Flush(i);
                    continue;
                }
                string material = layout.ground;
                Color tint = layout.groundColor;
                for (int f = layout.floors.Count - 1; f >= 0; f--)
                    if (Inside(layout.floors[f], cx, cz))
                    {
                        material = layout.floors[f].material;
                        tint = layout.floors[f].color;
                        break;
                    }
                var key = (Math.Min(chunksX - 1, (int)((cx + hx) / ChunkMetres)), Math.Min(chunksZ - 1, (int)((cz + hz) / ChunkMetres)), material, tint);
                bool plain = shade.Sample(xs[i], zs[j]) > 0.995f && shade.Sample(xs[i + 1], zs[j]) > 0.995f
                             && shade.Sample(xs[i], zs[j + 1]) > 0.995f && shade.Sample(xs[i + 1], zs[j + 1]) > 0.995f;
                if (!plain || (runStart >= 0 && runKey != key) || (runStart >= 0 && i - runStart >= 8))
                    Flush(i);
                if (!plain)
                {
                    Emit(key, i, i + 1, j);
                    continue;
                }
                if (runStart < 0)
                {
                    runStart = i;
                    runKey = key;
                }
            }
            Flush(xs.Length - 1);
        }
        foreach (var ((ci, cj, material, tint), part) in parts)
        {
            var go = new GameObject($"Ground {ci},{cj} {material}");
            go.transform.SetParent(parent, false);
            var centre = part.b.Centre();
            go.transform.localPosition = centre;
            go.AddComponent<MeshFilter>().sharedMesh = part.b.ToMesh("Ground", centre);
            go.AddComponent<MeshRenderer>().sharedMaterial = MapLook.Get(material, tint);
        }
    }

    /// <summary>A gentle, large-scale change of tone so no field looks tiled.</summary>
    public static Color Vary(float x, float z)
    {
        float n = Noise.Fbm(x * 0.06f, z * 0.06f, 17, octaves: 3);
        float k = 0.86f + 0.26f * n;
        return new Color(k, k * (0.98f + 0.04f * n), k * 0.97f, 1f);
    }

    private static float[] Lines(float lo, float hi, float step, IEnumerable<float> edges, IEnumerable<float> more)
    {
        var set = new SortedSet<float>();
        for (float v = lo; v < hi - 1e-3f; v += step)
            set.Add(MathF.Round(v, 3));
        set.Add(hi);
        foreach (var e in edges.Concat(more))
            if (e > lo && e < hi)
                set.Add(MathF.Round(e, 3));
        // Lines closer than a few centimetres make slivers; keep the first.
        var result = new List<float>();
        foreach (var v in set)
            if (result.Count == 0 || v - result[^1] > 0.05f || v == hi)
            {
                if (result.Count > 0 && v - result[^1] <= 0.05f)
                    result[^1] = v;
                else
                    result.Add(v);
            }
        return [.. result];
    }

    /// <summary>min x, min z, max x, max z of a floor; an unturned floor's edges become grid lines.</summary>
    private static Vector4 FloorBounds(MapFloor f)
    {
        if (MathF.Abs(f.yaw % 90f) > 0.01f)
            return new Vector4(float.NaN);
        bool swap = MathF.Abs(f.yaw % 180f) > 45f;
        float hx = (swap ? f.size.Y : f.size.X) / 2f, hz = (swap ? f.size.X : f.size.Y) / 2f;
        return new Vector4(f.position.X - hx, f.position.Z - hz, f.position.X + hx, f.position.Z + hz);
    }

    public static bool Inside(MapFloor f, float x, float z)
    {
        float a = f.yaw * MathF.PI / 180f;
        float dx = x - f.position.X, dz = z - f.position.Z;
        float lx = dx * MathF.Cos(a) - dz * MathF.Sin(a), lz = dx * MathF.Sin(a) + dz * MathF.Cos(a);
        return MathF.Abs(lx) <= f.size.X / 2f && MathF.Abs(lz) <= f.size.Y / 2f;
    }
}
