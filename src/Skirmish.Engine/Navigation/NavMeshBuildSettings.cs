namespace Skirmish.Engine;

/// <summary>How a walkable grid is baked. Lengths in world units, angles in degrees.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Width of one square grid cell.</summary>
    public float cellSize = 0.25f;
    /// <summary>Cell centres stay at least this far from walls and ledges.</summary>
    public float agentRadius = 0.5f;
    /// <summary>Free height needed above a surface.</summary>
    public float agentHeight = 2f;
    /// <summary>Steepest walkable surface.</summary>
    public float maxSlope = 45f;
    /// <summary>Largest height difference between neighbouring cells that an agent walks over.</summary>
    public float stepHeight = 0.4f;
    /// <summary>Most cells along one side; a larger map is refused rather than eating memory.</summary>
    public int maxCellsPerSide = 4096;

    internal void Validate()
    {
        if (!(cellSize > 0.01f)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cell size must be above 0.01");
        if (!(agentRadius >= 0f)) throw new ArgumentOutOfRangeException(nameof(agentRadius), agentRadius, "agent radius must be 0 or more");
        if (!(agentHeight > 0f)) throw new ArgumentOutOfRangeException(nameof(agentHeight), agentHeight, "agent height must be above 0");
        if (!(maxSlope >= 0f && maxSlope <= 90f)) throw new ArgumentOutOfRangeException(nameof(maxSlope), maxSlope, "max slope is 0 to 90 degrees");
        if (!(stepHeight >= 0f)) throw new ArgumentOutOfRangeException(nameof(stepHeight), stepHeight, "step height must be 0 or more");
    }
}
