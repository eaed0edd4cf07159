/*
 * Picks spots for a scatter's props and returns them as ordinary map props, which PropBuilder then
 * builds. Place first gathers rectangles on the ground that must stay free, then visits the cells
 * of a grid and drops any candidate that lies too near the map's edge or overlaps a rectangle.
 * Each accepted prop adds its own rectangle, so earlier cells win and the visiting order matters.
 * Chance comes from hashes of cell and seed, so the same layout and scatter give the same result.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Data;

namespace Skirmish.Game.Rules.Maps.Dressing;

/// <summary>
/// Strews props over an area on a jittered grid, by seed, keeping clear of the map's solids,
/// props, water, floors and every place fighters are sent (spawns, loot, hiding places, the
/// zone's centres), so the dressing never closes a way or covers a spot.
/// </summary>
public static class Scatter
{
    private const float Clearance = 2.2f;

    public static List<MapProp> Place(MapLayout layout, MapScatter s)
    {
        // Flat rectangles on X and Z, with Z held in the vectors' Y. Height is ignored, so a
        // raised block also keeps the ground beneath it free.
        var keepOut = new List<(Vector2 lo, Vector2 hi)>();
        void Rect(Vector3 at, float hx, float hz, float margin) =>
            keepOut.Add((new Vector2(at.X - hx - margin, at.Z - hz - margin), new Vector2(at.X + hx + margin, at.Z + hz + margin)));
        foreach (var b in layout.blocks)
        {
            var e = Half(b.size, b.yaw);
            Rect(b.position, e.X, e.Y, Clearance);
        }
        foreach (var r in layout.ramps)
        {
            var e = Half(r.size, r.yaw);
            Rect(r.position, e.X, e.Y, Clearance);
        }
        foreach (var p in layout.props)
        {
            var size = p.size == Vector3.Zero ? PropBuilder.DefaultSize(p.kind) : p.size;
            var e = Half(size, p.yaw);
            Rect(p.position, e.X, e.Y, Clearance);
        }
        foreach (var w in layout.water)
            Rect(w.position, w.size.X / 2f, w.size.Z / 2f, Clearance);
        // A floor's size is two-dimensional, so its Y is passed as depth. The margin is smaller,
        // since props may stand close beside a floor but not on it.
        foreach (var f in layout.floors)
        {
            var e = Half(new Vector3(f.size.X, 0, f.size.Y), f.yaw);
            Rect(f.position, e.X, e.Y, 0.8f);
        }
        foreach (var a in layout.spawnAreas.Concat(layout.spawnAreasTeamA).Concat(layout.spawnAreasTeamB).Concat(layout.pickupAreas)
                     .Concat(layout.powerUpAreas).Concat(layout.hideAreas))
            Rect(a.position, a.size.X / 2f, a.size.Z / 2f, Clearance + 0.5f);
        foreach (var p in layout.startPoints)
            Rect(p.position, 0, 0, 3f);
        foreach (var p in layout.platforms)
            foreach (var w in p.waypoints.Append(p.position))
                Rect(w, p.size.X / 2f, p.size.Z / 2f, Clearance);
        foreach (var t in layout.traps)
            foreach (var w in t.waypoints.Append(t.position))
                Rect(w, t.size.X / 2f, t.size.Z / 2f, Clearance);
        if (layout.battleRoyale is { } royale)
            foreach (var c in royale.patterns.SelectMany(p => p.circles))
                Rect(c.center, 0, 0, 4f);

        var placed = new List<MapProp>();
        float hx = layout.size.X / 2f - 3f, hz = layout.size.Y / 2f - 3f;
        int nx = Math.Max(1, (int)(s.size.X / s.spacing)), nz = Math.Max(1, (int)(s.size.Y / s.spacing));
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                // Each property uses its own seed offset, so they vary independently. The jitter
                // moves a prop by up to 0.4 of a cell, which keeps its centre inside the cell.
                float jx = Noise.Hash(i, j, s.seed) - 0.5f, jz = Noise.Hash(i, j, s.seed + 1) - 0.5f;
                float x = s.position.X - s.size.X / 2f + (i + 0.5f + jx * 0.8f) * s.size.X / nx;
                float z = s.position.Z - s.size.Y / 2f + (j + 0.5f + jz * 0.8f) * s.size.Y / nz;
                if (MathF.Abs(x) > hx || MathF.Abs(z) > hz)
                    continue;
                // The remainder guards the top end: with three kinds, a hash of exactly 1 would
                // give index 3 and wraps to 0.
                string kind = s.kinds[(int)(Noise.Hash(i, j, s.seed + 2) * s.kinds.Count) % s.kinds.Count];
                float scale = 0.8f + 0.4f * Noise.Hash(i, j, s.seed + 3);
                // Crates, barrels and bales keep one size, which also lets them share cached
                // meshes.
                var size = PropBuilder.DefaultSize(kind) * (kind is "crate" or "barrel" or "haybale" ? 1f : scale);
                float e = MathF.Max(size.X, size.Z) / 2f;
                var at = new Vector2(x, z);
                if (keepOut.Any(k => at.X + e > k.lo.X && at.X - e < k.hi.X && at.Y + e > k.lo.Y && at.Y - e < k.hi.Y))
                    continue;
                float yaw = MathF.Round(Noise.Hash(i, j, s.seed + 4) * 360f);
                placed.Add(new MapProp(kind, new Vector3(x, s.position.Y, z), size, yaw, (int)(Noise.Hash(i, j, s.seed + 5) * 1000), Color.white, "", s.line));
                // Props keep a walkable gap between one another.
                Rect(new Vector3(x, 0, z), e, e, Clearance);
            }
        return placed;
    }

    /// <summary>Half the footprint along X and Z; a turn other than a right angle takes the diagonal both ways.</summary>
    private static Vector2 Half(Vector3 size, float yaw)
    {
        // Brings any yaw into 0 to 180, since a half turn leaves a footprint unchanged: -90 and
        // 270 both become 90.
        float y = ((yaw % 180f) + 180f) % 180f;
        if (y < 0.5f || y > 179.5f)
            return new Vector2(size.X, size.Z) / 2f;
        if (MathF.Abs(y - 90f) < 0.5f)
            return new Vector2(size.Z, size.X) / 2f;
        // Half the diagonal covers the shape at any angle: 4 by 3 gives 2.5 both ways.
        float d = new Vector2(size.X, size.Z).Length() / 2f;
        return new Vector2(d, d);
    }
}
