using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// The navigation grid of the loaded map: bake it once per map (<see cref="Bake"/>) and ask for the
/// nearest walkable point and for paths. Areas are 0-31; masks have bit n for area n. Built-in
/// area names: 0 "Walkable", 1 "Not Walkable" (removed when baking), 2 "Jump".
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>The grid queries use; null until something is baked or set.</summary>
    public static NavMeshData? data => World.Current.navigation.data;

    /// <summary>One world's grid.</summary>
    internal sealed class State
    {
        public NavMeshData? data;
    }

    public static void SetData(NavMeshData? grid) => World.Current.navigation.data = grid;

    public static void RemoveAllData() => World.Current.navigation.data = null;

    /// <summary>
    /// Bakes from the current world's enabled solid colliders that don't move by themselves (no
    /// body, not a controller) and its <see cref="NavMeshAreaVolume"/>s, and makes it the current grid.
    /// </summary>
    public static NavMeshData Bake(NavMeshBuildSettings? settings = null)
    {
        settings ??= new NavMeshBuildSettings();
        var sys = PhysicsSystem.Current;
        sys.SyncAll();
        var sources = new List<NavMeshBuildSource>();
        foreach (var c in sys.Colliders)
        {
            if (c.isTrigger || c is CharacterController || c.attachedRigidbody != null || c.entry.proxies.Count == 0) continue;
            sources.Add(NavMeshBuildSource.FromEntry(c.entry));
        }
        var marks = new List<NavMeshAreaMark>();
        foreach (var go in World.Current.GetAllObjects())
        {
            if (!go.activeInHierarchy) continue;
            foreach (var v in go.GetComponents<NavMeshAreaVolume>())
                if (v.enabled) marks.Add(v.ToMark());
        }
        var grid = NavMeshBuilder.Build(settings, sources, marks);
        World.Current.navigation.data = grid;
        return grid;
    }

    /// <summary>The walkable point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>, on an area in <paramref name="areaMask"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        if (data is { } d) return d.SamplePosition(sourcePosition, out hit, maxDistance, areaMask);
        hit = default;
        return false;
    }

    /// <summary>
    /// Plans a path over areas in <paramref name="areaMask"/>. Start and target are snapped onto
    /// the grid when close enough to it. True with <see cref="NavMeshPathStatus.PathComplete"/> or,
    /// when the target can't be reached, <see cref="NavMeshPathStatus.PathPartial"/> (ending as near
    /// as possible); false with <see cref="NavMeshPathStatus.PathInvalid"/> when either end is off the grid.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (data is { } d) return d.CalculatePath(sourcePosition, targetPosition, areaMask, path);
        path.ClearCorners();
        return false;
    }

    /// <summary>The walkable cells of the current grid, for debug drawing (empty without one).</summary>
    public static IReadOnlyList<NavMeshDebugCell> DebugCells => data?.DebugCells ?? [];

    /// <summary>The built-in area with this name, or -1.</summary>
    public static int GetAreaFromName(string areaName) => areaName switch
    {
        "Walkable" => 0,
        "Not Walkable" => 1,
        "Jump" => 2,
        _ => -1,
    };
}
