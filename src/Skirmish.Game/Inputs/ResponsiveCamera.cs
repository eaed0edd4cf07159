using Skirmish.Engine;

namespace Skirmish.Game.Inputs;

/// <summary>Fits a fixed aspect ratio into the screen with bands above and below, or left and right.</summary>
public class ResponsiveCamera : Behaviour
{
    public float targetWidth = 1920f;
    public float targetHeight = 1080f;

    private Camera? cam;

    /// <summary>Turned off, the camera fills the screen again.</summary>
    public override void OnDisable()
    {
        cam ??= GetComponent<Camera>();
        if (cam != null)
            cam.rect = new Rect(0, 0, 1, 1);
    }

    public override void LateUpdate()
    {
        cam ??= GetComponent<Camera>();
        if (cam == null || Screen.height <= 0 || targetHeight <= 0 || targetWidth <= 0)
            return;
        cam.rect = Viewport(Screen.width, Screen.height, targetWidth, targetHeight);
    }

    /// <summary>The camera rectangle (fractions of the screen) that shows <paramref name="targetWidth"/>:<paramref name="targetHeight"/>.</summary>
    public static Rect Viewport(float screenWidth, float screenHeight, float targetWidth, float targetHeight)
    {
        float scale = screenWidth / screenHeight / (targetWidth / targetHeight);
        if (scale < 1)
            return new Rect(0, (1 - scale) / 2, 1, scale);
        float w = 1 / scale;
        return new Rect((1 - w) / 2, 0, w, 1);
    }
}
