namespace Skirmish.Engine;

/// <summary>The window's size in pixels; the backend updates it on every resize. Headless: 1280x720. Each world has its own.</summary>
public static class Screen
{
    internal sealed class State
    {
        public int width = 1280;
        public int height = 720;
        public float dpi = 96f;
        public Action<int, int>? resized;
    }

    private static State S => World.Current.screen;

    public static int width => S.width;
    public static int height => S.height;
    public static float dpi { get => S.dpi; set => S.dpi = value; }

    /// <summary>Raised after the size changed (new width, new height).</summary>
    public static event Action<int, int>? resized
    {
        add => S.resized += value;
        remove => S.resized -= value;
    }

    public static void SetSize(int newWidth, int newHeight)
    {
        var s = S;
        newWidth = Math.Max(1, newWidth);
        newHeight = Math.Max(1, newHeight);
        if (newWidth == s.width && newHeight == s.height)
            return;
        s.width = newWidth;
        s.height = newHeight;
        s.resized?.Invoke(s.width, s.height);
    }
}
