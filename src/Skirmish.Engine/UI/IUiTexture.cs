namespace Skirmish.Engine.UI;

/// <summary>
/// A picture a UI graphic can show: engine textures and render targets implement it, and the
/// window backend resolves it to a GPU texture when drawing.
/// </summary>
public interface IUiTexture
{
    int width { get; }
    int height { get; }
}
