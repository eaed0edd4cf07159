using System.Numerics;

namespace Skirmish.Engine;

/// <summary>One query hit as the physics world reports it.</summary>
internal struct PhysicsHit
{
    public PhysicsEntry entry;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
}
