using System.Collections;
using Skirmish.Engine;

namespace Skirmish.Game.Screens;

/// <summary>
/// A camera looking down on the whole map. It draws once into a 512 × 512 target when the map
/// starts; the picture is copied out at the end of that frame and the camera is switched off.
/// </summary>
public class BRMiniMapCamera : Behaviour
{
    public const int TextureSize = 512;

    public static BRMiniMapCamera? Singleton { get => Singletons.Current<BRMiniMapCamera>(); private set => Singletons.Set<BRMiniMapCamera>(value); }

    public Camera? tempCamera;
    public Texture2D? mapTexture;

    public Camera? TempCamera => tempCamera;

    public override void Awake()
    {
        Singleton = this;
        tempCamera ??= GetComponent<Camera>();
        if (tempCamera != null)
            tempCamera.targetTexture = new RenderTexture(TextureSize, TextureSize, 16) { name = "Minimap" };
    }

    public override void Start() => StartCoroutine(CaptureMap());

    public override void OnDestroy()
    {
        if (Singleton == this)
            Singleton = null;
    }

    private IEnumerator CaptureMap()
    {
        yield return new WaitForEndOfFrame();
        if (tempCamera?.targetTexture is { } target)
            mapTexture = RenderTextureToTexture2D(target);
        if (tempCamera != null)
            tempCamera.enabled = false;
    }

    /// <summary>A readable copy of a render target; the previously active target is restored.</summary>
    public static Texture2D RenderTextureToTexture2D(RenderTexture fromTexture)
    {
        var picture = new Texture2D(fromTexture.width, fromTexture.height) { name = "Minimap picture" };
        var previous = RenderTexture.active;
        RenderTexture.active = fromTexture;
        picture.ReadPixels(new Rect(0, 0, fromTexture.width, fromTexture.height), 0, 0);
        picture.Apply();
        RenderTexture.active = previous;
        return picture;
    }
}
