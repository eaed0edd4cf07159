using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// Looks along its transform's +Z. Converts between world space, viewport space (0..1, origin
/// bottom-left, z = distance in front of the camera) and screen pixels (origin bottom-left).
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";
    private float? aspectOverride;

    public bool orthographic { get; set; }
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    /// <summary>Half the visible height in world units when orthographic.</summary>
    public float orthographicSize { get; set; } = 5f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    /// <summary>Part of the target this camera draws to, in viewport units (0..1, origin bottom-left).</summary>
    public Rect rect { get; set; } = new(0, 0, 1, 1);
    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture { get; set; }
    /// <summary>Cameras draw in increasing depth order.</summary>
    public float depth { get; set; }
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>Layers drawn (bit per layer).</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Width over height of the pixel rect unless set explicitly.</summary>
    public float aspect
    {
        get
        {
            if (aspectOverride is float a)
                return a;
            var p = pixelRect;
            return p.height > 0 ? p.width / p.height : 1f;
        }
        set => aspectOverride = value > 0 ? value : null;
    }

    public void ResetAspect() => aspectOverride = null;

    public Rect pixelRect => PixelRect(TargetWidth, TargetHeight);
    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;

    private int TargetWidth => targetTexture?.width ?? Screen.width;
    private int TargetHeight => targetTexture?.height ?? Screen.height;

    private Rect PixelRect(int w, int h)
    {
        float x0 = Math.Clamp(rect.x, 0f, 1f), y0 = Math.Clamp(rect.y, 0f, 1f);
        float x1 = Math.Clamp(rect.x + rect.width, 0f, 1f), y1 = Math.Clamp(rect.y + rect.height, 0f, 1f);
        return new Rect(x0 * w, y0 * h, MathF.Max(0, x1 - x0) * w, MathF.Max(0, y1 - y0) * h);
    }

    /// <summary>The enabled camera tagged "MainCamera" (lowest depth first), else any enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            var list = RenderSystem.Current.cameras;
            Camera? tagged = null, any = null;
            foreach (var c in list)
            {
                if (c.CompareTag(MainCameraTag) && (tagged == null || c.depth < tagged.depth))
                    tagged = c;
                any ??= c;
            }
            return tagged ?? any;
        }
    }

    public static Camera[] allCameras => RenderSystem.Current.cameras.ToArray();
    public static int allCamerasCount => RenderSystem.Current.cameras.Count;

    /// <summary>Pose and lens now, for the given target size (the screen by default).</summary>
    public CameraView View(int? targetWidth = null, int? targetHeight = null)
    {
        int w = targetTexture?.width ?? targetWidth ?? Screen.width;
        int h = targetTexture?.height ?? targetHeight ?? Screen.height;
        var pr = PixelRect(w, h);
        float a = aspectOverride ?? (pr.height > 0 ? pr.width / pr.height : 1f);
        return new CameraView(transform.position, transform.rotation, orthographic, fieldOfView, orthographicSize,
                              nearClipPlane, farClipPlane, a, pr);
    }

    public Vector3 WorldToViewportPoint(Vector3 position) => View().WorldToViewportPoint(position);
    public Vector3 ViewportToWorldPoint(Vector3 position) => View().ViewportToWorldPoint(position);
    public Vector3 WorldToScreenPoint(Vector3 position) => View().WorldToScreenPoint(position);
    public Vector3 ScreenToWorldPoint(Vector3 position) => View().ScreenToWorldPoint(position);
    public Vector3 ScreenToViewportPoint(Vector3 position) => View().ScreenToViewportPoint(position);
    public Vector3 ViewportToScreenPoint(Vector3 position) => View().ViewportToScreenPoint(position);
    public Ray ScreenPointToRay(Vector3 position) => View().ScreenPointToRay(position);
    public Ray ScreenPointToRay(Vector2 position) => View().ScreenPointToRay(new Vector3(position, 0));
    public Ray ViewportPointToRay(Vector3 position) => View().ViewportPointToRay(position);

    public override void OnEnable() => RenderSystem.Add(RenderSystem.Current.cameras, this);
    public override void OnDisable() => RenderSystem.Current.cameras.Remove(this);
}
