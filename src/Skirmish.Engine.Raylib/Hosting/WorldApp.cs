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
        World.Current.Tick(unscaledDeltaTime);
    }

    public IReadOnlyList<CameraRenderData> GatherCameras() => RenderSystem.Current.Gather(Screen.width, Screen.height);

    public void OnPause(bool paused)
    {
        Application.NotifyFocus(!paused);
        Application.NotifyPause(paused);
    }

    public void OnQuit()
    {
        if (!Application.isQuitting)
            Application.Quit();
    }
}
