/*
 * Lays a grid of cells over the map and its surroundings, cuts away the playable rectangle and
 * turns the rest into terrain, trees and water. Height is the single source of the ground's shape:
 * mesh corners, normals, rock or grass, and tree positions all derive from it, so a change there
 * moves everything together. Build sorts the pieces into one ShapeBuilder per chunk and material,
 * and Add then turns each builder into an object. Water volumes that reach the map's edge both
 * carve the terrain in Height and get surface strips from ChannelStrips.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Data;

namespace Skirmish.Game.Rules.Maps.Dressing;

/// <summary>
/// The land beyond the playable ground, so no view ends in a void: terrain that rises from the
/// boundary wall into hills or cliffs (grass on the gentle parts, rock on the steep ones), trees
/// on its lower slopes, and water that runs on where a map's river or lake meets the edge.
/// Cosmetic only: no colliders (the boundary's invisible walls keep everyone in), merged into a
/// few large chunks per material.
/// </summary>
public static class SurroundingsBuilder
{
    /// <summary>
    /// All in metres: the side of a terrain cell, the side of a chunk that becomes one mesh, and
    /// the distance from the edge within which the ground keeps its textured material.
    /// </summary>
    private const float Cell = 5f, Chunk = 24f, NearBand = 16f;

    public static void Build(MapLayout layout, Transform parent)
    {
        var s = layout.surroundings;
        // From the ground's own edge: the boundary wall hides the seam.
        float hx = layout.size.X / 2f, hz = layout.size.Y / 2f;
        float ex = hx + s.reach, ez = hz + s.reach;
        // Water that touches the edge carries on outwards as a channel.
        var channels = layout.water.Where(w => TouchesEdge(layout, w)).ToList();
        // Fixes all but the position, so Normal can sample the terrain through a plain function of
        // x and z.
        float H(float x, float z) => Height(layout, s, channels, hx, hz, x, z);

        var grassName = s.material ?? layout.ground;
        var builders = new Dictionary<(int, int, bool, bool), ShapeBuilder>();
        ShapeBuilder On(float x, float z, bool rock, bool far)
        {
            // Floor, not a cast, because a cast rounds towards zero and would merge the chunks on
            // both sides of it: x = -1 belongs to chunk -1. Rock and far are part of the key
            // because each mesh gets a single material.
            var key = ((int)MathF.Floor(x / Chunk), (int)MathF.Floor(z / Chunk), rock, far);
            if (!builders.TryGetValue(key, out var b))
                builders[key] = b = new ShapeBuilder();
            return b;
        }
        var trees = new Dictionary<(int, int), ShapeBuilder>();

        // Rounded up, so the last cells can pass the reach by less than one cell: an ex of 52
        // needs 20.8 cells, gets 21 and ends at 53.
        int nx = (int)MathF.Ceiling(2 * ex / Cell), nz = (int)MathF.Ceiling(2 * ez / Cell);
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                float x0 = -ex + i * Cell, z0 = -ez + j * Cell, x1 = x0 + Cell, z1 = z0 + Cell;
                // Cells over the playable ground are skipped; those the edge cuts are clipped to it.
                if (x0 >= -hx && x1 <= hx && z0 >= -hz && z1 <= hz)
                    continue;
                var pieces = new List<(float, float, float, float)>();
                Clip(x0, z0, x1, z1, hx, hz, pieces);
                foreach (var (a0, b0, a1, b1) in pieces)
                {
                    var p00 = new Vector3(a0, H(a0, b0), b0);
                    var p10 = new Vector3(a1, H(a1, b0), b0);
                    var p11 = new Vector3(a1, H(a1, b1), b1);
                    var p01 = new Vector3(a0, H(a0, b1), b1);
                    // The sum of both triangles' normals, weighted by their area, stands for the
                    // whole piece when choosing between rock and grass.
                    var n = Vector3.Normalize(Vector3.Cross(p01 - p00, p10 - p00) + Vector3.Cross(p10 - p11, p01 - p11));
                    if (n.Y < 0)
                        n = -n;
                    // An upward part of 0.72 is a slope of about 44 degrees; anything steeper
                    // becomes rock.
                    bool rock = n.Y < 0.72f;
                    // Textures only where a fighter at the edge sees the ground up close.
                    bool far = Outside(hx, hz, (a0 + a1) / 2f, (b0 + b1) / 2f) > NearBand;
                    var b = On((a0 + a1) / 2f, (b0 + b1) / 2f, rock, far);
                    float tile = MapLook.TileMetres(rock ? "rock" : grassName);
                    // Adds one corner to the current piece's builder. Pieces don't share vertices,
                    // since neighbours may differ in material and tile size; the colour and normal
                    // depend on position alone, so they still match where pieces meet.
                    int V(Vector3 p)
                    {
                        var tint = GroundBuilder.Vary(p.X, p.Z);
                        // Higher ground is drier and lighter; the channel's banks are sand-dark.
                        float up = Math.Clamp(p.Y / MathF.Max(1f, s.height), 0f, 1f);
                        // Brightness goes from 0.9 at ground level to 1.05 at full height. The
                        // lower bound of 1 on the divisor keeps flat surroundings from dividing by
                        // zero.
                        tint = ShapeBuilder.Shade(tint, 0.9f + 0.15f * up);
                        if (p.Y < -0.3f)
                            tint = ShapeBuilder.Shade(tint, 0.75f);
                        // Steep faces darker, so cliffs and hills read from straight above.
                        var normal = Normal(H, p.X, p.Z);
                        tint = ShapeBuilder.Shade(tint, 0.55f + 0.45f * Smooth(0.45f, 1f, normal.Y));
                        // On a near-vertical face x and z hardly change, so the height is added to
                        // v to keep the texture advancing.
                        return b.Vertex(p, normal, new Vector2(p.X, p.Z + p.Y) / tile, tint);
                    }
                    b.Quad(V(p00), V(p10), V(p11), V(p01));
                }
                // Trees on the lower slopes, sparser further out.
                float cx = (x0 + x1) / 2f, cz = (z0 + z1) / 2f;
                float outside = Outside(hx, hz, cx, cz);
                // The threshold shrinks with distance: at a quarter of the reach it is 0.19, at
                // three quarters, where trees stop, 0.09. Each later choice uses its own seed
                // offset, so place, kind, size and turn don't all follow from one number.
                if (outside > 3f && outside < s.reach * 0.75f && Noise.Hash(i, j, s.seed + 40) < 0.24f - outside / s.reach * 0.2f)
                {
                    float tx = x0 + Cell * Noise.Hash(i, j, s.seed + 41), tz = z0 + Cell * Noise.Hash(i, j, s.seed + 42);
                    float ty = H(tx, tz);
                    // Keeps trees out of the carved channels and off slopes steeper than about 37
                    // degrees.
                    if (ty > -0.2f && Normal(H, tx, tz).Y > 0.8f)
                    {
                        string kind = Noise.Hash(i, j, s.seed + 43) < 0.45f ? "pine" : "tree";
                        float scale = 0.8f + 0.6f * Noise.Hash(i, j, s.seed + 44);
                        int variant = (int)(Noise.Hash(i, j, s.seed + 45) * 6);
                        // Filed by the tree's own position, not its cell's centre, as the two can
                        // fall in different chunks.
                        var key = ((int)MathF.Floor(tx / Chunk), (int)MathF.Floor(tz / Chunk));
                        if (!trees.TryGetValue(key, out var tb))
                            trees[key] = tb = new ShapeBuilder();
                        // Order matters: scale and turn happen around the trunk's foot before the
                        // tree is moved into place. It is sunk by 0.1 so the foot doesn't hover on
                        // sloping ground.
                        var where = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(Noise.Hash(i, j, s.seed + 46) * MathF.Tau)
                                    * Matrix4x4.CreateTranslation(tx, ty - 0.1f, tz);
                        tb.transform = where;
                        FarTree(tb, kind == "pine", variant);
                        tb.transform = Matrix4x4.Identity;
                    }
                }
            }

        foreach (var ((ci, cj, rock, far), b) in builders)
        {
            string name = rock ? "rock" : grassName;
            var tint = rock ? new Color(1.15f, 1.1f, 1.05f) : layout.groundColor;
            Add(parent, $"Surroundings {ci},{cj}", b, far ? MapLook.Plain(name, tint) : MapLook.Get(name, tint));
        }
        foreach (var ((ci, cj), b) in trees)
            Add(parent, $"Surrounding trees {ci},{cj}", b, MapLook.Props);

        foreach (var w in channels)
        {
            // The channel's water surface, from the map's edge out to the reach.
            float top = w.position.Y + w.size.Y / 2f - 0.02f;
            var b = new ShapeBuilder();
            float tile = MapLook.TileMetres("water");
            foreach (var (lo, hi) in ChannelStrips(layout, w, ex, ez))
            {
                int a = b.Vertex(new Vector3(lo.X, top, lo.Y), Vector3.UnitY, lo / tile, Color.white);
                int c = b.Vertex(new Vector3(hi.X, top, lo.Y), Vector3.UnitY, new Vector2(hi.X, lo.Y) / tile, Color.white);
                int d = b.Vertex(new Vector3(hi.X, top, hi.Y), Vector3.UnitY, hi / tile, Color.white);
                int e = b.Vertex(new Vector3(lo.X, top, hi.Y), Vector3.UnitY, new Vector2(lo.X, hi.Y) / tile, Color.white);
                b.Quad(a, c, d, e);
            }
            Add(parent, "Surrounding water", b, MapLook.Get("water", Color.white));
        }
    }

    /// <summary>A tree with few triangles: the surroundings hold hundreds and are seen from afar.</summary>
    private static void FarTree(ShapeBuilder b, bool pine, int variant)
    {
        var bark = new Color(0.45f, 0.33f, 0.22f);
        b.Cylinder(Vector3.Zero, 0.28f, 0.18f, 0, pine ? 2f : 3f, 5, bark, tile: 1f, caps: false, aoDark: 0.6f);
        if (pine)
        {
            var green = ShapeBuilder.Shade(new Color(0.2f, 0.42f, 0.25f), 0.85f + 0.05f * variant);
            // The cones overlap between 3.3 and 4.5 metres, and the lower one starts beneath the
            // trunk's top at 2, so no gap shows.
            b.Cylinder(new Vector3(0, 0, 0), 1.5f, 0, 1.2f, 4.5f, 7, ShapeBuilder.Shade(green, 0.7f), green, 1f, caps: false);
            b.Cylinder(new Vector3(0, 0, 0), 1.1f, 0, 3.3f, 6.6f, 7, ShapeBuilder.Shade(green, 0.75f), green, 1f, caps: false);
        }
        else
        {
            var green = Color.Lerp(new Color(0.3f, 0.55f, 0.22f), new Color(0.45f, 0.6f, 0.2f), variant / 6f);
            // The flattened underside lies at 3.6 - 0.7 × 1.5 = 2.55, below the trunk's top at 3,
            // which hides the open trunk end.
            b.Blob(new Vector3(0, 3.6f, 0), new Vector3(1.6f, 1.5f, 1.6f), variant, 0.25f, green, 7, 4, floor: -0.7f);
        }
    }

    private static void Add(Transform parent, string name, ShapeBuilder b, Material material)
    {
        if (b.isEmpty)
            return;
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        // Read before ToMesh shifts the vertices by it; the object's position then puts them back
        // where they were built.
        var centre = b.Centre();
        go.transform.localPosition = centre;
        go.AddComponent<MeshFilter>().sharedMesh = b.ToMesh(name, centre);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    /// <summary>
    /// Distance to the playable rectangle, 0 inside it. Past a corner it is measured diagonally:
    /// with both half sizes 40, the point (43, 44) is 5 away.
    /// </summary>
    private static float Outside(float hx, float hz, float x, float z)
    {
        float dx = MathF.Max(0, MathF.Abs(x) - hx), dz = MathF.Max(0, MathF.Abs(z) - hz);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// Height of the terrain at a point. Both styles stay at 0 for the first metres beyond the
    /// edge, so the land meets the playable ground level, unless a channel cuts through.
    /// </summary>
    private static float Height(MapLayout layout, MapSurroundings s, List<MapArea> channels, float hx, float hz, float x, float z)
    {
        float d = Outside(hx, hz, x, z);
        float n = Noise.Fbm(x * 0.025f, z * 0.025f, s.seed, octaves: 4);
        // Cliffs do most of their climb between 2 and 9 metres out and then rise slowly; hills
        // spread theirs from 3 metres to 70% of the reach. Smooth needs its first bound below its
        // second, so the reach must be more than 9 for cliffs and more than about 4.3 for hills.
        float rise = s.style == "cliffs"
            ? Smooth(2f, 9f, d) * (0.75f + 0.5f * n) + Smooth(9f, s.reach, d) * 0.5f * n
            : Smooth(3f, s.reach * 0.7f, d) * (0.45f + 0.9f * n);
        float h = s.height * rise;
        if (s.style == "cliffs")
            h += Smooth(4f, 8f, d) * 1.5f * (Noise.Value(x * 0.3f, z * 0.3f, s.seed + 9) - 0.5f);
        foreach (var w in channels)
        {
            // Distance from the channel's centre line, across the direction it leaves the map in.
            bool alongZ = MathF.Abs(w.position.Z) + w.size.Z / 2f >= layout.size.Y / 2f - 0.01f && w.size.Z >= w.size.X;
            float across = alongZ ? MathF.Abs(x - w.position.X) - w.size.X / 2f : MathF.Abs(z - w.position.Z) - w.size.Z / 2f;
            float bottom = w.position.Y - w.size.Y / 2f;
            float carve = Smooth(0f, 8f, across);
            // Within the channel's width across is negative, so the land lies at the bottom; it
            // climbs back over 8 metres. With a bottom of -2 and land at 6, a point 4 metres from
            // the side is halfway, at 2.
            h = bottom + (MathF.Max(h, 0f) - bottom) * carve;
        }
        return h;
    }

    /// <summary>
    /// Compares the heights one metre either side along both axes. Level ground gives straight up;
    /// a rise of one metre per metre along x gives (-2, 2, 0), an upward part of 0.71. The Y part
    /// is positive before scaling, so the result points upwards.
    /// </summary>
    private static Vector3 Normal(Func<float, float, float> h, float x, float z)
    {
        const float e = 1f;
        return Vector3.Normalize(new Vector3(h(x - e, z) - h(x + e, z), 2 * e, h(x, z - e) - h(x, z + e)));
    }

    /// <summary>
    /// Eases from 0 at a to 1 at b with no kink at either end, and holds those values outside;
    /// Smooth(2, 9, 5.5) is 0.5.
    /// </summary>
    private static float Smooth(float a, float b, float v)
    {
        float t = Math.Clamp((v - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>
    /// The small tolerance lets a volume meant to end exactly on the edge count despite rounding.
    /// ChannelStrips uses the same one, so a volume accepted here gets at least one strip.
    /// </summary>
    private static bool TouchesEdge(MapLayout layout, MapArea w) =>
        MathF.Abs(w.position.X) + w.size.X / 2f >= layout.size.X / 2f - 0.01f || MathF.Abs(w.position.Z) + w.size.Z / 2f >= layout.size.Y / 2f - 0.01f;

    /// <summary>
    /// One rectangle for each map edge the volume touches, with lo the smaller corner and the
    /// vectors' Y holding world z. Strips are 3 metres wider on both sides than the volume, to
    /// reach over the banks, which only start to rise at its sides.
    /// </summary>
    private static IEnumerable<(Vector2 lo, Vector2 hi)> ChannelStrips(MapLayout layout, MapArea w, float ex, float ez)
    {
        float hx = layout.size.X / 2f, hz = layout.size.Y / 2f;
        float wx0 = w.position.X - w.size.X / 2f - 3f, wx1 = w.position.X + w.size.X / 2f + 3f;
        float wz0 = w.position.Z - w.size.Z / 2f - 3f, wz1 = w.position.Z + w.size.Z / 2f + 3f;
        if (w.position.Z + w.size.Z / 2f >= hz - 0.01f) yield return (new Vector2(wx0, hz), new Vector2(wx1, ez));
        if (w.position.Z - w.size.Z / 2f <= -hz + 0.01f) yield return (new Vector2(wx0, -ez), new Vector2(wx1, -hz));
        if (w.position.X + w.size.X / 2f >= hx - 0.01f) yield return (new Vector2(hx, wz0), new Vector2(ex, wz1));
        if (w.position.X - w.size.X / 2f <= -hx + 0.01f) yield return (new Vector2(-ex, wz0), new Vector2(-hx, wz1));
    }

    /// <summary>The parts of a cell outside the rectangle |x| &lt; hx, |z| &lt; hz.</summary>
    private static void Clip(float x0, float z0, float x1, float z1, float hx, float hz, List<(float, float, float, float)> into)
    {
        if (x1 <= -hx || x0 >= hx || z1 <= -hz || z0 >= hz)
        {
            into.Add((x0, z0, x1, z1));
            return;
        }
        // The left and right pieces take the cell's full depth, and those below only what lies
        // between, so nothing overlaps. With both half sizes 40, a cell from -42 to -37 on both
        // axes gives one piece for x -42 to -40 and one for x -40 to -37, z -42 to -40.
        if (x0 < -hx) into.Add((x0, z0, -hx, z1));
        if (x1 > hx) into.Add((hx, z0, x1, z1));
        float cx0 = MathF.Max(x0, -hx), cx1 = MathF.Min(x1, hx);
        if (z0 < -hz) into.Add((cx0, z0, cx1, -hz));
        if (z1 > hz) into.Add((cx0, hz, cx1, z1));
    }
}
