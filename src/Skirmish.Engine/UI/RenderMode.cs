namespace Skirmish.Engine.UI;

/// <summary>
/// Overlay canvases cover the screen. World-space canvases follow a point in the world: their
/// pivot is drawn where the camera projects the canvas object's position, facing the viewer.
/// </summary>
public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }
