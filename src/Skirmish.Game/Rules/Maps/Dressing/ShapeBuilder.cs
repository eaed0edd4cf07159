/*
 * Gathers vertices and triangle indexes in parallel lists until ToMesh copies them into a mesh.
 * The shape methods work out local positions and pass each to Vertex, which applies the current
 * transform at once, so a caller sets the transform before the shape it is meant for. They join
 * the returned indexes through Quad or Triangle, where winding is settled from the normals; Append
 * instead keeps the winding of the mesh it copies. Centre has to be read before the ToMesh
 * overload that takes an origin, because that one shifts the stored vertices.
 */
using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.Game.Rules.Maps.Dressing;

/// <summary>
/// Collects coloured triangles for map geometry and props: boxes, prisms, cylinders, cones and
/// lumpy spheres placed by a transform, with uvs in texture tiles (metres / tile) and vertex
/// colours that carry tint and baked darkening. Triangles wind from their normals.
/// </summary>
public sealed class ShapeBuilder
{
    /// <summary>
    /// The four vertex lists grow together in Vertex, so one index means the same vertex in each;
    /// adding to one alone would misalign the others.
    /// </summary>
    private readonly List<Vector3> verts = new();
    private readonly List<Vector3> norms = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> cols = new();
    private readonly List<int> tris = new();

    public int vertexCount => verts.Count;
    /// <summary>
    /// Judged by triangles, so a builder holding only unused vertices still counts as empty.
    /// </summary>
    public bool isEmpty => tris.Count == 0;

    /// <summary>Where the next shapes go, and how they are turned.</summary>
    public Matrix4x4 transform { get; set; } = Matrix4x4.Identity;

    /// <summary>
    /// The transform is baked in here, so changing it later moves only the shapes still to come.
    /// The normal goes through the same matrix without its translation and is made unit length
    /// again, which suits turns and uniform scales. The returned index is what Triangle and Quad
    /// expect.
    /// </summary>
    public int Vertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        verts.Add(Vector3.Transform(p, transform));
        norms.Add(Vector3.Normalize(Vector3.TransformNormal(n, transform)));
        uvs.Add(uv);
        cols.Add(c);
        return verts.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        // The cross product shows which way a, b, c faces. With a at the origin, b at +X, c at +Z
        // and normals up, it is X × Z = -Y, so b and c swap and the triangle faces up. Callers can
        // therefore pass corners in either direction, as long as the normals are right.
        Vector3 face = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
        if (Vector3.Dot(face, norms[a] + norms[b] + norms[c]) < 0)
            (b, c) = (c, b);
        tris.Add(a);
        tris.Add(b);
        tris.Add(c);
    }

    /// <summary>
    /// Corners must follow the outline, not zigzag, because the split runs along the a to c
    /// diagonal.
    /// </summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>
    /// A box centred at <paramref name="centre"/>. Its sides darken towards the bottom over
    /// <paramref name="aoHeight"/> metres (where it meets the floor); 0 for none.
    /// </summary>
    public void Box(Vector3 centre, Vector3 size, Color color, float tile = 4f, float aoHeight = 0f, float aoDark = 0.62f, bool top = true, bool bottom = false)
    {
        Vector3 h = size / 2f;
        Vector3[] sides = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];
        // A row at the top of the dark band keeps the darkening near the floor.
        float band = aoHeight > 0f ? MathF.Min(aoHeight, size.Y * 0.5f) : 0f;
        // A size.Y of 0.8 with an aoHeight of 0.4 gives rows at -0.4, 0 and 0.4. Only the lowest
        // row is darkened, so the colour fades out by the middle row and the upper part stays
        // even.
        float[] rows = band > 0f ? [-h.Y, -h.Y + band, h.Y] : [-h.Y, h.Y];
        foreach (var n in sides)
        {
            // The horizontal direction along this side. It and n may point along a negative axis,
            // hence the absolute values for depth and width below.
            var across = Vector3.Cross(Vector3.UnitY, n);
            float depth = MathF.Abs(Vector3.Dot(h, n)), width = MathF.Abs(Vector3.Dot(h, across));
            // Each side starts its own vertices instead of sharing corners, so the normals stay
            // flat and the edges sharp.
            int start = vertexCount;
            foreach (float y in rows)
                foreach (float sx in (float[])[-1f, 1f])
                {
                    var local = n * depth + across * (sx * width) + Vector3.UnitY * y;
                    var p = centre + local;
                    // Uvs come from the position before the transform, including the centre, so
                    // boxes laid side by side in one builder continue the same texture pattern.
                    var uv = new Vector2(Vector3.Dot(p, across), p.Y) / tile;
                    Vertex(p, n, uv, Shade(color, band > 0f && y <= -h.Y ? aoDark : 1f));
                }
            for (int r = 0; r + 1 < rows.Length; r++)
                Quad(start + r * 2, start + r * 2 + 1, start + r * 2 + 3, start + r * 2 + 2);
        }
        foreach (float ny in (float[])[1f, -1f])
        {
            if ((ny > 0 && !top) || (ny < 0 && !bottom))
                continue;
            int start = vertexCount;
            var n = new Vector3(0, ny, 0);
            foreach (var (sx, sz) in ((float, float)[])[(-1, -1), (1, -1), (1, 1), (-1, 1)])
            {
                var p = centre + new Vector3(sx * h.X, ny * h.Y, sz * h.Z);
                Vertex(p, n, new Vector2(p.X, p.Z) / tile, color);
            }
            Quad(start, start + 1, start + 2, start + 3);
        }
    }

    /// <summary>An upright cylinder (or cone when <paramref name="topRadius"/> is 0) from y0 to y1 around <paramref name="at"/>.</summary>
    public void Cylinder(Vector3 at, float radius, float topRadius, float y0, float y1, int segments, Color color, Color? topColor = null, float tile = 2f, bool caps = true, float aoDark = 1f)
    {
        // Tilts the side normals upwards by the taper: a radius of 1.5 closing to 0 over 3.3
        // metres gives 0.45, and a straight cylinder gives 0. The lower bound on the height
        // prevents a division by zero.
        float slope = (radius - topRadius) / MathF.Max(y1 - y0, 1e-5f);
        int start = vertexCount;
        float circumference = 2 * MathF.PI * radius;
        for (int row = 0; row < 2; row++)
            for (int s = 0; s <= segments; s++)
            {
                float a = 2 * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                float r = row == 0 ? radius : topRadius;
                var c = row == 0 ? Shade(color, aoDark) : topColor ?? color;
                Vertex(at + dir * r + Vector3.UnitY * (row == 0 ? y0 : y1), n, new Vector2(circumference * s / segments, row == 0 ? y0 : y1) / tile, c);
            }
        for (int s = 0; s < segments; s++)
        {
            int a = start + s, b = a + 1, d = start + segments + 1 + s, e = d + 1;
            // A cone's top ring collapses into a single point, so one triangle per segment is
            // enough; a quad would add a second one without area.
            if (topRadius > 0)
                Quad(a, b, e, d);
            else
                Triangle(a, b, d);
        }
        if (!caps)
            return;
        // Only the top is closed. The underside stays open, and a cone has no top to close.
        if (topRadius > 0)
            Disc(at + Vector3.UnitY * y1, topRadius, segments, Vector3.UnitY, topColor ?? color, tile);
    }

    /// <summary>
    /// The rim always lies in the horizontal plane; the normal sets only the lighting and which way
    /// the triangles face.
    /// </summary>
    public void Disc(Vector3 centre, float radius, int segments, Vector3 normal, Color color, float tile = 2f)
    {
        int c = Vertex(centre, normal, new Vector2(centre.X, centre.Z) / tile, color);
        int first = vertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float a = 2 * MathF.PI * s / segments;
            var p = centre + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            Vertex(p, normal, new Vector2(p.X, p.Z) / tile, color);
        }
        for (int s = 0; s < segments; s++)
            Triangle(c, first + s, first + s + 1);
    }

    /// <summary>
    /// A sphere pushed in and out by noise (canopies, bushes, boulders), flat-bottomed below
    /// <paramref name="floor"/> (relative, -1..1); colour darkens towards the bottom.
    /// </summary>
    public void Blob(Vector3 centre, Vector3 radii, int seed, float lumpiness, Color color, int segments = 10, int rings = 7, float floor = -1f, float bottomDark = 0.7f, float tile = 2f)
    {
        int start = vertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                // The modulo makes the last column reuse the first one's angle and noise, so the
                // lumpy surface closes without a crack.
                float theta = 2 * MathF.PI * (s % segments) / segments;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                // A noise value of 0.5 leaves the sphere as it is; with a lumpiness of 0.25, a
                // value of 1 gives 1.25 and 0 gives 0.75.
                float bump = 1f + lumpiness * (Noise.Value(s % segments * 0.9f, r * 0.9f, seed) - 0.5f) * 2f;
                // All columns meet at the poles, where differing bumps would tear the point apart.
                if (r == 0 || r == rings)
                    bump = 1f;
                var local = d * bump;
                // Clamped before scaling, so the floor is a share of the vertical radius: -0.7
                // with a radius of 1.5 cuts 1.05 below the centre.
                local.Y = MathF.Max(local.Y, floor);
                var p = centre + local * radii;
                float k = 1f - (1f - bottomDark) * (1f - (d.Y + 1f) / 2f);
                // Dividing by the radii gives the normal of the smooth ellipsoid, leaving the
                // bumps out; no radius may be zero.
                Vertex(p, Vector3.Normalize(d * new Vector3(1f / radii.X, 1f / radii.Y, 1f / radii.Z)), new Vector2(theta * radii.X, phi * radii.Y) / tile, Shade(color, k));
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * stride + s, b = a + 1, d = a + stride, e = d + 1;
                // In the first ring a and b are both the pole, in the last d and e are, so each
                // takes one triangle per segment.
                if (r == 0)
                    Triangle(a, e, d);
                else if (r == rings - 1)
                    Triangle(a, b, d);
                else
                    Quad(a, b, e, d);
            }
    }

    /// <summary>A gable roof over a footprint: two sloped faces and two end triangles.</summary>
    public void Gable(Vector3 baseCentre, float width, float depth, float height, float overhang, Color roof, Color gable, float tile = 2f)
    {
        float hw = width / 2f + overhang, hd = depth / 2f + overhang, gw = width / 2f;
        Vector3 o = baseCentre;
        // Ridge along X.
        var r0 = o + new Vector3(-hw, height, 0);
        var r1 = o + new Vector3(hw, height, 0);
        foreach (float side in (float[])[-1f, 1f])
        {
            // The eaves go below the base so that the slope runs on straight past the walls: a
            // depth of 6, height of 2 and overhang of 0.3 drop them by 0.2. The depth must not be
            // zero.
            var e0 = o + new Vector3(-hw, -overhang * height / (depth / 2f), side * hd);
            var e1 = o + new Vector3(hw, -overhang * height / (depth / 2f), side * hd);
            var n = Vector3.Normalize(new Vector3(0, hd, side * height));
            float slope = new Vector2(hd, height).Length();
            int a = Vertex(e0, n, new Vector2(-hw, 0) / tile, Shade(roof, 0.85f));
            int b = Vertex(e1, n, new Vector2(hw, 0) / tile, Shade(roof, 0.85f));
            int c = Vertex(r1, n, new Vector2(hw, slope) / tile, roof);
            int d = Vertex(r0, n, new Vector2(-hw, slope) / tile, roof);
            Quad(a, b, c, d);
            // Underside of the eaves, dark.
            int ua = Vertex(e0, -n, Vector2.Zero, Shade(roof, 0.4f));
            int ub = Vertex(e1, -n, Vector2.Zero, Shade(roof, 0.4f));
            int uc = Vertex(r1, -n, Vector2.Zero, Shade(roof, 0.4f));
            int ud = Vertex(r0, -n, Vector2.Zero, Shade(roof, 0.4f));
            Quad(ua, ub, uc, ud);
        }
        foreach (float end in (float[])[-1f, 1f])
        {
            var n = new Vector3(end, 0, 0);
            // The end walls stand at the plain width, so the roof juts out past them by the
            // overhang.
            float x = end * gw;
            int a = Vertex(o + new Vector3(x, 0, -depth / 2f), n, new Vector2(-depth / 2f, 0) / tile, gable);
            int b = Vertex(o + new Vector3(x, 0, depth / 2f), n, new Vector2(depth / 2f, 0) / tile, gable);
            int c = Vertex(o + new Vector3(x, height, 0), n, new Vector2(0, height) / tile, gable);
            Triangle(a, b, c);
        }
    }

    /// <summary>Copies a mesh in, moved by <paramref name="where"/> (after <see cref="transform"/>).</summary>
    public void Append(Mesh mesh, Matrix4x4 where)
    {
        var saved = transform;
        // With row vectors the left matrix acts first: a point goes through where, then through
        // the builder's own transform.
        transform = where * transform;
        int start = vertexCount;
        var v = mesh.vertices;
        var n = mesh.normals;
        var uv = mesh.uv;
        var c = mesh.colors;
        // Arrays shorter than the vertex array are filled up with an upward normal, a zero uv and
        // white, keeping the lists in step.
        for (int i = 0; i < v.Length; i++)
            Vertex(v[i], i < n.Length ? n[i] : Vector3.UnitY, i < uv.Length ? uv[i] : Vector2.Zero, i < c.Length ? c[i] : Color.white);
        foreach (int t in mesh.triangles)
            tris.Add(start + t);
        transform = saved;
    }

    /// <summary>The mesh with its vertices relative to <paramref name="origin"/> (where its object then stands, so the camera can cull it).</summary>
    public Mesh ToMesh(string name, Vector3 origin)
    {
        // Changes the stored vertices themselves, so a second call would shift them again and a
        // later Centre would give a different point.
        for (int i = 0; i < verts.Count; i++)
            verts[i] -= origin;
        return ToMesh(name);
    }

    /// <summary>
    /// The middle of the bounding box, not the average of the vertices, so densely divided parts
    /// don't pull it towards them. An empty builder gives zero.
    /// </summary>
    public Vector3 Centre()
    {
        if (verts.Count == 0)
            return Vector3.Zero;
        Vector3 lo = verts[0], hi = verts[0];
        foreach (var v in verts)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        return (lo + hi) / 2f;
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.vertices = verts.ToArray();
        mesh.normals = norms.ToArray();
        mesh.uv = uvs.ToArray();
        mesh.colors = cols.ToArray();
        mesh.triangles = tris.ToArray();
        return mesh;
    }

    public void Clear()
    {
        verts.Clear();
        norms.Clear();
        uvs.Clear();
        cols.Clear();
        tris.Clear();
        transform = Matrix4x4.Identity;
    }

    /// <summary>
    /// Scales brightness and leaves alpha alone; nothing is clamped, so a k above 1 brightens.
    /// </summary>
    public static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}
