using System.Numerics;

namespace Skirmish.Engine.UI;

/// <summary>
/// The root of a UI tree. Overlay canvases are sized to the screen divided by
/// <see cref="scaleFactor"/> (set by a <see cref="CanvasScaler"/>); higher
/// <see cref="sortingOrder"/> draws on top and is hit first. World-space canvases are drawn at the
/// projection of their object's position, always below the overlays.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    public float scaleFactor = 1f;

    /// <summary>World space: the camera that places this canvas (else <see cref="defaultWorldCamera"/>, else the main camera).</summary>
    public IWorldToScreen? worldCamera;
    /// <summary>World space: screen pixels per canvas unit at <see cref="referenceDistance"/>.</summary>
    public float pixelsPerUnit = 1f;
    /// <summary>World space: shrink with distance (size × referenceDistance / distance).</summary>
    public bool scaleWithDistance;
    public float referenceDistance = 10f;
    public float minDistanceScale = 0.35f;
    /// <summary>World space: the most it grows when near (a close camera would make it fill the screen).</summary>
    public float maxDistanceScale = float.PositiveInfinity;

    /// <summary>
    /// World space: the window height at which <see cref="pixelsPerUnit"/> holds; on a taller window
    /// the canvas grows in step, as the scene and the screen canvases do (0: the same pixels on any window).
    /// </summary>
    public float referenceScreenHeight;
    /// <summary>World space, with <see cref="referenceScreenHeight"/>: the least it shrinks on a lower window (1: never below its reference size).</summary>
    public float minScreenScale;
    /// <summary>World space: not drawn while an overlay graphic that covers world canvases overlaps it (a name seen through a HUD panel reads as drawn over it).</summary>
    public bool hideUnderOverlays;

    /// <summary>The camera world-space canvases use when they name none; unset, the main camera.</summary>
    public static IWorldToScreen? defaultWorldCamera { get => UiSystem.S.defaultWorldCamera; set => UiSystem.S.defaultWorldCamera = value; }

    internal bool projectedVisible = true;
    internal Vector2 projectedPosition;
    internal float projectedDistance;
    internal readonly List<UiDrawItem> drawList = new();

    /// <summary>The graphics of the last layout pass in draw order (the backend draws these).</summary>
    public IReadOnlyList<UiDrawItem> drawListView => drawList;

    public bool isRootCanvas => rectTransform.parentRect == null || transform.parent?.gameObject.GetComponentInParent<Canvas>() == null;

    public override void OnEnable()
    {
        rectTransform.canvas = this;
        FitRoot();
        UiSystem.Register(this);
    }

    public override void OnDisable()
    {
        UiSystem.Unregister(this);
        if (rectTransform.canvas == this)
            rectTransform.canvas = null;
    }

    /// <summary>An overlay canvas's rectangle is the whole screen, whatever was set on it.</summary>
    internal void FitRoot()
    {
        if (renderMode == RenderMode.WorldSpace)
            return;
        var rt = rectTransform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
    }

    /// <summary>The rectangle the root element is anchored in: the screen, or nothing for world space (its size is its sizeDelta).</summary>
    internal Rect RootParentRect()
    {
        if (renderMode == RenderMode.WorldSpace)
            return default;
        Vector2 size = CanvasSize();
        return new Rect(-size / 2, size);
    }

    /// <summary>Size of the canvas in its own units.</summary>
    public Vector2 CanvasSize()
    {
        if (renderMode == RenderMode.WorldSpace)
            return rectTransform.sizeDelta;
        float s = scaleFactor > 0 ? scaleFactor : 1;
        return UiSystem.screenSize / s;
    }

    /// <summary>Where the canvas's local space lands on the screen.</summary>
    public Matrix3x2 RootMatrix()
    {
        if (renderMode == RenderMode.WorldSpace)
        {
            float k = pixelsPerUnit;
            if (referenceScreenHeight > 0f && UiSystem.screenSize.Y > 0f)
                k *= Math.Max(minScreenScale, UiSystem.screenSize.Y / referenceScreenHeight);
            if (scaleWithDistance && projectedDistance > 0.001f)
                k *= Math.Clamp(referenceDistance / projectedDistance, minDistanceScale, Math.Max(minDistanceScale, maxDistanceScale));
            return Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(projectedPosition);
        }
        float s = scaleFactor > 0 ? scaleFactor : 1;
        return Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(UiSystem.screenSize / 2);
    }

    /// <summary>World space: projects the canvas position; false when it is behind the camera.</summary>
    internal bool UpdateProjection()
    {
        if (renderMode != RenderMode.WorldSpace)
        {
            projectedVisible = true;
            return true;
        }
        var cam = worldCamera ?? defaultWorldCamera ?? CameraWorldToScreen.main;
        if (cam == null || !cam.TryWorldToScreen(transform.position, out var screen))
        {
            projectedVisible = false;
            return false;
        }
        projectedPosition = new Vector2(screen.X, screen.Y);
        projectedDistance = screen.Z;
        projectedVisible = true;
        return true;
    }

    /// <summary>The outermost canvas above (or on) this transform; null outside any canvas.</summary>
    public static Canvas? FindRoot(Transform from)
    {
        Canvas? found = null;
        for (var t = from; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null)
                found = c;
        }
        return found;
    }
}
