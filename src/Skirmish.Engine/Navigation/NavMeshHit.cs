using System.Numerics;

namespace Skirmish.Engine;

/// <summary>The result of <see cref="NavMesh.SamplePosition"/>.</summary>
public struct NavMeshHit
{
    /// <summary>The nearest walkable point.</summary>
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    /// <summary>The area mask of the point's area (1 &lt;&lt; area).</summary>
    public int mask;
    public bool hit;
}
