namespace Skirmish.Engine.Raylib;

/// <summary>
/// Something the window backend draws in screen space after the 3D pass of every frame (the UI
/// canvases, debug overlays). Lower <see cref="Order"/> draws first.
/// </summary>
public interface IOverlayRenderer
{
    int Order { get; }
    void DrawOverlay(int screenWidth, int screenHeight);
}

public static class Overlays
{
    private static readonly List<IOverlayRenderer> renderers = new();

    public static IReadOnlyList<IOverlayRenderer> All => renderers;

    public static void Add(IOverlayRenderer renderer)
    {
        if (renderers.Contains(renderer))
            return;
        renderers.Add(renderer);
        renderers.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public static void Remove(IOverlayRenderer renderer) => renderers.Remove(renderer);

    public static void DrawAll(int screenWidth, int screenHeight)
    {
        for (int i = 0; i < renderers.Count; i++)
            renderers[i].DrawOverlay(screenWidth, screenHeight);
    }
}
