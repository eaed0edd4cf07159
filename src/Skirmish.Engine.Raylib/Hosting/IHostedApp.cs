namespace Skirmish.Engine.Raylib;

/// <summary>What the window host drives each frame: the engine loop and the cameras to draw.</summary>
public interface IHostedApp
{
    /// <summary>One frame of simulation; <paramref name="unscaledDeltaTime"/> is real seconds.</summary>
    void Tick(float unscaledDeltaTime);

    /// <summary>What to draw this frame, in camera order.</summary>
    IReadOnlyList<CameraRenderData> GatherCameras();

    /// <summary>The window gained (true) or lost (false) the keyboard focus.</summary>
    void OnFocus(bool focused);

    /// <summary>The window was minimised (true) or restored (false).</summary>
    void OnPause(bool paused);

    /// <summary>Called once after the window closed or the run ended.</summary>
    void OnQuit();
}
