using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.Game.Rules;

/// <summary>A rectangle on the ground, centred on the object, from which spawn positions are drawn.</summary>
public class SpawnArea : Behaviour
{
    /// <summary>Extent along the world X axis.</summary>
    public float areaSizeX;
    /// <summary>Extent along the world Z axis.</summary>
    public float areaSizeZ;

    /// <summary>A uniform point of the rectangle, edges included, at the area's own height (nothing snaps it to the ground).</summary>
    public Vector3 GetSpawnPosition()
    {
        float halfX = areaSizeX / 2f, halfZ = areaSizeZ / 2f;
        float x = Skirmish.Engine.Random.Range(-halfX, halfX);
        float z = Skirmish.Engine.Random.Range(-halfZ, halfZ);
        return transform.position + new Vector3(x, 0f, z);
    }
}
