using Skirmish.Engine;

namespace Skirmish.Game.Data;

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

    /// <summary>
    /// Raised once a map's geometry stands and its grid is baked, for the rules, the world items and the
    /// camera to add their components. It sits with the map rather than with its builder, so what hangs
    /// things on a map needs nothing of how the map is built.
    /// </summary>
    public static event Action<BuiltMap>? Populating { add => Listeners.Populating += value; remove => Listeners.Populating -= value; }

    // Listeners live with the world, so a new world (a test, a fresh start) hears nothing an earlier one subscribed.
    private sealed class WorldListeners
    {
        public Action<BuiltMap>? Populating;
    }

    private static WorldListeners Listeners => World.Current.Services.GetOrAdd(static () => new WorldListeners());

    /// <summary>Tells the listeners this map stands (its builder does, once).</summary>
    internal void RaisePopulating() => Listeners.Populating?.Invoke(this);
}
