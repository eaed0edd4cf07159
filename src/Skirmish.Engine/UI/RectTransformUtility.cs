using System.Numerics;

namespace Skirmish.Engine.UI;

/// <summary>Screen-point conversions for elements (screen pixels, origin bottom-left).</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The screen point in the element's local space (pivot at the origin). The camera is not
    /// needed for overlay or projected world-space canvases; it is accepted for familiarity.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, IWorldToScreen? cam, out Vector2 localPoint)
    {
        if (Matrix3x2.Invert(rect.GetLocalToScreen(), out var inv))
        {
            localPoint = Vector2.Transform(screenPoint, inv);
            return true;
        }
        localPoint = default;
        return false;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, IWorldToScreen? cam = null)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && rect.rect.Contains(local);

    /// <summary>The screen point of a world position through a camera (false when behind it).</summary>
    public static bool WorldToScreenPoint(IWorldToScreen cam, Vector3 world, out Vector2 screen)
    {
        if (cam.TryWorldToScreen(world, out var s))
        {
            screen = new Vector2(s.X, s.Y);
            return true;
        }
        screen = default;
        return false;
    }
}
