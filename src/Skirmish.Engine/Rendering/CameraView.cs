/*
 * Turns a camera's position, rotation and lens into the conversions needed for drawing, culling
 * and picking. World points go into camera space by subtracting the position and undoing the
 * rotation, then are divided by the half-height visible at their depth; the reverse path
 * multiplies by it and rotates back. The screen methods only add the pixel rectangle's offset and
 * scale on top of the viewport ones. The struct is immutable, so one value describes one moment.
 */
using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// A camera's pose and lens at one moment, with the conversions between world, viewport
/// (0..1, origin bottom-left) and screen pixels (origin bottom-left). Points carry z as the
/// distance in world units in front of the camera. Left-handed: the camera looks along its +Z.
/// </summary>
public readonly struct CameraView
{
    public CameraView(Vector3 position, Quaternion rotation, bool orthographic, float fieldOfView, float orthographicSize,
                      float near, float far, float aspect, Rect pixelRect)
    {
        this.position = position;
        // Conjugate undoes a rotation only for a unit quaternion, and the methods below rely on
        // that.
        this.rotation = Quaternion.Normalize(rotation);
        this.orthographic = orthographic;
        this.fieldOfView = fieldOfView;
        this.orthographicSize = orthographicSize;
        this.near = near;
        this.far = far;
        this.aspect = aspect;
        this.pixelRect = pixelRect;
    }

    public Vector3 position { get; }
    public Quaternion rotation { get; }
    public bool orthographic { get; }
    /// <summary>Vertical, in degrees.</summary>
    public float fieldOfView { get; }
    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize { get; }
    public float near { get; }
    public float far { get; }
    public float aspect { get; }
    public Rect pixelRect { get; }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    /// <summary>
    /// Dividing by 360 rather than 180 halves the angle: 60 degrees gives tan(30°) = 0.577, so 5.77
    /// units at z = 10. Perspective results are negative behind the camera; orthographic ones
    /// ignore z.
    /// </summary>
    private float HalfHeightAt(float z) => orthographic ? orthographicSize : z * MathF.Tan(fieldOfView * MathF.PI / 360f);

    /// <summary>Whether a sphere may be seen (conservative: true near the frustum's edges).</summary>
    public bool MaybeVisible(Vector3 centre, float radius)
    {
        Vector3 l = Vector3.Transform(centre - position, Quaternion.Conjugate(rotation));
        if (l.Z + radius < near || l.Z - radius > far)
            return false;
        if (orthographic)
            return MathF.Abs(l.X) <= orthographicSize * aspect + radius && MathF.Abs(l.Y) <= orthographicSize + radius;
        // The square root scales the radius because the side planes are slanted, so distance to
        // them is not measured along X or Y. With a tangent of 1, a sphere of radius 1 at x = 11,
        // z = 10 passes, as 11 - 1.414 is below 10.
        float ty = MathF.Tan(fieldOfView * MathF.PI / 360f), tx = ty * aspect;
        return MathF.Abs(l.X) - radius * MathF.Sqrt(1 + tx * tx) <= l.Z * tx
            && MathF.Abs(l.Y) - radius * MathF.Sqrt(1 + ty * ty) <= l.Z * ty;
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - position, Quaternion.Conjugate(rotation));
        float hh = HalfHeightAt(local.Z);
        // Avoids dividing by zero for a point level with a perspective camera. Points behind it
        // still get coordinates, mirrored through the centre, so callers must check that z is
        // positive.
        if (MathF.Abs(hh) < 1e-12f)
            hh = 1e-12f;
        float nx = local.X / (hh * aspect), ny = local.Y / hh;
        return new Vector3((nx + 1f) / 2f, (ny + 1f) / 2f, local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float hh = HalfHeightAt(viewport.Z);
        var local = new Vector3((viewport.X * 2f - 1f) * hh * aspect, (viewport.Y * 2f - 1f) * hh, viewport.Z);
        return position + Vector3.Transform(local, rotation);
    }

    /// <summary>From the near plane, through the viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Vector3 start = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, near));
        if (orthographic)
            return new Ray(start, forward);
        Vector3 dir = start - position;
        // A near distance of zero puts the start on the camera itself and leaves no direction,
        // hence the fallback to forward.
        return new Ray(start, dir.LengthSquared() > 0 ? dir : forward);
    }

    public Vector3 ViewportToScreenPoint(Vector3 v) => new(pixelRect.x + v.X * pixelRect.width, pixelRect.y + v.Y * pixelRect.height, v.Z);

    /// <summary>
    /// Inverse of ViewportToScreenPoint; it needs a pixel rectangle with non-zero width and height.
    /// </summary>
    public Vector3 ScreenToViewportPoint(Vector3 s) => new((s.X - pixelRect.x) / pixelRect.width, (s.Y - pixelRect.y) / pixelRect.height, s.Z);

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
}
