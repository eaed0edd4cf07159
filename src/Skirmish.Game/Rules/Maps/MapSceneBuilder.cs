/*
 * Turns a map layout into scene objects and keeps the result in a BuiltMap. RegisterAll ties each
 * map's scene to a callback that runs Build and stores the result in the world's state; once the
 * scene has loaded, BakeLoaded takes it from there and bakes the walkable grid again. Within Build
 * the order matters: everything that casts shade is created first, then the shade is baked, and
 * only then is the visible ground built from it. Most helpers create objects under one root that
 * stays at the origin, so local and world positions agree.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Rules.Maps.Dressing;

namespace Skirmish.Game.Rules.Maps;

/// <summary>
/// Builds a map scene from its layout: the ground (with pits under water), walls around it,
/// blocks, ramps, moving platforms, water volumes, and the marker objects that the match rules
/// give their components (spawn areas, start points, pickup and power-up areas, traps, hiding
/// areas). Bakes the walkable grid last, from the static geometry only.
/// </summary>
public static class MapSceneBuilder
{
    // This world's share of the type's state (see Singletons): a new world starts it afresh.
    private sealed class WorldState
    {
        /// <summary>
        /// Set by the scene callback and cleared by BakeLoaded; null while no built map waits for
        /// its second bake.
        /// </summary>
        public BuiltMap? loading;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    public const int WaterLayer = 4;
    public const int IgnoreRaycastLayer = 2;
    /// <summary>
    /// Ground boxes hang this far below their top, so pit sides are closed by the neighbouring
    /// boxes down to 3 metres under the ground.
    /// </summary>
    private const float GroundThickness = 3f;

    /// <summary>Registers a scene for every map that has a layout.</summary>
    public static void RegisterAll(IEnumerable<MapSelection> maps)
    {
        foreach (var map in maps)
        {
            // The build runs when the scene is loaded, not here, so registering many maps costs
            // little. Maps without a layout or a scene are passed over.
            if (map.layout is { } layout && map.scene.IsSet())
                SceneManager.Register(map.scene, () => State.loading = Build(layout));
        }
        // Removing the handler first keeps it subscribed once however often maps are registered;
        // otherwise each load would call it repeatedly.
        SceneManager.sceneLoaded -= BakeLoaded;
        SceneManager.sceneLoaded += BakeLoaded;
    }


    // A scene's objects wake only once its builder has returned, so the grid baked inside the
    // builder saw no colliders; it is baked again when the scene stands.
    private static void BakeLoaded(Scene scene, LoadSceneMode mode)
    {
        // Scenes that didn't come from the callback, or whose name doesn't match the waiting map,
        // are left alone. Calling Build directly never sets the state, so such a map keeps the
        // grid baked inside Build.
        if (State.loading is not { } built || built.layout.scene != scene.name)
            return;
        // Cleared before the bake so that a later load can't bake this map again.
        State.loading = null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        built.navMesh = NavMesh.Bake(built.layout.navigation);
        Log.Info($"[MapSceneBuilder] {built.layout.scene}'s walkable grid baked in {clock.Elapsed.TotalMilliseconds:0} ms");
    }

    /// <summary>
    /// Also usable without a scene load. The returned map has its objects, marker lists and a first
    /// grid filled in, and its populating event has been raised.
    /// </summary>
    public static BuiltMap Build(MapLayout layout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var built = new BuiltMap(layout);

        // Starts from defaults so nothing carries over from the previous map; the values after it
        // are this map's own.
        RenderSettings.Reset();
        RenderSettings.skyTop = Shade(layout.skyColor, 0.72f);
        RenderSettings.skyHorizon = Color.Lerp(layout.skyColor, Color.white, 0.35f);
        // Fog takes the horizon's colour, so distant ground blends into the sky instead of ending
        // in a visible line.
        RenderSettings.fogColor = RenderSettings.skyHorizon;
        RenderSettings.ambientLight = new Color(0.42f, 0.45f, 0.52f);
        // Fog thin enough that the far side of the largest map still reads from above, thick
        // enough that the hills around it fade into the sky.
        RenderSettings.fogDensity = 0.0065f;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quat.Euler(layout.sunEuler);
        sun.intensity = layout.sunIntensity;

        var root = new GameObject("Map " + layout.scene);
        built.root = root;
        // Collects the boxes that cast baked shade. It is handed to the boundary, blocks, ramps,
        // hedges and props, and must be complete before Bake is called further down.
        var shade = new MapShade();
        GroundColliders(layout, root.transform);
        Boundary(layout, root.transform, shade);

        foreach (var b in layout.blocks)
        {
            var go = Solid("Block", root.transform, b.position, Quat.Euler(0, b.yaw, 0), b.size, b.material, b.color, b.shape, shade);
            built.blocks.Add(go);
        }
        foreach (var r in layout.ramps)
            Solid("Ramp", root.transform, r.position, Quat.Euler(r.pitch, r.yaw, 0), r.size, r.material, r.color, MapShape.Box, shade, contact: false);
        foreach (var p in layout.platforms)
        {
            // No shade is passed because a platform moves, and a baked shadow would stay behind.
            var go = Solid("Platform", root.transform, p.position, Quaternion.Identity, p.size, p.material, p.color, MapShape.Box, shade: null);
            // Added before the mover, whose Awake looks for an existing body and adds one only if
            // it finds none.
            go.AddComponent<Rigidbody>().isKinematic = true;
            var mover = go.AddComponent<MapPlatformMover>();
            // Copied into a new array, so the mover doesn't share the layout's collection.
            mover.waypoints = [.. p.waypoints];
            mover.speed = p.speed;
            mover.wait = p.wait;
            built.platforms.Add(go);
        }
        foreach (var w in layout.water)
            built.water.Add(Water(layout, w, root.transform));

        Markers(built.spawnAreas, "Spawn Area", root.transform, layout.spawnAreas);
        Markers(built.spawnAreasTeamA, "Spawn Area A", root.transform, layout.spawnAreasTeamA);
        Markers(built.spawnAreasTeamB, "Spawn Area B", root.transform, layout.spawnAreasTeamB);
        Markers(built.pickupAreas, "Pickup Area", root.transform, layout.pickupAreas);
        Markers(built.powerUpAreas, "Power-up Area", root.transform, layout.powerUpAreas);
        Markers(built.hideAreas, "Hide Area", root.transform, layout.hideAreas);
        for (int i = 0; i < built.hideAreas.Count; i++)
        {
            // Walk-through foliage: a trigger on the ignore-raycast layer, so shots and the grid pass it.
            var go = built.hideAreas[i];
            var size = layout.hideAreas[i].size;
            go.layer = IgnoreRaycastLayer;
            var trigger = go.AddComponent<BoxCollider>();
            trigger.size = size;
            trigger.isTrigger = true;
            PropBuilder.Hedge(go.transform, size, layout.hideAreas[i].line, shade);
        }
        PropBuilder.PlaceAll(layout, root.transform, shade);
        foreach (var s in layout.startPoints)
        {
            var go = new GameObject("Start Point");
            go.transform.SetParent(root.transform, false);
            go.transform.SetPositionAndRotation(s.position, Quat.Euler(0, s.yaw, 0));
            built.startPoints.Add(go);
        }
        foreach (var t in layout.traps)
        {
            var go = new GameObject("Trap " + t.template);
            go.transform.SetParent(root.transform, false);
            // Only a named, placed object is made; the layout entry travels with it in the list,
            // so the code that adds the trap's behaviour can read its settings.
            go.transform.localPosition = t.position;
            built.traps.Add((go, t));
        }

        float hx = layout.size.X / 2f, hz = layout.size.Y / 2f;
        // Covers the ground plus 2 metres all round, which takes in the boundary wall. The sun's
        // forward points the way the light travels, so its negative points towards the sun; the
        // rotation therefore has to be set before this.
        shade.Bake(-hx - 2f, -hz - 2f, hx + 2f, hz + 2f, 0.5f, -sun.transform.forward);
        GroundBuilder.Build(layout, root.transform, shade, 1f);
        SurroundingsBuilder.Build(layout, root.transform);
        // Without a graphics device there is nothing to draw, so the component is left out.
        if (SystemInfo.graphicsDeviceType != GraphicsDeviceType.Null)
            root.AddComponent<CharacterShadows>().offset = CharacterShadows.SunOffset(sun.transform.forward);

        // Read before the bake, so the log can tell dressing time from the total, which includes
        // the grid.
        double dressed = clock.Elapsed.TotalMilliseconds;
        built.navMesh = NavMesh.Bake(layout.navigation);
        Log.Info($"[MapSceneBuilder] {layout.scene} built in {clock.Elapsed.TotalMilliseconds:0} ms (dressing {dressed:0} ms): {Triangles(root.transform, "Ground")} ground, "
                 + $"{Triangles(root.transform, "Prop")} prop, {Triangles(root.transform, "Surround")} surrounding triangles");
        // Raised last, when the marker lists and the first grid are there for listeners to use.
        // When a scene is loading, the second bake in BakeLoaded comes later, so objects added in
        // response exist by then.
        built.RaisePopulating();
        return built;
    }

    /// <summary>
    /// The ground's colliders as boxes, cut around every water volume's footprint; under water a
    /// floor at the volume's bottom, so the pit's sides are the neighbouring boxes. Only the pit
    /// floors are drawn here; the visible ground is <see cref="GroundBuilder"/>'s.
    /// </summary>
    private static void GroundColliders(MapLayout layout, Transform parent)
    {
        float hx = layout.size.X / 2f, hz = layout.size.Y / 2f;
        // Cut lines along each axis, sorted and without duplicates. Each water volume adds its two
        // sides, clamped to the ground, so a volume hanging over the edge adds no line outside it.
        var xs = new SortedSet<float> { -hx, hx };
        var zs = new SortedSet<float> { -hz, hz };
        foreach (var w in layout.water)
        {
            xs.Add(Math.Clamp(w.position.X - w.size.X / 2f, -hx, hx));
            xs.Add(Math.Clamp(w.position.X + w.size.X / 2f, -hx, hx));
            zs.Add(Math.Clamp(w.position.Z - w.size.Z / 2f, -hz, hz));
            zs.Add(Math.Clamp(w.position.Z + w.size.Z / 2f, -hz, hz));
        }
        float[] xa = [.. xs], za = [.. zs];
        // Each pair of neighbouring lines on both axes makes one box. A single pool in the middle
        // gives 3 by 3 boxes, with the centre one as the pit.
        for (int i = 0; i + 1 < xa.Length; i++)
        {
            for (int j = 0; j + 1 < za.Length; j++)
            {
                float x0 = xa[i], x1 = xa[i + 1], z0 = za[j], z1 = za[j + 1];
                // Cuts that differ only by rounding would leave slivers too thin to be useful
                // colliders.
                if (x1 - x0 < 1e-3f || z1 - z0 < 1e-3f)
                    continue;
                var centre = new Vector2((x0 + x1) / 2f, (z0 + z1) / 2f);
                // Apart from such slivers no water side crosses a cell, so testing its centre
                // settles the whole cell. Where volumes overlap, the first in the layout decides
                // the depth.
                var water = layout.water.FirstOrDefault(w => MathF.Abs(centre.X - w.position.X) < w.size.X / 2f && MathF.Abs(centre.Y - w.position.Z) < w.size.Z / 2f);
                float top = water != null ? water.position.Y - water.size.Y / 2f : 0f;
                var size = new Vector3(x1 - x0, GroundThickness, z1 - z0);
                var go = new GameObject("Ground");
                go.transform.SetParent(parent, false);
                // The box's top is what matters, so its centre lies half a thickness lower: water
                // centred at -1 and 2 high has its bottom at -2, which puts the box at -3.5.
                go.transform.localPosition = new Vector3(centre.X, top - GroundThickness / 2f, centre.Y);
                go.AddComponent<BoxCollider>().size = size;
                if (water == null)
                    continue;
                var b = new ShapeBuilder();
                b.Box(Vector3.Zero, size, Color.white, MapLook.TileMetres("sand"), bottom: false);
                // Built around the object's own origin, so no shift is needed here.
                go.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("Pit floor");
                go.AddComponent<MeshRenderer>().sharedMaterial = MapLook.Get("sand", new Color(0.85f, 0.85f, 0.8f));
            }
        }
    }

    /// <summary>A water volume: the trigger, its surface, and stone banks down to the pit floor.</summary>
    private static GameObject Water(MapLayout layout, MapArea w, Transform parent)
    {
        var go = new GameObject("Water") { layer = WaterLayer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = w.position;
        var box = go.AddComponent<BoxCollider>();
        // The trigger keeps the volume's full size, while the drawn surface and banks below are
        // cut to the ground; beyond the edge SurroundingsBuilder carries the water on.
        box.size = w.size;
        box.isTrigger = true;
        float hx = layout.size.X / 2f, hz = layout.size.Y / 2f;
        float x0 = MathF.Max(-hx, w.position.X - w.size.X / 2f), x1 = MathF.Min(hx, w.position.X + w.size.X / 2f);
        float z0 = MathF.Max(-hz, w.position.Z - w.size.Z / 2f), z1 = MathF.Min(hz, w.position.Z + w.size.Z / 2f);
        // The surface sits 2 centimetres under the volume's top.
        float top = w.position.Y + w.size.Y / 2f - 0.02f, bottom = w.position.Y - w.size.Y / 2f;
        var surface = new GameObject("Surface") { layer = WaterLayer };
        surface.transform.SetParent(parent, false);
        var s = new ShapeBuilder();
        float tile = MapLook.TileMetres("water");
        int a = s.Vertex(new Vector3(x0, top, z0), Vector3.UnitY, new Vector2(x0, z0) / tile, Color.white);
        int b = s.Vertex(new Vector3(x1, top, z0), Vector3.UnitY, new Vector2(x1, z0) / tile, Color.white);
        int c = s.Vertex(new Vector3(x1, top, z1), Vector3.UnitY, new Vector2(x1, z1) / tile, Color.white);
        int d = s.Vertex(new Vector3(x0, top, z1), Vector3.UnitY, new Vector2(x0, z1) / tile, Color.white);
        s.Quad(a, b, c, d);
        // Position first, then mesh: ToMesh moves the vertices by the centre, after which Centre
        // would no longer give the place to stand at.
        surface.transform.localPosition = s.Centre();
        surface.AddComponent<MeshFilter>().sharedMesh = s.ToMesh("Water surface", s.Centre());
        surface.AddComponent<MeshRenderer>().sharedMaterial = MapLook.Get("water", Color.white);

        // The banks face into the pit, darker towards the bottom.
        var banks = new ShapeBuilder();
        float stone = MapLook.TileMetres("stone");
        // Adds one upright face from ground level to the pit floor. Each bank runs along a single
        // axis, so X + Z changes evenly along it and serves as u for both directions.
        void Bank(Vector3 p0, Vector3 p1, Vector3 inward)
        {
            int i0 = banks.Vertex(p0 with { Y = 0 }, inward, new Vector2(p0.X + p0.Z, 0) / stone, Color.white);
            int i1 = banks.Vertex(p1 with { Y = 0 }, inward, new Vector2(p1.X + p1.Z, 0) / stone, Color.white);
            int i2 = banks.Vertex(p1 with { Y = bottom }, inward, new Vector2(p1.X + p1.Z, bottom) / stone, new Color(0.55f, 0.55f, 0.55f));
            int i3 = banks.Vertex(p0 with { Y = bottom }, inward, new Vector2(p0.X + p0.Z, bottom) / stone, new Color(0.55f, 0.55f, 0.55f));
            banks.Quad(i0, i1, i2, i3);
        }
        // A side gets a bank only where it lies inside the ground; at the map's edge the water
        // runs on as a channel, and a bank would wall it off.
        if (z0 > -hz) Bank(new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), Vector3.UnitZ);
        if (z1 < hz) Bank(new Vector3(x0, 0, z1), new Vector3(x1, 0, z1), -Vector3.UnitZ);
        if (x0 > -hx) Bank(new Vector3(x0, 0, z0), new Vector3(x0, 0, z1), Vector3.UnitX);
        if (x1 < hx) Bank(new Vector3(x1, 0, z0), new Vector3(x1, 0, z1), -Vector3.UnitX);
        // Water that covers the ground from edge to edge both ways has no banks and needs no
        // object.
        if (!banks.isEmpty)
        {
            var bank = new GameObject("Banks");
            bank.transform.SetParent(parent, false);
            bank.transform.localPosition = banks.Centre();
            bank.AddComponent<MeshFilter>().sharedMesh = banks.ToMesh("Banks", banks.Centre());
            bank.AddComponent<MeshRenderer>().sharedMaterial = MapLook.Get("stone", Color.white);
        }
        return go;
    }

    /// <summary>A low wall with a cap around the ground and an invisible wall above it.</summary>
    private static void Boundary(MapLayout layout, Transform parent, MapShade shade)
    {
        // A height of zero or less leaves out the visible curb as well as the invisible wall.
        if (layout.boundaryHeight <= 0f)
            return;
        float hx = layout.size.X / 2f, hz = layout.size.Y / 2f, t = 0.6f, h = layout.boundaryHeight;
        (Vector3 At, Vector3 Size)[] sides =
        [
            (new Vector3(0, 0, -hz - t / 2), new Vector3(layout.size.X + 2 * t, 1, t)),
            (new Vector3(0, 0, hz + t / 2), new Vector3(layout.size.X + 2 * t, 1, t)),
            (new Vector3(-hx - t / 2, 0, 0), new Vector3(t, 1, layout.size.Y)),
            (new Vector3(hx + t / 2, 0, 0), new Vector3(t, 1, layout.size.Y)),
        ];
        var material = MapLook.Get(layout.boundaryMaterial, Color.white);
        foreach (var (at, size) in sides)
        {
            var curb = new GameObject("Curb");
            curb.transform.SetParent(parent, false);
            var b = new ShapeBuilder();
            float tile = MapLook.TileMetres(layout.boundaryMaterial);
            b.Box(at with { Y = 0.4f }, size with { Y = 0.8f }, Color.white, tile, aoHeight: 0.4f);
            // The cap spans 0.8 to 0.94, resting on the curb, and sticks out 0.08 on each side.
            b.Box(at with { Y = 0.87f }, size with { X = size.X + 0.16f, Y = 0.14f, Z = size.Z + 0.16f }, new Color(0.82f, 0.8f, 0.76f), tile);
            curb.transform.localPosition = at;
            // Both boxes were built at their map positions, so the mesh is shifted back by the
            // same point the object stands at.
            curb.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("Curb", at);
            curb.AddComponent<MeshRenderer>().sharedMaterial = material;
            shade.AddBox(at with { Y = 0.45f }, size with { Y = 0.9f }, Quaternion.Identity);
            var wall = new GameObject("Boundary");
            wall.transform.SetParent(parent, false);
            wall.transform.localPosition = at with { Y = h / 2f };
            // The collider starts at the floor and also stands in for the curb, which has none of
            // its own.
            wall.AddComponent<BoxCollider>().size = size with { Y = h };
        }
    }

    /// <summary>
    /// Makes a box or cylinder with its mesh, collider and material, centred on the position. The
    /// mesh is white because the tint is in the material. A null shade means it casts none, and
    /// contact set to false turns off the darkening near the floor.
    /// </summary>
    private static GameObject Solid(string name, Transform parent, Vector3 position, Quaternion rotation, Vector3 size, string material, Color tint,
        MapShape shape, MapShade? shade, bool contact = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localRotation = rotation;
        var b = new ShapeBuilder();
        float tile = MapLook.TileMetres(material);
        // Sides that stand on the floor darken where they meet it.
        float ao = contact && position.Y - size.Y / 2f < 0.3f ? 0.7f : 0f;
        if (shape == MapShape.Cylinder)
        {
            // A cylinder is round whatever the layout says: the larger of X and Z becomes its
            // diameter.
            float r = MathF.Max(size.X, size.Z) / 2f;
            b.Cylinder(Vector3.Zero, r, r, -size.Y / 2f, size.Y / 2f, 20, Color.white, tile: tile, aoDark: ao > 0 ? 0.7f : 1f);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = r;
            capsule.height = size.Y;
            // Shade takes boxes only, so the circle is stood in for by a square of 1.6 radii,
            // between the one that fits inside it (1.41) and the one around it (2).
            shade?.AddBox(position, new Vector3(r * 1.6f, size.Y, r * 1.6f), rotation);
        }
        else
        {
            b.Box(Vector3.Zero, size, Color.white, tile, aoHeight: ao);
            go.AddComponent<BoxCollider>().size = size;
            shade?.AddBox(position, size, rotation);
        }
        go.AddComponent<MeshFilter>().sharedMesh = b.ToMesh(name);
        go.AddComponent<MeshRenderer>().sharedMaterial = MapLook.Get(material, tint);
        return go;
    }

    /// <summary>
    /// Counts for the log. A mesh is included if its own object or its direct parent has the
    /// prefix, so renaming such objects changes the figures. Three indexes make one triangle, and a
    /// missing mesh counts as none.
    /// </summary>
    private static int Triangles(Transform root, string prefix)
    {
        int n = 0;
        foreach (var f in root.GetComponentsInChildren<MeshFilter>(true))
            if (f.gameObject.name.StartsWith(prefix, StringComparison.Ordinal) || f.transform.parent?.gameObject.name.StartsWith(prefix, StringComparison.Ordinal) == true)
                n += (f.sharedMesh?.triangles.Length ?? 0) / 3;
        return n;
    }

    /// <summary>
    /// Adds one empty object per area, in order, carrying only its position; sizes stay in the
    /// layout, and callers that need them match the two by index.
    /// </summary>
    private static void Markers(List<GameObject> into, string name, Transform parent, IReadOnlyList<MapArea> areas)
    {
        foreach (var a in areas)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            go.transform.localPosition = a.position;
            into.Add(go);
        }
    }

    /// <summary>
    /// Scales brightness and leaves alpha as it is.
    /// </summary>
    private static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);
}
