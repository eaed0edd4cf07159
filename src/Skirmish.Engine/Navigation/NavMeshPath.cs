using System.Numerics;

namespace Skirmish.Engine;

/// <summary>A path found by <see cref="NavMesh.CalculatePath"/>: its corners, start first, and its status.</summary>
public sealed class NavMeshPath
{
    private Vector3[] points = [];

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>The corner points: the (snapped) start first, the end last, straight walkable lines between.</summary>
    public Vector3[] corners => (Vector3[])points.Clone();

    public int cornerCount => points.Length;

    /// <summary>Copies the corners into <paramref name="results"/>; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(results.Length, points.Length);
        Array.Copy(points, results, n);
        return n;
    }

    public void ClearCorners()
    {
        points = [];
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void Set(List<Vector3> list, NavMeshPathStatus s)
    {
        points = list.ToArray();
        status = s;
    }
}
