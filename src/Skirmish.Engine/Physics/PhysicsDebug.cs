namespace Skirmish.Engine;

/// <summary>Debug drawing data for a backend to show: collider wireframes as world-space line segments.</summary>
public static class PhysicsDebug
{
    /// <summary>Appends the outline of every enabled collider of the current world (triangles for meshes).</summary>
    public static void CollectLines(List<DebugLine> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        PhysicsSystem.Current.CollectLines(lines);
    }
}
