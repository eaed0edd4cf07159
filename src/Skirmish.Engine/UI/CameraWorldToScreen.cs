/*
 * Projects world points through a given camera, or through whatever Camera.main is at each call.
 */
using System.Numerics;

namespace Skirmish.Engine.UI;

/// <summary>An engine camera as world-space canvases use it (<see cref="main"/> follows <see cref="Camera.main"/>).</summary>
public sealed class CameraWorldToScreen : IWorldToScreen
{
    private readonly Camera? camera;

    public static readonly CameraWorldToScreen main = new(null);

    public CameraWorldToScreen(Camera? camera) => this.camera = camera;

    public bool TryWorldToScreen(Vector3 world, out Vector3 screen)
    {
        var cam = camera ?? Camera.main;
        if (cam == null || !cam.isActiveAndEnabled)
        {
            screen = default;
            return false;
        }
        screen = cam.WorldToScreenPoint(world);
        // A point at or nearer than the near plane gives false, though screen still holds its
        // projection.
        return screen.Z > cam.nearClipPlane;
    }
}
