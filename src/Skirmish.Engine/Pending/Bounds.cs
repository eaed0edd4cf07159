/*
 * Axis-aligned box stored as centre and half-size, so size, min and max are recomputed on every
 * read.
 */
using System.Numerics;

namespace Skirmish.Engine;

public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size / 2f;
    }

    public Vector3 size => extents * 2f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;
}
