namespace Skirmish.Engine;

/// <summary>The window's size in pixels; the backend updates it on every resize. Headless: 1280x720.</summary>
public static class Screen
{
    public static int width { get; private set; } = 1280;
    public static int height { get; private set; } = 720;
    public static float dpi { get; set; } = 96f;

    /// <summary>Raised after the size changed (new width, new height).</summary>
    public static event Action<int, int>? resized;

    /// <summary>The headless size, the default density and no listeners; with a new world.</summary>
    internal static void Reset()
    {
        width = 1280;
        height = 720;
        dpi = 96f;
        resized = null;
    }

    public static void SetSize(int newWidth, int newHeight)
    {
        newWidth = Math.Max(1, newWidth);
        newHeight = Math.Max(1, newHeight);
        if (newWidth == width && newHeight == height)
            return;
        width = newWidth;
        height = newHeight;
        resized?.Invoke(width, height);
    }
}
