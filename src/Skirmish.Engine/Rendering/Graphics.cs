namespace Skirmish.Engine;

/// <summary>Pixels read back from the screen or a render texture, rows bottom-up.</summary>
public readonly record struct PixelBuffer(int width, int height, Color32[] pixels);

/// <summary>
/// What the engine asks of the graphics device. Headless there is none: read-backs give nothing
/// and drawing is skipped. The window backend installs itself at start-up.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>Pixels of a render texture (or the screen for null), rows bottom-up.</summary>
    PixelBuffer? ReadBack(RenderTexture? target);
}

public static class Graphics
{
    public static IGraphicsDevice? device { get => World.Current.settings.graphicsDevice; set => World.Current.settings.graphicsDevice = value; }

    /// <summary>
    /// Set by a window backend to draw the frame's cameras and overlays. The world's draw phase
    /// calls it, so end-of-frame routines read back this frame's pixels, not the last one's.
    /// </summary>
    public static Action? drawFrame { get => World.Current.settings.drawFrame; set => World.Current.settings.drawFrame = value; }

    public static PixelBuffer? ReadBack(RenderTexture? target) => device?.ReadBack(target);
}
