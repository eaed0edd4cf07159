using Skirmish.Engine;

namespace Skirmish.Game.Characters.Models;

/// <summary>Turns its object to face the camera after each frame's updates (floating names and bars).</summary>
public class SimpleBillboard : Behaviour
{
    /// <summary>The camera to face; the main camera when unset.</summary>
    public Camera? targetCamera;

    public Transform? CacheTransform { get; private set; }
    public Transform? CacheCameraTransform { get; private set; }

    public override void OnEnable()
    {
        CacheTransform = transform;
        FindCamera();
    }

    public override void LateUpdate()
    {
        // The main camera may come later than the billboard (a scene still loading).
        if (IsNull(CacheCameraTransform))
            FindCamera();
        if (CacheCameraTransform is not { } cam || CacheTransform is null)
            return;
        CacheTransform.rotation = Quat.LookRotation(cam.forward, cam.up);
    }

    private void FindCamera()
    {
        var cam = IsAlive(targetCamera) ? targetCamera : Camera.main;
        CacheCameraTransform = cam != null ? cam.transform : null;
    }
}
