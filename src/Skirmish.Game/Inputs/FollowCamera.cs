using System.Numerics;
using Skirmish.Engine;

namespace Skirmish.Game.Inputs;

/// <summary>
/// Places a camera at <see cref="zoomDistance"/> behind a follow point at the given pitch and yaw,
/// optionally pulled in front of walls, once per frame after everything has moved.
/// </summary>
public class FollowCamera : Behaviour
{
    public const string FollowerName = "_CameraTargetFollower";

    public Camera? targetCamera;
    public Transform? target;
    /// <summary>x along the camera's right, y along the follow point's up, z along the camera's forward.</summary>
    public Vector3 targetOffset;
    public bool smoothFollow;
    public float followSmoothing = 10f;
    public float xRotation;
    public float yRotation;
    public bool useTargetYRotation;
    /// <summary>Distance from the follow point (orthographic size for an orthographic camera).</summary>
    public float zoomDistance = 10f;
    public bool zoomByAspectRatio;
    public List<ZoomByAspectRatioSetting> zoomByAspectRatioSettings = ZoomByAspectRatioSetting.Defaults();
    public bool enableWallHitSpring;
    /// <summary>
    /// Keeps the follow point of the view from above inside a rectangle on the ground (X and Z), so
    /// a fighter near the edge of the map sees the map rather than what lies beyond it.
    /// </summary>
    public bool limitFollowPoint;
    public Vector2 followPointMin;
    public Vector2 followPointMax;
    public int wallHitLayerMask = Physics.AllLayers;
    public QueryTriggerInteraction wallHitQueryTriggerInteraction = QueryTriggerInteraction.Ignore;

    protected GameObject? targetFollower;
    protected Vector3 targetPosition;
    protected Vector3 targetUp = Vector3.UnitY;
    protected Quaternion targetRotation = Quaternion.Identity;
    protected float targetYRotation;
    protected Vector3 wantedPosition;
    protected float wantedYRotation;
    protected float windowAspect;
    protected Quaternion wantedRotation = Quaternion.Identity;

    public Transform CacheCameraTransform { get; private set; } = null!;

    public Camera? CacheCamera => targetCamera;

    /// <summary>The invisible follow point (exists while playing).</summary>
    public Transform? TargetFollower => targetFollower?.transform;

    /// <summary>The camera that woke last and still lives: the local player takes it without a scene search each frame (headless there is none).</summary>
    public static FollowCamera? Latest => Singletons.Current<FollowCamera>();

    public override void Awake()
    {
        Singletons.Set<FollowCamera>(this);
        targetCamera ??= GetComponent<Camera>();
        CacheCameraTransform = targetCamera != null ? targetCamera.transform : transform;
        if (targetFollower == null && Application.isPlaying)
            targetFollower = new GameObject(FollowerName);
    }

    public override void OnDestroy()
    {
        Singletons.Release<FollowCamera>(this);
        if (targetFollower != null)
            Destroy(targetFollower);
        targetFollower = null;
    }

    public override void LateUpdate() => PlaceCamera();

    /// <summary>Moves the camera to this frame's place.</summary>
    protected void PlaceCamera()
    {
        var cam = CacheCameraTransform;
        if (targetFollower != null)
        {
            var follower = targetFollower.transform;
            if (Application.isPlaying && target != null)
            {
                follower.position = smoothFollow
                    ? Vector3.Lerp(follower.position, target.position, Mathf.Clamp01(followSmoothing * Time.deltaTime))
                    : target.position;
                follower.rotation = target.rotation;
            }
            // Without a target the follower stays where it was, so the camera keeps orbiting the
            // last follow point (the offset is added afresh each frame, never accumulated).
            targetPosition = follower.position;
            targetUp = follower.up;
            targetYRotation = follower.eulerAngles.Y;
        }
        // Only while looking straight along the map's Z (the view from above); a turning camera follows freely.
        if (limitFollowPoint && !useTargetYRotation && MathF.Abs(yRotation) < 0.01f)
            targetPosition = new Vector3(
                Math.Clamp(targetPosition.X, followPointMin.X, MathF.Max(followPointMin.X, followPointMax.X)), targetPosition.Y,
                Math.Clamp(targetPosition.Z, followPointMin.Y, MathF.Max(followPointMin.Y, followPointMax.Y)));
        Vector3 point = targetPosition + targetOffset.X * cam.right + targetOffset.Y * targetUp + targetOffset.Z * cam.forward;

        if (zoomByAspectRatio && targetCamera != null)
        {
            windowAspect = targetCamera.aspect;
            zoomByAspectRatioSettings.Sort((a, b) => a.CompareTo(b));
            foreach (var s in zoomByAspectRatioSettings)
            {
                float a = s.Aspect();
                if (a > windowAspect - windowAspect * 0.025f && a < windowAspect + windowAspect * 0.025f)
                {
                    zoomDistance = s.zoomDistance;
                    break;
                }
            }
        }

        if (zoomDistance == 0)
            zoomDistance = 0.0001f;
        if (targetCamera != null && targetCamera.orthographic)
            targetCamera.orthographicSize = zoomDistance;

        wantedYRotation = useTargetYRotation ? targetYRotation : yRotation;
        targetRotation = wantedRotation = Quat.Euler(xRotation, wantedYRotation, 0);
        wantedPosition = point - Vector3.Transform(Vector3.UnitZ, targetRotation) * zoomDistance;

        if (enableWallHitSpring)
        {
            Vector3 back = Vector3.Transform(-Vector3.UnitZ, wantedRotation);
            float distance = Vector3.Distance(point, wantedPosition);
            var hits = Physics.RaycastAll(point, back, distance, wallHitLayerMask, wallHitQueryTriggerInteraction);
            if (hits.Length > 0)
                wantedPosition = hits[0].point;
        }

        cam.SetPositionAndRotation(wantedPosition, wantedRotation);
    }
}
