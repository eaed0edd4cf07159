/*
 * Turns look and zoom input into a pitch, a yaw and a distance, and places the camera from them.
 * Start seeds the three values, from stored settings where they exist. Update then adds input to
 * three velocities, applies and limits them, and lets the velocities decay or drop to zero.
 * LateUpdate may pull the angles toward a target before it calls PlaceCamera. AimAssist reads the
 * deltaTime that Update stores, so Update has to run first in a frame.
 */
using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.Game.Inputs;

/// <summary>
/// The gameplay camera: look and zoom from the input facade with limits and optional smoothing,
/// an aim assist that turns toward targets near the crosshair, and the view remembered across
/// runs when <see cref="isSaveCamera"/> is on.
/// </summary>
public class FollowCameraControls : FollowCamera
{
    public string xRotationAxisName = "Mouse Y";
    public string yRotationAxisName = "Mouse X";
    public string zoomAxisName = "Mouse ScrollWheel";
    /// <summary>
    /// Turns on both axes at once; the two per-axis switches below matter only while this is false.
    /// </summary>
    public bool updateRotation = true;
    public bool updateRotationX;
    public bool updateRotationY;
    public bool updateZoom = true;

    public bool limitXRotation;
    public float minXRotation;
    public float maxXRotation;
    public bool smoothRotateX;
    public float rotateXSmoothing = 10f;

    public bool limitYRotation;
    public float minYRotation;
    public float maxYRotation;
    public bool smoothRotateY;
    public float rotateYSmoothing = 10f;

    public float startXRotation;
    public float startYRotation;
    public float rotationSpeed = 5f;
    public float rotationSpeedScale = 1f;

    public bool limitZoomDistance;
    public float minZoomDistance;
    public float maxZoomDistance;
    public bool smoothZoom;
    public float zoomSmoothing = 10f;
    public float startZoomDistance;
    public float zoomSpeed = 5f;
    public float zoomSpeedScale = 1f;

    public bool enableAimAssist;
    public bool enableAimAssistX = true;
    public bool enableAimAssistY = true;
    public float aimAssistRadius = 0.5f;
    public float aimAssistMinDistanceFromFollowingTarget = 3f;
    public float aimAssistDistance = 10f;
    public int aimAssistLayerMask;
    /// <summary>
    /// Tested only against hits of the cast, so a layer blocks the assist only if
    /// aimAssistLayerMask contains it too.
    /// </summary>
    public int aimAssistObstacleLayerMask;
    public float aimAssistXSpeed = 10f;
    public float aimAssistYSpeed = 10f;
    public float aimAssistMaxAngleFromFollowingTarget = 360f;

    public bool isSaveCamera;
    public string savePrefsPrefix = "GAMEPLAY";

    public float XRotationVelocity { get; set; }
    public float YRotationVelocity { get; set; }
    public float ZoomVelocity { get; set; }

    protected float deltaTime;
    protected RaycastHit aimAssistCastHit;
    /// <summary>
    /// Null until the first save, so the first Update with saving on writes whatever the view is.
    /// </summary>
    private (float x, float y, float zoom)? lastSaved;

    /// <summary>
    /// Cameras with the same prefix share one stored view.
    /// </summary>
    public string SaveKeyXRotation => savePrefsPrefix + "_XRotation";
    public string SaveKeyYRotation => savePrefsPrefix + "_YRotation";
    public string SaveKeyZoomDistance => savePrefsPrefix + "_ZoomDistance";

    /// <summary>The hit the aim assist last turned toward.</summary>
    public RaycastHit AimAssistCastHit => aimAssistCastHit;

    public override void Start()
    {
        zoomDistance = startZoomDistance;
        xRotation = startXRotation;
        yRotation = startYRotation;
        if (!isSaveCamera)
            return;
        // Each key is checked on its own, so a missing one leaves its start value in place.
        if (Prefs.HasKey(SaveKeyZoomDistance))
            zoomDistance = Prefs.GetFloat(SaveKeyZoomDistance);
        if (Prefs.HasKey(SaveKeyXRotation))
            xRotation = Prefs.GetFloat(SaveKeyXRotation);
        if (Prefs.HasKey(SaveKeyYRotation))
            yRotation = Prefs.GetFloat(SaveKeyYRotation);
    }

    public override void Update()
    {
        deltaTime = Time.deltaTime;
        // Runs before this frame's input, so it stores the view as the last frame left it, aim
        // assist included.
        if (isSaveCamera)
            Save();

        if (updateRotation || updateRotationX)
            XRotationVelocity += InputManager.GetAxis(xRotationAxisName, false) * rotationSpeed * rotationSpeedScale;
        // The velocity is degrees per frame, not per second: an axis of 0.2 at speed 5 and scale 1
        // adds 1 degree. Subtracting makes a positive axis lower the pitch.
        xRotation -= XRotationVelocity;
        xRotation = ClampAngle(xRotation, limitXRotation, minXRotation, maxXRotation);

        if (updateRotation || updateRotationY)
            YRotationVelocity += InputManager.GetAxis(yRotationAxisName, false) * rotationSpeed * rotationSpeedScale;
        yRotation += YRotationVelocity;
        yRotation = ClampAngle(yRotation, limitYRotation, minYRotation, maxYRotation);

        // A positive zoom axis moves the camera away.
        if (updateZoom)
            ZoomVelocity += InputManager.GetAxis(zoomAxisName, false) * zoomSpeed * zoomSpeedScale;
        zoomDistance += ZoomVelocity;
        if (limitZoomDistance)
            zoomDistance = Mathf.Clamp(zoomDistance, minZoomDistance, maxZoomDistance);

        // Without smoothing each frame's input turns the camera by exactly that frame's amount.
        XRotationVelocity = smoothRotateX ? Mathf.LerpAngle(XRotationVelocity, 0, deltaTime * rotateXSmoothing) : 0;
        // With smoothing 10 and a frame of 0.02 s the factor is 0.2, so a velocity of 1 falls to
        // 0.8, then 0.64, and the turn glides out.
        YRotationVelocity = smoothRotateY ? Mathf.LerpAngle(YRotationVelocity, 0, deltaTime * rotateYSmoothing) : 0;
        ZoomVelocity = smoothZoom ? Mathf.Lerp(ZoomVelocity, 0, deltaTime * zoomSmoothing) : 0;
    }

    public override void LateUpdate()
    {
        // Comes before PlaceCamera so the assisted angles show in this same frame.
        if (enableAimAssist && Application.isPlaying)
            AimAssist();
        PlaceCamera();
    }

    /// <summary>Brings an angle once into [-360, 360] and clamps it to the limits (or to [-360, 360]).</summary>
    public static float ClampAngle(float angle, bool limit, float min, float max)
    {
        // Only one turn is added or removed: 370 becomes 10, while 800 becomes 440 and is then
        // clamped.
        if (angle < -360)
            angle += 360;
        if (angle > 360)
            angle -= 360;
        return limit ? Mathf.Clamp(angle, min, max) : Mathf.Clamp(angle, -360, 360);
    }

    private void AimAssist()
    {
        var cam = CacheCameraTransform;
        var hits = Physics.SphereCastAll(cam.position, aimAssistRadius, cam.forward, aimAssistDistance, aimAssistLayerMask);
        // Nearest first, because the loop below stops at the first obstacle or accepted target.
        Array.Sort(hits, static (a, b) => a.distance.CompareTo(b.distance));
        RaycastHit? taken = null;
        foreach (var hit in hits)
        {
            // Checked before the filters below, so an obstacle ends the search even close to the
            // followed target. Layer 8, for example, is tested as bit 256.
            if ((aimAssistObstacleLayerMask & (1 << hit.gameObject.layer)) != 0)
                return;
            if (target != null)
            {
                // Skips hits around the followed target, so the assist does not lock onto what the
                // camera follows.
                if (Vector3.Distance(hit.point, target.position) < aimAssistMinDistanceFromFollowingTarget)
                    continue;
                // Two directions are at most 180 degrees apart, so the default of 360 rejects
                // nothing.
                if (Vec3.Angle(cam.forward, hit.point - target.position) > aimAssistMaxAngleFromFollowingTarget)
                    continue;
            }
            taken = hit;
            break;
        }
        if (taken is not RaycastHit h)
            return;
        aimAssistCastHit = h;
        // Aims at the middle of the collider's bounds, not the hit point, which may lie on its
        // edge.
        Vector3 look = h.collider.bounds.center - cam.position;
        Vector3 euler = Quat.ToEuler(Quat.LookRotation(look));
        if (enableAimAssistX)
            xRotation = Mathf.LerpAngle(xRotation, euler.X, aimAssistXSpeed * deltaTime);
        // Closes a share of the gap along the shorter way round: at speed 10 and 0.02 s, a gap of
        // 30 degrees shrinks by 6.
        if (enableAimAssistY)
            yRotation = Mathf.LerpAngle(yRotation, euler.Y, aimAssistYSpeed * deltaTime);
    }

    private void Save()
    {
        // Flushing rewrites the settings file; skip it while the view is unchanged.
        var now = (xRotation, yRotation, zoomDistance);
        if (lastSaved == now)
            return;
        Prefs.SetFloat(SaveKeyXRotation, xRotation);
        Prefs.SetFloat(SaveKeyYRotation, yRotation);
        Prefs.SetFloat(SaveKeyZoomDistance, zoomDistance);
        Prefs.Save();
        // Set only after the write, so if saving throws, the next frame tries again.
        lastSaved = now;
    }
}
