namespace Skirmish.Engine;

/// <summary>
/// An off-screen target a camera draws into (<see cref="Camera.targetTexture"/>). The backend
/// owns the GPU side; <see cref="Texture2D.ReadPixels"/> copies it back while it is
/// <see cref="active"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    private readonly int w, h;

    public RenderTexture(int width, int height, int depth = 16)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size {width}x{height} must be positive.");
        w = width;
        h = height;
        this.depth = depth;
        wrapMode = TextureWrapMode.Clamp;
    }

    public override int width => w;
    public override int height => h;
    public int depth { get; }
    public bool released { get; private set; }

    /// <summary>Where pixel reads come from; null means the screen.</summary>
    public static RenderTexture? active { get => World.Current.settings.activeRenderTexture; set => World.Current.settings.activeRenderTexture = value; }

    /// <summary>Frees the GPU side; the backend creates it again if the texture is used later.</summary>
    public void Release()
    {
        released = true;
        version++;
    }

    internal void MarkUsed() => released = false;
}
