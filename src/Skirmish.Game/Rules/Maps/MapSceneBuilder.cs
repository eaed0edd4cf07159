using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Data;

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
        public BuiltMap? loading;
    }

    private static WorldState State => Singletons.Of<WorldState>();

    public const int WaterLayer = 4;
    public const int IgnoreRaycastLayer = 2;
    private const float GroundThickness = 3f;

    /// <summary>Registers a scene for every map that has a layout.</summary>
    public static void RegisterAll(IEnumerable<MapSelection> maps)
    {
        foreach (var map in maps)
        {
            if (map.layout is { } layout && map.scene.IsSet())
                SceneManager.Register(map.scene, () => State.loading = Build(layout));
        }
        SceneManager.sceneLoaded -= BakeLoaded;
        SceneManager.sceneLoaded += BakeLoaded;
    }


    // A scene's objects wake only once its builder has returned, so the grid baked inside the
    // builder saw no colliders; it is baked again when the scene stands.
    private static void BakeLoaded(Scene scene, LoadSceneMode mode)
    {
        if (State.loading is not { } built || built.layout.scene != scene.name)
            return;
        State.loading = null;
        built.navMesh = NavMesh.Bake(built.layout.navigation);
    }

    public static BuiltMap Build(MapLayout layout)
    {
        var built = new BuiltMap(layout);
        var palette = new Dictionary<Color, Material>();
        Material Paint(Color c)
        {
            if (!palette.TryGetValue(c, out var m))
                palette[c] = m = new Material("Map " + c.ToHex()) { color = c };
            return m;
        }

        RenderSettings.Reset();
        RenderSettings.skyTop = Shade(layout.skyColor, 0.75f);
        RenderSettings.skyHorizon = layout.skyColor;
        RenderSettings.fogColor = layout.skyColor;
        // Fog thin enough that the far side of the largest map still reads from above.
        RenderSettings.fogDensity = 0.006f;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quat.Euler(layout.sunEuler);
        sun.intensity = layout.sunIntensity;

        var root = new GameObject("Map " + layout.scene);
        built.root = root;
        Ground(layout, root.transform);
        Boundary(layout, root.transform, Paint(Shade(layout.groundColor, 0.72f)));

        foreach (var b in layout.blocks)
        {
            var go = Solid("Block", root.transform, b.position, Quat.Euler(0, b.yaw, 0), b.size, Paint(b.color), b.shape);
            built.blocks.Add(go);
        }
        foreach (var r in layout.ramps)
            Solid("Ramp", root.transform, r.position, Quat.Euler(r.pitch, r.yaw, 0), r.size, Paint(r.color), MapShape.Box);
        foreach (var p in layout.platforms)
        {
            var go = Solid("Platform", root.transform, p.position, Quaternion.Identity, p.size, Paint(p.color), MapShape.Box);
            go.AddComponent<Rigidbody>().isKinematic = true;
            var mover = go.AddComponent<MapPlatformMover>();
            mover.waypoints = [.. p.waypoints];
            mover.speed = p.speed;
            mover.wait = p.wait;
            built.platforms.Add(go);
        }
        var waterMaterial = new Material("Map water") { color = new Color(0.25f, 0.6f, 0.95f, 0.55f), renderMode = RenderMode.Transparent };
        foreach (var w in layout.water)
        {
            var go = new GameObject("Water") { layer = WaterLayer };
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = w.position;
            var box = go.AddComponent<BoxCollider>();
            box.size = w.size;
            box.isTrigger = true;
            var surface = new GameObject("Surface") { layer = WaterLayer };
            surface.transform.SetParent(go.transform, false);
            surface.transform.localPosition = new Vector3(0, w.size.Y / 2f - 0.02f, 0);
            surface.AddComponent<MeshFilter>().sharedMesh = Mesh.CreatePlane(w.size.X, w.size.Z, 1);
            surface.AddComponent<MeshRenderer>().sharedMaterial = waterMaterial;
            built.water.Add(go);
        }

        Markers(built.spawnAreas, "Spawn Area", root.transform, layout.spawnAreas);
        Markers(built.spawnAreasTeamA, "Spawn Area A", root.transform, layout.spawnAreasTeamA);
        Markers(built.spawnAreasTeamB, "Spawn Area B", root.transform, layout.spawnAreasTeamB);
        Markers(built.pickupAreas, "Pickup Area", root.transform, layout.pickupAreas);
        Markers(built.powerUpAreas, "Power-up Area", root.transform, layout.powerUpAreas);
        Markers(built.hideAreas, "Hide Area", root.transform, layout.hideAreas);
        var bush = new Material("Map bush") { color = new Color(0.22f, 0.55f, 0.27f, 1f) };
        for (int i = 0; i < built.hideAreas.Count; i++)
        {
            // Walk-through foliage: a trigger on the ignore-raycast layer, so shots and the grid pass it.
            var go = built.hideAreas[i];
            var size = layout.hideAreas[i].size;
            go.layer = IgnoreRaycastLayer;
            var trigger = go.AddComponent<BoxCollider>();
            trigger.size = size;
            trigger.isTrigger = true;
            go.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateBox(size);
            go.AddComponent<MeshRenderer>().sharedMaterial = bush;
        }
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
            go.transform.localPosition = t.position;
            built.traps.Add((go, t));
        }

        built.navMesh = NavMesh.Bake(layout.navigation);
        Listeners.Populating?.Invoke(built);
        return built;
    }

    /// <summary>Raised once the geometry stands and the grid is baked, for the rules to add their components.</summary>
    public static event Action<BuiltMap>? Populating { add => Listeners.Populating += value; remove => Listeners.Populating -= value; }

    // Listeners live with the world, so a new world (a test, a fresh start) hears nothing an earlier one subscribed.
    private sealed class WorldListeners
    {
        public Action<BuiltMap>? Populating;
    }

    private static WorldListeners Listeners => World.Current.Services.GetOrAdd(static () => new WorldListeners());

    /// <summary>
    /// The ground as boxes, cut around every water volume's footprint; under water a floor at the
    /// volume's bottom, so the pit's sides are the neighbouring boxes.
    /// </summary>
    private static void Ground(MapLayout layout, Transform parent)
    {
        float hx = layout.size.X / 2f, hz = layout.size.Y / 2f;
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
        var checker = Texture2D.CreateChecker(256, 8, (Color32)layout.groundColor, (Color32)layout.groundAltColor);
        checker.filterMode = FilterMode.Trilinear;
        var pitMaterial = new Material("Map pit") { color = Shade(layout.groundColor, 0.6f) };
        for (int i = 0; i + 1 < xa.Length; i++)
        {
            for (int j = 0; j + 1 < za.Length; j++)
            {
                float x0 = xa[i], x1 = xa[i + 1], z0 = za[j], z1 = za[j + 1];
                if (x1 - x0 < 1e-3f || z1 - z0 < 1e-3f)
                    continue;
                var centre = new Vector2((x0 + x1) / 2f, (z0 + z1) / 2f);
                float top = 0f;
                Material material;
                var water = layout.water.FirstOrDefault(w => MathF.Abs(centre.X - w.position.X) < w.size.X / 2f && MathF.Abs(centre.Y - w.position.Z) < w.size.Z / 2f);
                if (water != null)
                {
                    top = water.position.Y - water.size.Y / 2f;
                    material = pitMaterial;
                }
                else
                {
                    // 16 checker squares per 2 m tile keep the ground's scale the same on every cut.
                    material = new Material("Map ground") { mainTexture = checker, mainTextureScale = new Vector2((x1 - x0) / 16f, (z1 - z0) / 16f) };
                }
                var size = new Vector3(x1 - x0, GroundThickness, z1 - z0);
                Solid("Ground", parent, new Vector3(centre.X, top - GroundThickness / 2f, centre.Y), Quaternion.Identity, size, material, MapShape.Box);
            }
        }
    }

    /// <summary>A low visible curb around the ground and an invisible wall above it.</summary>
    private static void Boundary(MapLayout layout, Transform parent, Material curb)
    {
        if (layout.boundaryHeight <= 0f)
            return;
        float hx = layout.size.X / 2f, hz = layout.size.Y / 2f, t = 0.5f, h = layout.boundaryHeight;
        (Vector3 At, Vector3 Size)[] sides =
        [
            (new Vector3(0, 0, -hz - t / 2), new Vector3(layout.size.X + 2 * t, 1, t)),
            (new Vector3(0, 0, hz + t / 2), new Vector3(layout.size.X + 2 * t, 1, t)),
            (new Vector3(-hx - t / 2, 0, 0), new Vector3(t, 1, layout.size.Y)),
            (new Vector3(hx + t / 2, 0, 0), new Vector3(t, 1, layout.size.Y)),
        ];
        foreach (var (at, size) in sides)
        {
            Solid("Curb", parent, at with { Y = 0.3f }, Quaternion.Identity, size with { Y = 0.6f }, curb, MapShape.Box);
            var wall = new GameObject("Boundary");
            wall.transform.SetParent(parent, false);
            wall.transform.localPosition = at with { Y = h / 2f };
            wall.AddComponent<BoxCollider>().size = size with { Y = h };
        }
    }

    private static GameObject Solid(string name, Transform parent, Vector3 position, Quaternion rotation, Vector3 size, Material material, MapShape shape)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localRotation = rotation;
        if (shape == MapShape.Cylinder)
        {
            go.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateCylinder(0.5f, 1f);
            go.transform.localScale = size;
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = 0.5f;
            capsule.height = 1f;
        }
        else
        {
            go.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateBox(size);
            go.AddComponent<BoxCollider>().size = size;
        }
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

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

    private static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);
}

/// <summary>What a map scene holds once built; the rules add their components to the markers.</summary>
public sealed class BuiltMap
{
    public BuiltMap(MapLayout layout) => this.layout = layout;

    public readonly MapLayout layout;
    public GameObject root = null!;
    public NavMeshData? navMesh;
    public readonly List<GameObject> blocks = [];
    public readonly List<GameObject> platforms = [];
    public readonly List<GameObject> water = [];
    public readonly List<GameObject> spawnAreas = [];
    public readonly List<GameObject> spawnAreasTeamA = [];
    public readonly List<GameObject> spawnAreasTeamB = [];
    public readonly List<GameObject> pickupAreas = [];
    public readonly List<GameObject> powerUpAreas = [];
    public readonly List<GameObject> hideAreas = [];
    public readonly List<GameObject> startPoints = [];
    public readonly List<(GameObject Marker, MapTrap Trap)> traps = [];
}
