using System.Numerics;

namespace Skirmish.Engine.UI;

/// <summary>
/// A camera's projection, as world-space canvases need it. Returns false for points behind the
/// camera. <c>screen</c> is in pixels (origin bottom-left, y up); <c>z</c> is the distance.
/// </summary>
public interface IWorldToScreen
{
    bool TryWorldToScreen(Vector3 world, out Vector3 screen);
}
