using System.Numerics;

namespace Skirmish.Engine;

/// <summary>One walkable grid cell for debug drawing: the centre on the surface, the width and the area.</summary>
public readonly record struct NavMeshDebugCell(Vector3 center, float size, int area);
