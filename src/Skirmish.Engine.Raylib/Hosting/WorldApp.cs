namespace Skirmish.Engine.Raylib;

/// <summary>Drives the engine's current world from the window: one world frame per window frame.</summary>
public sealed class WorldApp : IHostedApp
{
    private readonly Action? onFirstFrame;
    private bool started;

    /// <param name="onFirstFrame">Builds the scene once the window and its devices exist.</param>
    public WorldApp(Action? onFirstFrame = null) => this.onFirstFrame = onFirstFrame;

    public void Tick(float unscaledDeltaTime)
    {
        if (!started)
        {
            started = true;
            SystemInfo.graphicsDeviceType = GraphicsDeviceType.OpenGLCore;
            onFirstFrame?.Invoke();
        }
        // The render system's draw phase is where the host draws the frame.
        _ = RenderSystem.Current;
        World.Current.Tick(unscaledDeltaTime);
    }

    public IReadOnlyList<CameraRenderData> GatherCameras() => RenderSystem.Current.Gather(Screen.width, Screen.height);

    /// <remarks>The engine turns focus loss into a pause unless the app runs in the background.</remarks>
    public void OnFocus(bool focused) => Application.NotifyFocus(focused);

    public void OnPause(bool paused) => Application.NotifyPause(paused || (!Application.runInBackground && !Application.isFocused));

    public void OnQuit()
    {
        if (!Application.isQuitting)
            Application.Quit();
    }
}
