using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.Game.Data;

/// <summary>
/// The authored layout of one map scene: its static geometry, moving parts, water, where
/// characters, pickups and power-ups appear, traps, hiding areas, the gameplay manager's tuning
/// and how the walkable grid is baked. Read-only once loaded; the scene builder turns it into
/// objects.
/// </summary>
public sealed class MapLayout
{
    /// <summary>The scene name the layout builds (the map record's <c>scene</c>).</summary>
    public string scene { get; init; } = "";
    /// <summary>Ground extent along X and Z, centred on the origin.</summary>
    public Vector2 size { get; init; } = new(40, 40);
    /// <summary>What the open ground is made of (a name of <see cref="MapMaterials.Names"/>).</summary>
    public string ground { get; init; } = "grass";
    /// <summary>Tint multiplied with the ground material; white keeps its own colours.</summary>
    public Color groundColor { get; init; } = Color.white;
    /// <summary>The low wall around the ground and what it is made of.</summary>
    public string boundaryMaterial { get; init; } = "stone";
    /// <summary>What lies beyond the ground (hills, cliffs), and how high and far it rises.</summary>
    public MapSurroundings surroundings { get; init; } = new("hills", 14f, 90f, 1, null, 0);
    public Color skyColor { get; init; } = new(0.55f, 0.78f, 0.95f, 1f);
    /// <summary>Height of the invisible walls around the ground; 0 for none.</summary>
    public float boundaryHeight { get; init; } = 4f;
    public Vector3 sunEuler { get; init; } = new(55, -30, 0);
    public float sunIntensity { get; init; } = 1.05f;

    /// <summary>Painted areas of the ground: paths, plazas, fields; later ones lie over earlier ones.</summary>
    public IReadOnlyList<MapFloor> floors { get; init; } = [];
    public IReadOnlyList<MapBlock> blocks { get; init; } = [];
    public IReadOnlyList<MapProp> props { get; init; } = [];
    /// <summary>Props strewn over an area by seed, keeping clear of everything else.</summary>
    public IReadOnlyList<MapScatter> scatters { get; init; } = [];
    public IReadOnlyList<MapRamp> ramps { get; init; } = [];
    public IReadOnlyList<MapPlatform> platforms { get; init; } = [];
    public IReadOnlyList<MapArea> water { get; init; } = [];

    public IReadOnlyList<MapArea> spawnAreas { get; init; } = [];
    public IReadOnlyList<MapArea> spawnAreasTeamA { get; init; } = [];
    public IReadOnlyList<MapArea> spawnAreasTeamB { get; init; } = [];
    public IReadOnlyList<MapStartPoint> startPoints { get; init; } = [];

    public IReadOnlyList<MapArea> pickupAreas { get; init; } = [];
    public IReadOnlyList<MapSpawnCount> pickups { get; init; } = [];
    public IReadOnlyList<MapArea> powerUpAreas { get; init; } = [];
    public IReadOnlyList<MapSpawnCount> powerUps { get; init; } = [];

    public IReadOnlyList<MapTrap> traps { get; init; } = [];
    public IReadOnlyList<MapArea> hideAreas { get; init; } = [];

    /// <summary>Gameplay manager values that differ from its defaults, by field name.</summary>
    public IReadOnlyDictionary<string, float> gameplay { get; init; } = new Dictionary<string, float>();
    public NavMeshBuildSettings navigation { get; init; } = new();

    /// <summary>The drop, the zone patterns and their timings on a map made for battle royale; null elsewhere.</summary>
    public MapBattleRoyale? battleRoyale { get; init; }
}

/// <summary>
/// A battle royale map's own values: how long the wait and the drop stage last, whether
/// characters ride the spawner or appear at the spawn areas, the drop area (a box at the
/// spawner's height) and the authored zone patterns, one of which each match follows.
/// </summary>
public sealed record MapBattleRoyale(float waitForPlayers, float waitForFirstCircle, bool randomSpawn, MapArea dropArea,
    IReadOnlyList<MapZonePattern> patterns, int line);

/// <summary>The spawner's route and flight time, and the zone circles from the first and largest to the last.</summary>
public sealed record MapZonePattern(Vector3 from, Vector3 to, float flightSeconds, IReadOnlyList<MapZoneCircle> circles, int line);

/// <summary>One zone circle: where and how big, how long the zone waits at it, how long the shrink to the next takes, and the share of total hit points lost per second outside.</summary>
public sealed record MapZoneCircle(Vector3 center, float radius, float delay, float shrink, float damageRate, int line);

/// <summary>Shapes a block can take; all collide as their bounding box except the cylinder's.</summary>
public enum MapShape
{
    Box,
    Cylinder,
}

/// <summary>A static solid: a wall, a pillar, a raised floor; made of <c>material</c> tinted by <c>color</c>.</summary>
public sealed record MapBlock(Vector3 position, Vector3 size, float yaw, Color color, MapShape shape, string material, int line);

/// <summary>A sloped slab: <c>position</c> is its centre, <c>pitch</c> tilts it about its own X axis.</summary>
public sealed record MapRamp(Vector3 position, Vector3 size, float yaw, float pitch, Color color, string material, int line);

/// <summary>A solid slab that travels back and forth through its waypoints, pausing at each end.</summary>
public sealed record MapPlatform(Vector3 position, Vector3 size, Color color, IReadOnlyList<Vector3> waypoints, float speed, float wait, string material, int line);

/// <summary>A rectangle of the ground (<c>size</c> X and Z, turned by <c>yaw</c>) made of another material.</summary>
public sealed record MapFloor(Vector3 position, Vector2 size, float yaw, string material, Color color, int line);

/// <summary>
/// A dressing object made in code: <c>kind</c> is one of <see cref="MapMaterials.PropKinds"/>;
/// <c>size</c> is its footprint and height (zero for the kind's own), <c>seed</c> varies its shape.
/// </summary>
public sealed record MapProp(string kind, Vector3 position, Vector3 size, float yaw, int seed, Color color, string material, int line);

/// <summary>Props of the given kinds strewn over an area about <c>spacing</c> apart.</summary>
public sealed record MapScatter(IReadOnlyList<string> kinds, Vector3 position, Vector2 size, float spacing, int seed, int line);

/// <summary>The land around a map: <c>style</c> hills or cliffs, their height, how far they reach, a seed, and an optional material for the nearest band.</summary>
public sealed record MapSurroundings(string style, float height, float reach, int seed, string? material, int line);

/// <summary>The names map files may use for materials and props; the scene builder makes each of them in code.</summary>
public static class MapMaterials
{
    public static readonly IReadOnlyList<string> Names =
        ["grass", "dirt", "sand", "stone", "concrete", "wood", "metal", "water", "rock", "plaster", "brick", "roof"];

    /// <summary>Props and whether they block movement (and shots): blocking ones have colliders and shape the walkable grid.</summary>
    public static readonly IReadOnlyDictionary<string, bool> PropKinds = new Dictionary<string, bool>(StringComparer.Ordinal)
    {
        ["tree"] = true,
        ["pine"] = true,
        ["bush"] = false,
        ["rock"] = true,
        ["crate"] = true,
        ["barrel"] = true,
        ["fence"] = true,
        ["wall"] = true,
        ["building"] = true,
        ["bridge"] = true,
        ["lamp"] = true,
        ["haybale"] = true,
        ["flowers"] = false,
    };

    public static readonly IReadOnlyList<string> SurroundingStyles = ["hills", "cliffs"];
}

/// <summary>A rectangle on the ground (<c>size</c> X and Z) or a volume (<c>size</c> with height).</summary>
public sealed record MapArea(Vector3 position, Vector3 size, int line);

/// <summary>A spawn pose for the room's start points.</summary>
public sealed record MapStartPoint(Vector3 position, float yaw, int line);

/// <summary>How many copies of a template a map starts with.</summary>
public sealed record MapSpawnCount(string template, int amount, int line);

/// <summary>A damaging volume, optionally patrolling between waypoints.</summary>
public sealed record MapTrap(string template, Vector3 position, Vector3 size, IReadOnlyList<Vector3> waypoints, float speed, int damage, float interval, int line);
