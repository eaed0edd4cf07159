using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Data;

namespace Skirmish.Game.Rules.Maps;

/// <summary>
/// Turns a map's battle royale values into the manager's authored objects: the drop area, each
/// pattern's route and circles as shapes in the scene, the zone's visual and the spawner's; where
/// something is drawn, also the mode's screen and the camera that pictures the map for it.
/// </summary>
public static class BRMapSetup
{
    public const string SpawnerTemplate = "BRSpawner";

    /// <summary>Fills the manager from the layout; the shapes hang under <paramref name="parent"/>.</summary>
    public static void Apply(BRGameplayManager manager, MapBattleRoyale br, Vector2 mapSize, Transform parent)
    {
        manager.spawnType = br.randomSpawn ? BRSpawnType.Random : BRSpawnType.BattleRoyale;
        manager.waitForPlayersDuration = br.waitForPlayers;
        manager.waitForFirstCircleDuration = br.waitForFirstCircle;
        var drop = Shape<SimpleCubeData>("Drop Area", parent, br.dropArea.position);
        drop.size = br.dropArea.size;
        manager.spawnableArea = drop;
        var patterns = new BRPattern[br.patterns.Count];
        for (int i = 0; i < patterns.Length; i++)
        {
            var p = br.patterns[i];
            var route = Shape<SimpleLineData>($"Pattern {i + 1} Route", parent, Vector3.Zero);
            route.fromPoint = p.from;
            route.toPoint = p.to;
            patterns[i] = new BRPattern
            {
                spawnerMovement = route,
                spawnerMoveDuration = p.flightSeconds,
                circles = [.. p.circles.Select((c, k) =>
                {
                    var sphere = Shape<SimpleSphereData>($"Pattern {i + 1} Circle {k + 1}", parent, c.center);
                    sphere.radius = c.radius;
                    return new BRCircle { circleData = sphere, shrinkDelay = c.delay, shrinkDuration = c.shrink, hpRateDps = c.damageRate };
                })],
            };
        }
        manager.patterns = patterns;
        manager.circleObject = ZoneVisual(parent);
        manager.airplanePrefab = Templates.TryGet(SpawnerTemplate, out var spawner) ? spawner : RegisterSpawner();
        manager.mapSize = mapSize;
    }

    private static T Shape<T>(string name, Transform parent, Vector3 at) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go.AddComponent<T>();
    }

    /// <summary>A tall see-through wall of unit diameter, scaled by the manager to the zone; it never collides.</summary>
    private static GameObject ZoneVisual(Transform parent)
    {
        var go = new GameObject("Safe Zone") { layer = MapSceneBuilder.IgnoreRaycastLayer };
        go.transform.SetParent(parent, false);
        var wall = new GameObject("Wall") { layer = MapSceneBuilder.IgnoreRaycastLayer };
        wall.transform.SetParent(go.transform, false);
        // Scaled by the zone's diameter on every axis: a unit cylinder 0.3 high reads as a wall a third of the zone's width.
        wall.transform.localScale = new Vector3(1f, 0.08f, 1f);
        wall.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateCylinder(0.5f, 1f);
        wall.AddComponent<MeshRenderer>().sharedMaterial = new Material("Safe zone")
        {
            color = new Color(0.35f, 0.6f, 1f, 0.22f),
            renderMode = RenderMode.Transparent,
        };
        go.SetActive(false);
        return go;
    }

    /// <summary>The spawner's look: a long body with wings, flying at its route's height.</summary>
    private static Template RegisterSpawner() => Templates.Register(SpawnerTemplate, () =>
    {
        var go = new GameObject(SpawnerTemplate);
        var hull = new Material("Spawner") { color = new Color(0.85f, 0.3f, 0.25f, 1f) };
        var wing = new Material("Spawner wing") { color = new Color(0.95f, 0.92f, 0.85f, 1f) };
        Part(go, Mesh.CreateBox(new Vector3(3f, 2.5f, 14f)), hull, Vector3.Zero);
        Part(go, Mesh.CreateBox(new Vector3(22f, 0.4f, 3.5f)), wing, new Vector3(0, 0.3f, 1f));
        Part(go, Mesh.CreateBox(new Vector3(7f, 0.3f, 2f)), wing, new Vector3(0, 0.8f, -6f));
        Part(go, Mesh.CreateBox(new Vector3(0.3f, 3f, 2f)), hull, new Vector3(0, 2f, -6f));
        return go;
    });

    private static void Part(GameObject parent, Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject("Part");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }
}
