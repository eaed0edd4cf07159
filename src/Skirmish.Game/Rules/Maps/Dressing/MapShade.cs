/*
 * Bakes a grid of light values for flat ground and reads it back smoothly. Casters are added
 * first, then Bake sizes the grid and darkens it caster by caster, and Sample blends the four
 * nearest values. Bake works only with the casters added so far and leaves them in the lists, so
 * later ones need another Bake. Each effect keeps the darker of the old and new value, so
 * overlapping shadows do not add up and caster order does not matter.
 */
using System.Numerics;

namespace Skirmish.Game.Rules.Maps.Dressing;

/// <summary>
/// Light baked onto the ground: the sun's shadows of the map's solids and props, and the
/// darkening where they stand on the floor. Casters are boxes and spheres; the result is a
/// raster the ground's vertex colours sample, so the frame pays nothing for it.
/// </summary>
public sealed class MapShade
{
    private readonly record struct Box(Vector3 centre, Vector3 half, Quaternion rotation);
    private readonly record struct Ball(Vector3 centre, float radius);

    private readonly List<Box> boxes = new();
    private readonly List<Ball> balls = new();
    /// <summary>
    /// Row by row along x, with index = z row * width + x column. Empty until the first bake.
    /// </summary>
    private float[] light = [];
    private int width, height;
    /// <summary>
    /// World position of the first sample and the spacing between samples, in metres.
    /// </summary>
    private float x0, z0, cell;

    public const float ShadowDark = 0.6f;
    /// <summary>
    /// Lower than ShadowDark, so the contact shade wins right at a caster's base even inside its
    /// own shadow.
    /// </summary>
    public const float ContactDark = 0.55f;
    private const float ContactReach = 1.1f;

    public void AddBox(Vector3 centre, Vector3 size, Quaternion rotation) => boxes.Add(new Box(centre, size / 2f, rotation));
    public void AddSphere(Vector3 centre, float radius) => balls.Add(new Ball(centre, radius));

    /// <summary>Bakes over the rectangle [minX, maxX] × [minZ, maxZ] at <paramref name="resolution"/> metres, lit from <paramref name="towardsSun"/>.</summary>
    public void Bake(float minX, float minZ, float maxX, float maxZ, float resolution, Vector3 towardsSun)
    {
        cell = resolution;
        x0 = minX;
        z0 = minZ;
        // One more than the number of intervals, since samples sit on both ends: 10 m at 0.5 m
        // gives 21. A span above zero therefore gives at least the two samples per axis that
        // Sample needs.
        width = (int)MathF.Ceiling((maxX - minX) / cell) + 1;
        height = (int)MathF.Ceiling((maxZ - minZ) / cell) + 1;
        light = new float[width * height];
        Array.Fill(light, 1f);
        var sun = Vector3.Normalize(towardsSun);
        // Keeps the division below away from zero and limits a shadow to about 20 m per metre of
        // height.
        if (sun.Y < 0.05f)
            sun = Vector3.Normalize(sun with { Y = 0.05f });
        // How far a caster's top throws its shadow along the ground per metre of height.
        var throwPerMetre = new Vector2(-sun.X, -sun.Z) / sun.Y;

        foreach (var b in boxes)
        {
            var (lo, hi) = Footprint(b);
            float top = b.centre.Y + Extent(b).Y;
            // Boxes this flat or sunk into the floor get neither shadow nor contact shade.
            if (top <= 0.05f)
                continue;
            var far = throwPerMetre * top;
            // The rectangle spans the footprint and its copy shifted by the top's throw. It only
            // limits the search; the ray towards the sun decides each sample.
            ForCells(MathF.Min(lo.X, lo.X + far.X), MathF.Min(lo.Y, lo.Y + far.Y), MathF.Max(hi.X, hi.X + far.X), MathF.Max(hi.Y, hi.Y + far.Y), (i, x, z) =>
            {
                if (RayHitsBox(new Vector3(x, 0.02f, z), sun, b))
                    light[i] = MathF.Min(light[i], ShadowDark);
            });
            // Contact darkening round the base of anything standing on the floor.
            if (b.centre.Y - Extent(b).Y > 0.3f)
                continue;
            var inv = Quaternion.Inverse(b.rotation);
            ForCells(lo.X - ContactReach, lo.Y - ContactReach, hi.X + ContactReach, hi.Y + ContactReach, (i, x, z) =>
            {
                // Measured in the box's own frame, so the dark band follows a turned wall and not
                // its wider bounding rectangle.
                var local = Vector3.Transform(new Vector3(x - b.centre.X, 0, z - b.centre.Z), inv);
                float dx = MathF.Max(0, MathF.Abs(local.X) - b.half.X), dz = MathF.Max(0, MathF.Abs(local.Z) - b.half.Z);
                float d = MathF.Sqrt(dx * dx + dz * dz);
                if (d < ContactReach)
                {
                    // Squared so the shade fades into full light at the reach: 0.55 m away t is
                    // 0.5 and the light 0.55 + 0.45 * 0.25 = 0.66.
                    float t = d / ContactReach;
                    light[i] = MathF.Min(light[i], ContactDark + (1 - ContactDark) * t * t);
                }
            });
        }
        foreach (var s in balls)
        {
            float top = s.centre.Y + s.radius;
            var far = throwPerMetre * top;
            float r = s.radius;
            ForCells(MathF.Min(s.centre.X - r, s.centre.X - r + far.X), MathF.Min(s.centre.Z - r, s.centre.Z - r + far.Y),
                MathF.Max(s.centre.X + r, s.centre.X + r + far.X), MathF.Max(s.centre.Z + r, s.centre.Z + r + far.Y), (i, x, z) =>
            {
                var o = new Vector3(x, 0.02f, z);
                var to = s.centre - o;
                float along = Vector3.Dot(to, sun);
                // The centre lies away from the sun as seen from this point.
                if (along <= 0)
                    return;
                // Distance from the ball's centre to the ray. The fourth power below keeps the
                // middle dark and softens the rim: at half the radius the light is 0.625, at nine
                // tenths 0.86.
                float miss = (to - sun * along).Length();
                if (miss < s.radius)
                    light[i] = MathF.Min(light[i], ShadowDark + (1 - ShadowDark) * MathF.Pow(miss / s.radius, 4));
            });
        }
    }

    /// <summary>Light at a ground point, 1 for full sun; outside the baked area 1.</summary>
    public float Sample(float x, float z)
    {
        if (light.Length == 0)
            return 1f;
        float fx = (x - x0) / cell, fz = (z - z0) / cell;
        if (fx < 0 || fz < 0 || fx > width - 1 || fz > height - 1)
            return 1f;
        // Stops one short of the last sample so that the +1 neighbours exist. At fx = 20 of 21
        // samples ix is 19 and tx is 1, which reads sample 20 exactly.
        int ix = Math.Min((int)fx, width - 2), iz = Math.Min((int)fz, height - 2);
        float tx = fx - ix, tz = fz - iz;
        float a = light[iz * width + ix], b = light[iz * width + ix + 1], c = light[(iz + 1) * width + ix], d = light[(iz + 1) * width + ix + 1];
        return (a + (b - a) * tx) * (1 - tz) + (c + (d - c) * tx) * tz;
    }

    /// <summary>
    /// Visits the samples in a world rectangle with their index and position. Bounds round outward,
    /// so visitors must do their own exact test, and a rectangle wholly off the grid visits
    /// nothing.
    /// </summary>
    private void ForCells(float minX, float minZ, float maxX, float maxZ, Action<int, float, float> visit)
    {
        int i0 = Math.Max(0, (int)MathF.Floor((minX - x0) / cell)), i1 = Math.Min(width - 1, (int)MathF.Ceiling((maxX - x0) / cell));
        int j0 = Math.Max(0, (int)MathF.Floor((minZ - z0) / cell)), j1 = Math.Min(height - 1, (int)MathF.Ceiling((maxZ - z0) / cell));
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
                visit(j * width + i, x0 + i * cell, z0 + j * cell);
    }

    /// <summary>
    /// Half size of the upright world box round a turned one: each local axis adds its absolute
    /// share. A quarter turn about Y makes half sizes 3 and 0.5 in x and z into 0.5 and 3.
    /// </summary>
    private static Vector3 Extent(Box b)
    {
        var m = Matrix4x4.CreateFromQuaternion(b.rotation);
        return new Vector3(
            MathF.Abs(m.M11) * b.half.X + MathF.Abs(m.M21) * b.half.Y + MathF.Abs(m.M31) * b.half.Z,
            MathF.Abs(m.M12) * b.half.X + MathF.Abs(m.M22) * b.half.Y + MathF.Abs(m.M32) * b.half.Z,
            MathF.Abs(m.M13) * b.half.X + MathF.Abs(m.M23) * b.half.Y + MathF.Abs(m.M33) * b.half.Z);
    }

    /// <summary>
    /// World bounds seen from above; the Y of each vector holds z.
    /// </summary>
    private static (Vector2 lo, Vector2 hi) Footprint(Box b)
    {
        var e = Extent(b);
        return (new Vector2(b.centre.X - e.X, b.centre.Z - e.Z), new Vector2(b.centre.X + e.X, b.centre.Z + e.Z));
    }

    private static bool RayHitsBox(Vector3 origin, Vector3 dir, Box b)
    {
        var inv = Quaternion.Inverse(b.rotation);
        var o = Vector3.Transform(origin - b.centre, inv);
        var d = Vector3.Transform(dir, inv);
        // Starting at 0 ignores boxes behind the origin and counts an origin inside the box as a
        // hit.
        float tmin = 0f, tmax = 1e6f;
        for (int k = 0; k < 3; k++)
        {
            float ok = k == 0 ? o.X : k == 1 ? o.Y : o.Z, dk = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
            float hk = k == 0 ? b.half.X : k == 1 ? b.half.Y : b.half.Z;
            // A ray parallel to this pair of faces can't be divided by dk; it misses if it starts
            // outside them.
            if (MathF.Abs(dk) < 1e-6f)
            {
                if (MathF.Abs(ok) > hk)
                    return false;
                continue;
            }
            float t1 = (-hk - ok) / dk, t2 = (hk - ok) / dk;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            // Narrows the stretch of ray inside all the face pairs so far; an empty stretch is a
            // miss. With ok = -3, dk = 0.5 and hk = 1 this axis allows 4 to 8.
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax)
                return false;
        }
        return true;
    }
}
