using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// Collision queries over the colliders of the current world, and the global physics settings.
/// Masks are int layer masks (<see cref="LayerMask"/>). Ray and sphere casts ignore layer 2
/// ("Ignore Raycast") unless the mask asks for it. A cast that starts inside a collider does not
/// hit that collider. "Infinite" cast distances are clamped to 10 km.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> return triggers.</summary>
    public static bool queriesHitTriggers { get => S.queriesHitTriggers; set => S.queriesHitTriggers = value; }

    /// <summary>Acceleration of non-kinematic bodies with gravity.</summary>
    public static Vector3 gravity { get => S.gravity; set => S.gravity = value; }

    /// <summary>One world's physics settings.</summary>
    internal sealed class State
    {
        public bool queriesHitTriggers = true;
        public Vector3 gravity = new(0f, -9.81f, 0f);
        public readonly LayerCollisionMatrix layers = new();
    }

    private static State S => World.Current.physics;

    // --- layer collision rules ---

    /// <summary>Stops (or, with <paramref name="ignore"/> false, restores) collisions and triggers between two layers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => LayerCollisionMatrix.Global.Ignore(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => LayerCollisionMatrix.Global.IsIgnored(layer1, layer2);

    /// <summary>Every layer collides with every layer again; gravity and trigger settings back to their defaults.</summary>
    public static void ResetSettings()
    {
        var s = S;
        s.layers.Reset();
        s.queriesHitTriggers = true;
        s.gravity = new Vector3(0f, -9.81f, 0f);
    }

    /// <summary>Re-reads every collider's transform now (queries already pick up moving objects by themselves).</summary>
    public static void SyncTransforms() => PhysicsSystem.Current.SyncAll();

    // --- ray casts ---

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var sys = Ready();
        if (sys.physics.Raycast(origin, direction, maxDistance, Filter(layerMask, queryTriggerInteraction), out var h))
        {
            hitInfo = ToHit(h);
            return true;
        }
        hitInfo = default;
        return false;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Every collider the ray meets within <paramref name="maxDistance"/>, one hit per collider,
    /// sorted by distance, nearest first.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var sys = Ready();
        var list = Scratch;
        sys.physics.RaycastAll(origin, direction, maxDistance, Filter(layerMask, queryTriggerInteraction), list);
        return ToHits(list);
    }

    /// <inheritdoc cref="RaycastAll(Vector3, Vector3, float, int, QueryTriggerInteraction)"/>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Like <see cref="RaycastAll(Ray, float, int, QueryTriggerInteraction)"/> into <paramref name="results"/> (nearest first, cut at its length); returns the count.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var sys = Ready();
        var list = Scratch;
        sys.physics.RaycastAll(ray.origin, ray.direction, maxDistance, Filter(layerMask, queryTriggerInteraction), list);
        int n = Math.Min(list.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = ToHit(list[i]);
        return n;
    }

    // --- sphere casts ---

    /// <summary>
    /// The nearest collider a sphere meets when moved from <paramref name="origin"/> along
    /// <paramref name="direction"/>. Colliders the sphere already overlaps at the start are skipped.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var sys = Ready();
        if (sys.physics.SphereCast(origin, radius, direction, maxDistance, Filter(layerMask, queryTriggerInteraction), out var h))
        {
            hitInfo = ToHit(h);
            return true;
        }
        hitInfo = default;
        return false;
    }

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCast(ray.origin, radius, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Every collider the moving sphere meets, one hit per collider, sorted by distance, nearest
    /// first. Colliders the sphere already overlaps at the start are skipped.
    /// </summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var sys = Ready();
        var list = Scratch;
        sys.physics.SphereCastAll(origin, radius, direction, maxDistance, Filter(layerMask, queryTriggerInteraction), list);
        return ToHits(list);
    }

    /// <inheritdoc cref="SphereCastAll(Vector3, float, Vector3, float, int, QueryTriggerInteraction)"/>
    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCastAll(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    // --- overlaps ---

    /// <summary>Colliders touching or inside the sphere, each once, in the order they were created.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var sys = Ready();
        var list = EntryScratch;
        sys.physics.OverlapSphere(position, radius, Filter(layerMask, queryTriggerInteraction), list);
        return ToColliders(list);
    }

    /// <summary>Like <see cref="OverlapSphere"/> into <paramref name="results"/> (cut at its length); returns the count.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var sys = Ready();
        var list = EntryScratch;
        sys.physics.OverlapSphere(position, radius, Filter(layerMask, queryTriggerInteraction), list);
        int n = 0;
        foreach (var e in list)
        {
            if (n == results.Length) break;
            if (e.owner is Collider c) results[n++] = c;
        }
        return n;
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Ready().physics.CheckSphere(position, radius, Filter(layerMask, queryTriggerInteraction));

    /// <summary>Colliders touching or inside the box (half extents, rotation), each once, in the order they were created.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var sys = Ready();
        var list = EntryScratch;
        sys.physics.OverlapBox(center, halfExtents, orientation, Filter(layerMask, queryTriggerInteraction), list);
        return ToColliders(list);
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents)
        => OverlapBox(center, halfExtents, Quaternion.Identity);

    // --- helpers ---

    [ThreadStatic] private static List<PhysicsHit>? scratch;
    [ThreadStatic] private static List<PhysicsEntry>? entryScratch;
    private static List<PhysicsHit> Scratch => scratch ??= new List<PhysicsHit>();
    private static List<PhysicsEntry> EntryScratch => entryScratch ??= new List<PhysicsEntry>();

    private static PhysicsSystem Ready()
    {
        var sys = PhysicsSystem.Current;
        sys.SyncMoving();
        return sys;
    }

    internal static QueryFilter Filter(int layerMask, QueryTriggerInteraction q) =>
        new(layerMask, q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers));

    private static RaycastHit ToHit(in PhysicsHit h) => new()
    {
        point = h.point,
        normal = h.normal,
        distance = h.distance,
        collider = (Collider)h.entry.owner!,
    };

    private static RaycastHit[] ToHits(List<PhysicsHit> list)
    {
        int n = 0;
        foreach (var h in list) if (h.entry.owner is Collider) n++;
        var result = new RaycastHit[n];
        int i = 0;
        foreach (var h in list) if (h.entry.owner is Collider) result[i++] = ToHit(h);
        return result;
    }

    private static Collider[] ToColliders(List<PhysicsEntry> list)
    {
        int n = 0;
        foreach (var e in list) if (e.owner is Collider) n++;
        var result = new Collider[n];
        int i = 0;
        foreach (var e in list) if (e.owner is Collider c) result[i++] = c;
        return result;
    }
}
