namespace Skirmish.Engine;

/// <summary>Debug drawing data for a backend to show: collider wireframes as world-space line segments.</summary>
public static class PhysicsDebug
{
    /// <summary>Appends the outline of every enabled collider of the current world (triangles for meshes).</summary>
    /// <remarks>Looking does not install physics in a world that has none.</remarks>
    public static void CollectLines(List<DebugLine> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        World.Current.GetSystem<PhysicsSystem>()?.CollectLines(lines);
    }
}
