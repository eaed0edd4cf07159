using System.Numerics;

namespace Skirmish.Engine;

/// <summary>One mesh to draw this frame: the unit the renderer batches.</summary>
/// <param name="key">Stable per renderer and sub-mesh, so batching can see what stayed still.</param>
/// <param name="localToWorld">Engine space (left-handed, row vectors).</param>
public readonly record struct DrawItem(long key, Mesh mesh, Material material, Matrix4x4 localToWorld);
