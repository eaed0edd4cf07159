/*
 * Turns map prop records into game objects with meshes, colliders and shadow shapes. PlaceAll
 * drives it: authored props first, then scattered ones, then a marker for each pickup area. Place
 * settles the size and variant, asks Cached for the meshes, which Make builds on a miss, and hangs
 * them under a new object before Colliders and Shadows add their simpler shapes. Those two repeat
 * proportions used in Make and Building, so a change of shape has to be carried over by hand. The
 * mesh cache is static and locked; Meshes shares it, while Hedge and the loot markers build
 * afresh.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Data;

namespace Skirmish.Game.Rules.Maps.Dressing;

/// <summary>
/// Props made in code from the map files: trees and bushes varied by seed, rocks, crates,
/// barrels, fences, walls with caps, buildings with roofs, doors and windows, bridges with
/// rails, lamp posts, hay bales. A prop's <c>at</c> is where its base stands. Blocking kinds get
/// colliders (so the walkable grid goes round them); cosmetic ones get none. Shapes of one kind,
/// variant and size share their meshes, so repeats are drawn together.
/// </summary>
public static class PropBuilder
{
    /// <summary>
    /// Keyed by kind, variant, size, colour and material, as spelled out in Meshes and Place.
    /// Entries are only added, so a mesh array stays referenced for the life of the process.
    /// </summary>
    private static readonly Dictionary<string, (Mesh, Material)[]> cache = new(StringComparer.Ordinal);
    private static readonly Lazy<Material> glow = new(static () => new Material("Map lamp") { color = new Color(1f, 0.93f, 0.7f), emissionColor = new Color(0.6f, 0.5f, 0.3f) });

    private static readonly Color Bark = new(0.45f, 0.33f, 0.22f);
    private static readonly Color Leaves = new(0.3f, 0.55f, 0.22f);
    private static readonly Color Needles = new(0.26f, 0.5f, 0.3f);

    /// <summary>The size a kind takes when the map gives none.</summary>
    public static Vector3 DefaultSize(string kind) => kind switch
    {
        "tree" => new(3.2f, 5.5f, 3.2f),
        "pine" => new(2.6f, 6.5f, 2.6f),
        "bush" => new(1.8f, 1.2f, 1.6f),
        "flowers" => new(1.6f, 0.5f, 1.4f),
        "rock" => new(2.2f, 1.4f, 1.8f),
        "crate" => new(1.2f, 1.2f, 1.2f),
        "barrel" => new(0.9f, 1.1f, 0.9f),
        "fence" => new(4f, 1.1f, 0.15f),
        "wall" => new(4f, 1.2f, 0.6f),
        "building" => new(7f, 3f, 7f),
        "bridge" => new(8f, 0.4f, 4f),
        "lamp" => new(0.4f, 3.6f, 0.4f),
        "haybale" => new(1.6f, 1.1f, 1.1f),
        _ => Vector3.One,
    };

    /// <summary>
    /// Scatter.Place returns new props without adding them to the layout, so they are placed here
    /// straight away, in the same way as authored ones.
    /// </summary>
    public static void PlaceAll(MapLayout layout, Transform parent, MapShade shade)
    {
        foreach (var p in layout.props)
            Place(p, parent, shade);
        foreach (var s in layout.scatters)
            foreach (var p in Scatter.Place(layout, s))
                Place(p, parent, shade);
        foreach (var a in layout.pickupAreas)
            LootMarker(a, parent);
    }

    // Maps may be built on several threads at once (tests); the shared meshes are made once.
    private static (Mesh, Material)[] Cached(string key, Func<(Mesh, Material)[]> make)
    {
        // The lock is held while the meshes are made as well as during the look-up, so a second
        // thread wanting the same key waits and gets the finished array. Callers share that array
        // and its meshes and must not alter them.
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var parts))
                cache[key] = parts = make();
            return parts;
        }
    }

    /// <summary>The meshes of a prop kind (cached), for dressing merged into larger meshes.</summary>
    public static (Mesh mesh, Material material)[] Meshes(string kind, Vector3 size, int variant)
    {
        // Must keep the same form as the key in Place: an untinted prop with no material name then
        // finds the same entry. Sizes are written to two decimals, so 3.201 and 3.2 share
        // whichever mesh was made first.
        string key = $"{kind}/{variant}/{size.X:0.##},{size.Y:0.##},{size.Z:0.##}/{Color.white.ToHex()}/";
        return Cached(key, () => Make(kind, size, variant, Color.white, ""));
    }

    /// <summary>
    /// Position and yaw are set relative to the parent. A size of zero means the map gave none.
    /// Passing a null shade builds the prop without shadow shapes.
    /// </summary>
    public static GameObject Place(MapProp p, Transform parent, MapShade? shade)
    {
        var size = p.size == Vector3.Zero ? DefaultSize(p.kind) : p.size;
        var rotation = Quat.Euler(0, p.yaw, 0);
        var go = new GameObject("Prop " + p.kind);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = p.position;
        go.transform.localRotation = rotation;
        // Six variants are enough to look varied while keeping the cache small: seed 13 gives
        // variant 1, as does seed 7. Kinds outside this list take variant 0, so their seed has no
        // effect and equal ones share one mesh.
        int variant = p.kind is "tree" or "pine" or "bush" or "rock" or "flowers" ? Math.Abs(p.seed) % 6 : 0;
        string key = $"{p.kind}/{variant}/{size.X:0.##},{size.Y:0.##},{size.Z:0.##}/{p.color.ToHex()}/{p.material}";
        var parts = Cached(key, () => Make(p.kind, size, variant, p.color, p.material));
        foreach (var (mesh, material) in parts)
        {
            var part = new GameObject("Part");
            part.transform.SetParent(go.transform, false);
            part.AddComponent<MeshFilter>().sharedMesh = mesh;
            part.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
        // A kind missing from the table counts as false and gets no colliders.
        if (MapMaterials.PropKinds.GetValueOrDefault(p.kind))
            Colliders(go, p.kind, size);
        // The shapes are given the prop's own position and turn, without the parent's transform.
        if (shade != null)
            Shadows(shade, p.kind, size, p.position, rotation, variant);
        return go;
    }

    /// <summary>
    /// Each collider hangs under the prop's object and so turns with its yaw. The shapes are
    /// plainer than the meshes: roofs, lamp arms and wall caps are left out.
    /// </summary>
    private static void Colliders(GameObject go, string kind, Vector3 size)
    {
        switch (kind)
        {
            case "tree" or "pine":
                // Only the trunk blocks, from the ground to 3 high whatever the tree's size, so
                // the space under the crown stays open.
                Capsule(go, new Vector3(0, 1.5f, 0), 0.35f, 3f);
                break;
            case "lamp":
                Capsule(go, new Vector3(0, size.Y / 2f, 0), 0.18f, size.Y);
                break;
            case "barrel":
                Capsule(go, new Vector3(0, size.Y / 2f, 0), size.X / 2f, size.Y);
                break;
            case "rock":
                // Centre at 0.42 and height of 0.84 put the box exactly on the ground: a rock 1.4
                // high blocks from 0 to about 1.18. It is drawn in a little because the mesh is
                // rounded.
                Box(go, new Vector3(0, size.Y * 0.42f, 0), size * new Vector3(0.85f, 0.84f, 0.85f));
                break;
            case "fence":
                // The default fence is only 0.15 deep; its collider is widened to 0.3.
                Box(go, new Vector3(0, size.Y / 2f, 0), new Vector3(size.X, size.Y, MathF.Max(size.Z, 0.3f)));
                break;
            case "bridge":
                Box(go, new Vector3(0, size.Y / 2f, 0), size);
                // The deck alone would let a walker step off the side, so each edge gets a low box
                // standing on it. Moving the centre in by 0.1, half the thickness, keeps the outer
                // face flush with the deck: on a width of 4 the centres are at -1.9 and 1.9.
                Box(go, new Vector3(0, size.Y + 0.3f, -size.Z / 2f + 0.1f), new Vector3(size.X, 0.6f, 0.2f));
                Box(go, new Vector3(0, size.Y + 0.3f, size.Z / 2f - 0.1f), new Vector3(size.X, 0.6f, 0.2f));
                break;
            default:
                Box(go, new Vector3(0, size.Y / 2f, 0), size);
                break;
        }
    }

    /// <summary>
    /// The collider sits on a child of its own, so its offset lives in the transform and one prop
    /// can carry several, as the bridge does.
    /// </summary>
    private static void Box(GameObject go, Vector3 centre, Vector3 size)
    {
        var holder = new GameObject("Collider");
        holder.transform.SetParent(go.transform, false);
        holder.transform.localPosition = centre;
        holder.AddComponent<BoxCollider>().size = size;
    }

    private static void Capsule(GameObject go, Vector3 centre, float radius, float height)
    {
        var holder = new GameObject("Collider");
        holder.transform.SetParent(go.transform, false);
        holder.transform.localPosition = centre;
        var c = holder.AddComponent<CapsuleCollider>();
        c.radius = radius;
        // A capsule cannot be shorter than its two round ends. A barrel 2 wide and 1 high has
        // radius 1, so its height is raised to 2.
        c.height = MathF.Max(height, radius * 2f);
    }

    /// <summary>
    /// Offsets straight up need no turning because props only yaw. Anything set off to the side,
    /// such as the bridge rails, must go through the rotation first.
    /// </summary>
    private static void Shadows(MapShade shade, string kind, Vector3 size, Vector3 at, Quaternion rotation, int variant)
    {
        switch (kind)
        {
            case "tree":
                // Follows the main crown blob in Make, which is also centred at 0.64 of the
                // height. The default tree gets a sphere of radius 1.47 at height 3.52.
                shade.AddSphere(at + new Vector3(0, size.Y * 0.64f, 0), size.X * 0.46f);
                shade.AddBox(at + new Vector3(0, size.Y * 0.25f, 0), new Vector3(0.4f, size.Y * 0.5f, 0.4f), rotation);
                break;
            case "pine":
                shade.AddSphere(at + new Vector3(0, size.Y * 0.45f, 0), size.X * 0.42f);
                shade.AddSphere(at + new Vector3(0, size.Y * 0.72f, 0), size.X * 0.28f);
                break;
            case "bush" or "flowers":
                shade.AddSphere(at + new Vector3(0, size.Y * 0.45f, 0), size.X * 0.45f);
                break;
            case "lamp":
                shade.AddBox(at + new Vector3(0, size.Y / 2f, 0), new Vector3(0.16f, size.Y, 0.16f), rotation);
                break;
            case "building":
                shade.AddBox(at + new Vector3(0, size.Y / 2f, 0), size, rotation);
                // One box stands in for the sloping roof: as tall as the ridge but half as deep,
                // about the average of the slope. For the default 7 by 3 by 7 it is 2.52 high and
                // 3.5 deep, centred at 4.26.
                shade.AddBox(at + new Vector3(0, size.Y + size.Z * 0.18f, 0), new Vector3(size.X, size.Z * 0.36f, size.Z * 0.5f), rotation);
                break;
            case "bridge":
                shade.AddBox(at + Vector3.Transform(new Vector3(0, size.Y + 0.4f, -size.Z / 2f + 0.1f), rotation), new Vector3(size.X, 0.2f, 0.15f), rotation);
                shade.AddBox(at + Vector3.Transform(new Vector3(0, size.Y + 0.4f, size.Z / 2f - 0.1f), rotation), new Vector3(size.X, 0.2f, 0.15f), rotation);
                break;
            case "fence":
                shade.AddBox(at + new Vector3(0, size.Y * 0.6f, 0), new Vector3(size.X, size.Y * 0.5f, 0.1f), rotation);
                break;
            default:
                shade.AddBox(at + new Vector3(0, size.Y / 2f, 0), size, rotation);
                break;
        }
    }

    /// <summary>The meshes of one prop, one per material.</summary>
    private static (Mesh, Material)[] Make(string kind, Vector3 size, int variant, Color color, string material)
    {
        var parts = new Dictionary<Material, ShapeBuilder>();
        // Gives the one builder for a material, making it on first use. Pieces that share a
        // material therefore end up in one mesh, and a transform set on a builder stays for
        // whoever asks for it next.
        ShapeBuilder On(Material m)
        {
            if (!parts.TryGetValue(m, out var b))
                parts[m] = b = new ShapeBuilder();
            return b;
        }
        // A fixed seed makes the same kind and variant come out alike each time, which the cache
        // relies on: tree variant 2 starts from 15842. The draws are taken in order, so adding or
        // moving one changes all the random values after it.
        var rng = new System.Random(variant * 7919 + kind.Length);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        Color tint = color;
        // White is the mark for no tint, and the kind's natural colour is used instead. A prop
        // therefore cannot be tinted pure white.
        bool tinted = color != Color.white;
        // A kind without a case leaves the parts empty, so Make returns an empty array and Place
        // gives an object with no mesh.
        switch (kind)
        {
            case "tree":
            {
                var b = On(MapLook.Props);
                float trunk = MathF.Max(0.16f, size.X * 0.07f);
                b.Cylinder(Vector3.Zero, trunk * 1.3f, trunk, 0, size.Y * 0.55f, 8, Bark, tile: 1f, aoDark: 0.6f);
                // A tint skips this draw, so the later ones shift by one and a tinted tree has its
                // side blobs in other places than an untinted tree of the same variant.
                var leaf = tinted ? tint : Color.Lerp(Leaves, new Color(0.45f, 0.6f, 0.2f), R(0, 0.6f));
                int blobs = 2 + variant % 3;
                b.Blob(new Vector3(0, size.Y * 0.64f, 0), new Vector3(size.X * 0.42f, size.Y * 0.26f, size.Z * 0.42f), variant * 13, 0.28f, leaf, 9, 6);
                for (int i = 0; i < blobs; i++)
                {
                    // Side blobs sit 0.15 to 0.3 of the width from the trunk with a radius of 0.22
                    // to 0.32, so a crown can reach 0.62 of the width from the middle, beyond its
                    // nominal half.
                    float a = R(0, MathF.Tau), d = R(0.15f, 0.3f) * size.X;
                    var c = new Vector3(MathF.Cos(a) * d, size.Y * R(0.55f, 0.82f), MathF.Sin(a) * d);
                    float r = size.X * R(0.22f, 0.32f);
                    b.Blob(c, new Vector3(r, r * 0.85f, r), variant * 13 + i + 1, 0.3f, ShapeBuilder.Shade(leaf, R(0.85f, 1.1f)), 7, 5);
                }
                break;
            }
            case "pine":
            {
                var b = On(MapLook.Props);
                b.Cylinder(Vector3.Zero, 0.2f, 0.14f, 0, size.Y * 0.35f, 7, Bark, tile: 1f, aoDark: 0.6f);
                var needle = tinted ? tint : ShapeBuilder.Shade(Needles, R(0.85f, 1.15f));
                int tiers = 3 + variant % 2;
                for (int i = 0; i < tiers; i++)
                {
                    // Tiers start lower than the one beneath them ends, which hides the joins.
                    // With three tiers the bases are at 0.2, 0.41 and 0.61 of the height, each
                    // cone is 0.36 tall, and the tip comes to 0.97.
                    float t = (float)i / tiers;
                    float y0 = size.Y * (0.2f + 0.62f * t), r = size.X / 2f * (1f - 0.6f * t) * R(0.9f, 1.05f);
                    b.Cylinder(Vector3.Zero, r, 0, y0, y0 + size.Y * 0.36f, 9, ShapeBuilder.Shade(needle, 0.75f), needle, tile: 1f, caps: false);
                    // The cones are made without caps, so this darker disc closes the underside,
                    // which shows from below.
                    b.Disc(new Vector3(0, y0, 0), r, 9, -Vector3.UnitY, ShapeBuilder.Shade(needle, 0.5f));
                }
                break;
            }
            case "bush" or "flowers":
            {
                var b = On(MapLook.Props);
                var leaf = tinted ? tint : Color.Lerp(Leaves, new Color(0.22f, 0.48f, 0.2f), R(0, 1));
                int n = 2 + variant % 3;
                for (int i = 0; i < n; i++)
                {
                    float a = R(0, MathF.Tau), d = R(0, 0.25f) * size.X;
                    var r = new Vector3(size.X * R(0.3f, 0.42f), size.Y * R(0.45f, 0.6f), size.Z * R(0.3f, 0.42f));
                    b.Blob(new Vector3(MathF.Cos(a) * d, r.Y * 0.8f, MathF.Sin(a) * d), r, variant * 5 + i, 0.25f, ShapeBuilder.Shade(leaf, R(0.85f, 1.1f)), 7, 4, floor: -0.6f);
                }
                if (kind == "flowers")
                    for (int i = 0; i < 14; i++)
                    {
                        float a = R(0, MathF.Tau), d = R(0, 0.45f) * size.X;
                        // Fourteen blossoms cycle through three colours, giving five, five and
                        // four. They are set between 0.7 and 1.05 of the height so that they show
                        // around the tops of the leaves.
                        var petal = new[] { new Color(0.95f, 0.85f, 0.3f), new Color(0.95f, 0.45f, 0.5f), new Color(0.9f, 0.9f, 0.95f) }[i % 3];
                        b.Box(new Vector3(MathF.Cos(a) * d, size.Y * R(0.7f, 1.05f), MathF.Sin(a) * d), new Vector3(0.12f), petal, 1f);
                    }
                break;
            }
            case "rock":
            {
                var b = On(MapLook.Get("rock", tinted ? tint : Color.white));
                var r = size / 2f;
                // Centre at 0.7 and radius of 1.3 half-heights add up to the full height: for 1.4
                // the centre is 0.49 and the top 1.4, before roughness. No random draw is used
                // here; the variant acts through the blob's seed.
                b.Blob(new Vector3(0, r.Y * 0.7f, 0), r * new Vector3(1f, 1.3f, 1f), variant * 31 + 3, 0.38f, new Color(0.95f, 0.95f, 0.93f), 10, 7, floor: -0.55f, bottomDark: 0.6f, tile: 2f);
                // Variants 0, 2 and 4 get a smaller stone at the side.
                if (variant % 2 == 0)
                    b.Blob(new Vector3(r.X * 0.8f, r.Y * 0.25f, r.Z * 0.5f), r * 0.45f, variant + 77, 0.4f, new Color(0.85f, 0.85f, 0.83f), 8, 5, floor: -0.5f, bottomDark: 0.6f);
                break;
            }
            case "crate":
            {
                var wood = On(MapLook.Get(material.Length > 0 ? material : "wood", tinted ? tint : Color.white));
                var h = size / 2f;
                float e = MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.09f;
                // The body is smaller than the crate by 0.8 of a beam, so the frame stands out by
                // 0.4 of a beam on each side. At 1.2 the beam is 0.108 and the step about 0.043.
                wood.Box(new Vector3(0, h.Y, 0), size - new Vector3(e * 0.8f), new Color(0.92f, 0.9f, 0.86f), 1f, aoHeight: 0.25f, aoDark: 0.7f);
                var frame = new Color(0.62f, 0.5f, 0.38f);
                // The two signs pick a different pair of sides for each box below: upright edges,
                // then those along X, then those along Z. Four passes of three boxes give all
                // twelve edges.
                foreach (float sx in (float[])[-1, 1])
                    foreach (float sz in (float[])[-1, 1])
                    {
                        wood.Box(new Vector3(sx * (h.X - e / 2), h.Y, sz * (h.Z - e / 2)), new Vector3(e, size.Y, e), frame, 1f);
                        wood.Box(new Vector3(0, h.Y + sx * (h.Y - e / 2), sz * (h.Z - e / 2)), new Vector3(size.X, e, e), frame, 1f);
                        wood.Box(new Vector3(sx * (h.X - e / 2), h.Y + sz * (h.Y - e / 2), 0), new Vector3(e, e, size.Z), frame, 1f);
                    }
                // A diagonal brace on the two broad faces.
                foreach (float sz in (float[])[-1, 1])
                {
                    // The turn comes before the shift, so the brace tilts about its own middle and
                    // is then moved to the face. A cube gives 45 degrees; the length is the face
                    // diagonal less two beams, 1.48 for a side of 1.2.
                    wood.transform = Matrix4x4.CreateRotationZ(MathF.Atan2(size.Y, size.X)) * Matrix4x4.CreateTranslation(0, h.Y, sz * (h.Z - e * 0.2f));
                    wood.Box(Vector3.Zero, new Vector3(new Vector2(size.X, size.Y).Length() - e * 2, e * 0.9f, e * 0.5f), frame, 1f);
                    // Must be put back, or the next piece added to this builder would be tilted
                    // too.
                    wood.transform = Matrix4x4.Identity;
                }
                break;
            }
            case "barrel":
            {
                var metal = On(MapLook.Get("metal", tinted ? tint : new Color(0.75f, 0.3f, 0.22f)));
                float r = size.X / 2f;
                // The body is 0.94 of the radius so that the three bands, at full radius, stand
                // out from it.
                metal.Cylinder(Vector3.Zero, r * 0.94f, r * 0.94f, 0, size.Y, 14, Color.white, new Color(0.7f, 0.7f, 0.7f), 1f, aoDark: 0.7f);
                foreach (float y in (float[])[0.12f, 0.5f, 0.88f])
                    metal.Cylinder(Vector3.Zero, r, r, size.Y * y - 0.03f, size.Y * y + 0.03f, 14, new Color(0.55f, 0.55f, 0.55f), tile: 1f, caps: false);
                // Raised 0.005 above the lid, because two surfaces in the same plane would
                // flicker.
                metal.Disc(new Vector3(0.45f * r, size.Y + 0.005f, 0), r * 0.15f, 6, Vector3.UnitY, new Color(0.4f, 0.4f, 0.4f));
                break;
            }
            case "fence":
            {
                var wood = On(MapLook.Get(material.Length > 0 ? material : "wood", tinted ? tint : Color.white));
                // Never fewer than two, which also keeps the division by posts - 1 below valid. A
                // fence 4 long gets three posts, at -1.94, 0 and 1.94, with the outer ones flush
                // with its ends.
                int posts = Math.Max(2, (int)MathF.Round(size.X / 2f) + 1);
                for (int i = 0; i < posts; i++)
                {
                    float x = -size.X / 2f + 0.06f + (size.X - 0.12f) * i / (posts - 1);
                    wood.Box(new Vector3(x, size.Y / 2f, 0), new Vector3(0.12f, size.Y, 0.12f), new Color(0.8f, 0.75f, 0.7f), 1f, aoHeight: 0.3f);
                    wood.Box(new Vector3(x, size.Y + 0.03f, 0), new Vector3(0.16f, 0.06f, 0.16f), new Color(0.7f, 0.65f, 0.6f), 1f);
                }
                foreach (float y in (float[])[0.4f, 0.8f])
                    wood.Box(new Vector3(0, size.Y * y, 0.07f), new Vector3(size.X, 0.12f, 0.04f), Color.white, 2f);
                break;
            }
            case "wall":
            {
                string m = material.Length > 0 ? material : "stone";
                var body = On(MapLook.Get(m, tinted ? tint : Color.white));
                float tile = MapLook.TileMetres(m);
                body.Box(new Vector3(0, size.Y / 2f, 0), size, Color.white, tile, aoHeight: 0.5f);
                // The height terms cancel: size.Y - size.Y + 0.24 leaves a foot 0.24 high,
                // standing on the ground and slightly wider than the wall.
                body.Box(new Vector3(0, 0.12f, 0), size + new Vector3(0.08f, -size.Y + 0.24f, 0.12f), new Color(0.8f, 0.8f, 0.8f), tile);
                // The cap lies on top of the given height, so the drawn wall is 0.12 taller than
                // its collider.
                body.Box(new Vector3(0, size.Y + 0.06f, 0), new Vector3(size.X + 0.14f, 0.12f, size.Z + 0.18f), new Color(1.05f, 1.03f, 1f), tile);
                break;
            }
            case "building":
                Building(On, size, tinted ? tint : new Color(0.93f, 0.87f, 0.74f), material.Length > 0 ? material : "plaster", variant);
                break;
            case "bridge":
            {
                var wood = On(MapLook.Get(material.Length > 0 ? material : "wood", tinted ? tint : Color.white));
                var h = size / 2f;
                // The deck is entered with length and width swapped and then turned a quarter, so
                // 8 by 4 goes in as 4 by 8 and comes out 8 by 4. Only the direction of the box's
                // own axes changes.
                wood.transform = Matrix4x4.CreateRotationY(MathF.PI / 2f);
                wood.Box(new Vector3(0, h.Y, 0), new Vector3(size.Z, size.Y, size.X), Color.white, 2f);
                wood.transform = Matrix4x4.Identity;
                var beam = new Color(0.6f, 0.5f, 0.42f);
                foreach (float sz in (float[])[-1, 1])
                {
                    float z = sz * (h.Z - 0.1f);
                    wood.Box(new Vector3(0, size.Y + 0.85f, z), new Vector3(size.X, 0.12f, 0.16f), beam, 2f);
                    wood.Box(new Vector3(0, size.Y + 0.4f, z), new Vector3(size.X, 0.08f, 0.08f), beam, 2f);
                    // This count is cut down, not rounded as for the fence: a bridge 8 long gets
                    // five posts per side, one 5 long gets three. The minimum of two keeps posts -
                    // 1 above zero.
                    int posts = Math.Max(2, (int)(size.X / 2f) + 1);
                    for (int i = 0; i < posts; i++)
                    {
                        float x = -h.X + 0.1f + (size.X - 0.2f) * i / (posts - 1);
                        wood.Box(new Vector3(x, size.Y + 0.45f, z), new Vector3(0.14f, 0.9f, 0.14f), beam, 1f);
                    }
                    // Side beams under the deck.
                    wood.Box(new Vector3(0, h.Y - 0.1f, sz * (h.Z + 0.06f)), new Vector3(size.X + 0.3f, size.Y + 0.2f, 0.12f), ShapeBuilder.Shade(beam, 0.8f), 2f);
                }
                break;
            }
            case "lamp":
            {
                var metal = On(MapLook.Get("metal", new Color(0.35f, 0.37f, 0.4f)));
                metal.Cylinder(Vector3.Zero, 0.16f, 0.16f, 0, 0.35f, 8, Color.white, tile: 1f, aoDark: 0.6f);
                metal.Cylinder(Vector3.Zero, 0.07f, 0.06f, 0.35f, size.Y, 8, Color.white, tile: 1f);
                metal.Box(new Vector3(0.3f, size.Y - 0.05f, 0), new Vector3(0.7f, 0.06f, 0.06f), Color.white, 1f);
                metal.Cylinder(new Vector3(0.6f, 0, 0), 0.2f, 0.08f, size.Y - 0.12f, size.Y + 0.02f, 8, Color.white, tile: 1f);
                // The glass top, at size.Y - 0.12, meets the lower edge of the shade. It is seen
                // from below, so it asks for its bottom face, and its own material makes it a
                // separate mesh.
                On(Glow).Box(new Vector3(0.6f, size.Y - 0.17f, 0), new Vector3(0.22f, 0.1f, 0.22f), Color.white, 1f, bottom: true);
                break;
            }
            case "haybale":
            {
                var b = On(MapLook.Props);
                var straw = tinted ? tint : new Color(0.86f, 0.74f, 0.4f);
                // The cylinder is built upright from 0 to size.X. The quarter turn lays it along
                // negative X, and the shift by half the length centres it and lifts it by its
                // radius to rest on the ground.
                b.transform = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(size.X / 2f, size.Y / 2f, 0);
                b.Cylinder(Vector3.Zero, size.Y / 2f, size.Y / 2f, 0, size.X, 12, straw, ShapeBuilder.Shade(straw, 0.85f), 1f);
                b.Disc(Vector3.Zero, size.Y / 2f, 12, -Vector3.UnitY, ShapeBuilder.Shade(straw, 0.8f));
                b.transform = Matrix4x4.Identity;
                break;
            }
        }
        // Builders that received no shapes are dropped, so Place makes no part for them.
        return [.. parts.Where(kv => !kv.Value.isEmpty).Select(kv => (kv.Value.ToMesh(kind), kv.Key))];
    }

    /// <summary>
    /// The builders come from Make's On, so the pieces gather by material with no return value.
    /// Doors and windows have fixed sizes, and only the number of windows grows with the house.
    /// </summary>
    private static void Building(Func<Material, ShapeBuilder> on, Vector3 size, Color wall, string material, int variant)
    {
        var h = size / 2f;
        float tile = MapLook.TileMetres(material);
        var body = on(MapLook.Get(material, wall));
        body.Box(new Vector3(0, h.Y, 0), size, Color.white, tile, aoHeight: 0.7f);
        // A plinth and corner posts read as a house from far above.
        var trim = on(MapLook.Get("stone", Color.white));
        trim.Box(new Vector3(0, 0.2f, 0), size + new Vector3(0.12f, -size.Y + 0.4f, 0.12f), new Color(0.8f, 0.8f, 0.78f), 2f);
        var roofColour = new[] { new Color(0.72f, 0.32f, 0.24f), new Color(0.45f, 0.36f, 0.34f), new Color(0.35f, 0.42f, 0.5f) }[variant % 3];
        // Taken from the shorter side, which is the one the roof spans, so a long house does not
        // get a towering roof: 7 by 12 gives 2.52, the same as 7 by 7.
        float roofHeight = MathF.Min(size.Z, size.X) * 0.36f;
        var roof = on(MapLook.Get("roof", Color.white));
        roof.Box(new Vector3(0, size.Y + 0.06f, 0), new Vector3(size.X + 0.1f, 0.12f, size.Z + 0.1f), ShapeBuilder.Shade(wall, 0.8f), 2f);
        if (size.X >= size.Z)
            roof.Gable(new Vector3(0, size.Y + 0.1f, 0), size.X, size.Z, roofHeight, 0.45f, roofColour, ShapeBuilder.Shade(roofColour, 0.9f));
        else
        {
            // The ridge should follow the longer side. When that is Z, the roof is built with the
            // sides swapped and turned a quarter, then the transform is reset for the chimney that
            // goes into the same builder.
            roof.transform = Matrix4x4.CreateRotationY(MathF.PI / 2f);
            roof.Gable(new Vector3(0, size.Y + 0.1f, 0), size.Z, size.X, roofHeight, 0.45f, roofColour, ShapeBuilder.Shade(roofColour, 0.9f));
            roof.transform = Matrix4x4.Identity;
        }
        // The chimney runs from 0.3 to 1.3 roof heights above the walls: its foot is hidden inside
        // the slope and its top clears the ridge.
        roof.Box(new Vector3(h.X * 0.5f, size.Y + roofHeight * 0.8f, h.Z * 0.3f), new Vector3(0.6f, roofHeight, 0.6f), new Color(0.6f, 0.45f, 0.4f), 1f);
        var wood = on(MapLook.Get("wood", Color.white));
        var glass = new Color(0.25f, 0.32f, 0.42f);
        var frame = new Color(0.95f, 0.92f, 0.85f);
        // The door on the front (-Z) face, windows on every face.
        wood.Box(new Vector3(0, 1.05f, -h.Z - 0.03f), new Vector3(1.1f, 2.1f, 0.08f), new Color(0.7f, 0.55f, 0.42f), 1f);
        wood.Box(new Vector3(0, 2.17f, -h.Z - 0.05f), new Vector3(1.3f, 0.14f, 0.1f), frame, 1f);
        for (int face = 0; face < 4; face++)
        {
            var n = face switch { 0 => -Vector3.UnitZ, 1 => Vector3.UnitZ, 2 => -Vector3.UnitX, _ => Vector3.UnitX };
            // A horizontal direction along the wall, at right angles to its outward normal, so one
            // piece of code serves all four faces.
            var across = Vector3.Cross(Vector3.UnitY, n);
            // Both are half measures, since h is half the size. A wall 7 wide gives width 3.5 and
            // (int)(7 / 2.6) = 2 windows, at 2.4 either side of the middle.
            float width = MathF.Abs(Vector3.Dot(h, across)), depth = MathF.Abs(Vector3.Dot(h, n));
            int windows = Math.Max(1, (int)(width * 2 / 2.6f));
            for (int i = 0; i < windows; i++)
            {
                // Spreads the windows from -1 to 1. A single one goes in the middle, which also
                // avoids dividing by zero.
                float t = windows == 1 ? 0 : -1 + 2f * i / (windows - 1);
                float along = t * (width - 1.1f);
                // Keeps the door clear: half a door and half a window take 1.0 together. A front 5
                // wide has one window, in the middle, so it ends up with none.
                if (face == 0 && MathF.Abs(along) < 1.2f)
                    continue;
                // One row per storey, each needing 0.6 of wall above its centre. A house 3 high
                // gets a row at 1.6, one 6 high gets rows at 1.6 and 4.2, one 2 high gets none.
                for (float y = 1.6f; y < size.Y - 0.6f; y += 2.6f)
                {
                    var c = n * (depth + 0.03f) + across * along + Vector3.UnitY * y;
                    // The absolute values turn signed directions into a size: 0.9 along the wall,
                    // 1 up and 0.06 thick, whichever way the face looks.
                    var sizeOnFace = Vector3.Abs(across * 0.9f) + Vector3.UnitY * 1.0f + Vector3.Abs(n) * 0.06f;
                    wood.Box(c, sizeOnFace + Vector3.Abs(across) * 0.16f + Vector3.UnitY * 0.16f, frame, 1f);
                    // Frame and glass are equally thick, so the glass is pushed out by 0.02 to
                    // show in front of the frame.
                    wood.Box(c + n * 0.02f, sizeOnFace, glass, 1f);
                }
            }
        }
    }

    /// <summary>Emissive lamp glass; the light itself is the fog-free glow.</summary>
    private static Material Glow => glow.Value;

    /// <summary>
    /// Both loot materials are made when the first marker needs them and then shared by all
    /// markers. The marker meshes are not cached, as they depend on each area's size.
    /// </summary>
    private static readonly Lazy<Material> lootPad = new(static () => MapLook.Get("plaster", new Color(0.95f, 0.8f, 0.35f)));
    private static readonly Lazy<Material> lootGlow = new(static () => new Material("Map loot beacon") { color = new Color(1f, 0.82f, 0.3f), emissionColor = new Color(0.7f, 0.5f, 0.1f), lit = false });

    /// <summary>A pad under a loot spot and a beacon at its corner, seen from across the map.</summary>
    private static void LootMarker(MapArea a, Transform parent)
    {
        var go = new GameObject("Loot Marker");
        go.transform.SetParent(parent, false);
        // The whole marker hangs 0.1 below the area's position, which leaves the top of the pad
        // 0.05 below it. No colliders are added, so it does not block the way.
        go.transform.localPosition = a.position with { Y = a.position.Y - 0.1f };
        var pad = new ShapeBuilder();
        // Half the shorter side, at most 1.3: an area of 2 by 4 gets radius 1, one of 4 by 4 gets
        // 1.3.
        float r = MathF.Min(1.3f, MathF.Min(a.size.X, a.size.Z) / 2f);
        pad.Cylinder(Vector3.Zero, r, r, 0, 0.04f, 20, new Color(0.8f, 0.8f, 0.8f), Color.white, 1f);
        pad.Cylinder(Vector3.Zero, r * 0.6f, r * 0.6f, 0.04f, 0.05f, 20, new Color(0.5f, 0.5f, 0.5f), new Color(0.6f, 0.6f, 0.6f), 1f);
        var padGo = new GameObject("Pad");
        padGo.transform.SetParent(go.transform, false);
        padGo.AddComponent<MeshFilter>().sharedMesh = pad.ToMesh("Loot pad");
        padGo.AddComponent<MeshRenderer>().sharedMaterial = lootPad.Value;
        var beacon = new ShapeBuilder();
        // Set in by 0.2 from the +X, +Z corner, which keeps the pole off the pad on larger areas:
        // at 4 by 4 it stands 2.5 from the middle.
        var corner = new Vector3(a.size.X / 2f - 0.2f, 0, a.size.Z / 2f - 0.2f);
        beacon.Cylinder(corner, 0.05f, 0.05f, 0, 2.6f, 6, new Color(0.8f, 0.8f, 0.8f), tile: 1f);
        beacon.Blob(corner + new Vector3(0, 2.8f, 0), new Vector3(0.22f, 0.3f, 0.22f), 1, 0f, Color.white, 4, 2, bottomDark: 1f);
        var beaconGo = new GameObject("Beacon");
        beaconGo.transform.SetParent(go.transform, false);
        beaconGo.AddComponent<MeshFilter>().sharedMesh = beacon.ToMesh("Loot beacon");
        beaconGo.AddComponent<MeshRenderer>().sharedMaterial = lootGlow.Value;
    }

    /// <summary>A hiding place's foliage: bushes filling its box, with no collider of their own.</summary>
    public static void Hedge(Transform area, Vector3 size, int seed, MapShade shade)
    {
        var b = new ShapeBuilder();
        var rng = new System.Random(seed);
        // One bush for about every 1.4 of length, and at least one: 4.2 gives three, 0.5 still
        // gives one.
        int nx = Math.Max(1, (int)MathF.Round(size.X / 1.4f)), nz = Math.Max(1, (int)MathF.Round(size.Z / 1.4f));
        // The area's origin is the middle of its box, so the ground lies half the height below.
        var baseY = -size.Y / 2f;
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                float x = -size.X / 2f + size.X * (i + 0.5f) / nx + ((float)rng.NextDouble() - 0.5f) * 0.3f;
                float z = -size.Z / 2f + size.Z * (j + 0.5f) / nz + ((float)rng.NextDouble() - 0.5f) * 0.3f;
                // The radius is 0.72 of a cell, more than half, so neighbouring bushes overlap and
                // leave no gaps to see through even when jittered.
                var r = new Vector3(size.X / nx * 0.72f, size.Y * (0.5f + 0.12f * (float)rng.NextDouble()), size.Z / nz * 0.72f);
                var leaf = Color.Lerp(Leaves, new Color(0.2f, 0.45f, 0.2f), (float)rng.NextDouble());
                b.Blob(new Vector3(x, baseY + r.Y * 0.85f, z), r, seed + i * 7 + j, 0.22f, leaf, 7, 4, floor: -0.7f);
                // The offset is added to the area's position as it is, without turn or scale, so
                // the spheres match the foliage when the area has neither.
                shade.AddSphere(area.position + new Vector3(x, baseY + r.Y, z), MathF.Min(r.X, r.Z));
            }
        area.gameObject.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("Hedge");
        area.gameObject.AddComponent<MeshRenderer>().sharedMaterial = MapLook.Props;
    }
}
