using System.Numerics;

namespace Skirmish.Engine;

/// <summary>
/// Turns the left mouse button into one finger (id 0) so touch controls can be used and tested
/// on a desktop: press → Began, drag → Moved, hold still → Stationary, release → Ended (reported
/// for one frame), then no touch.
/// </summary>
public sealed class MouseTouchEmulator
{
    private bool wasDown;
    private Vector2 last;

    public void Update(bool buttonDown, Vector2 position, List<Touch> touches)
    {
        if (buttonDown)
        {
            var phase = !wasDown ? TouchPhase.Began : position != last ? TouchPhase.Moved : TouchPhase.Stationary;
            touches.Add(new Touch { fingerId = 0, position = position, deltaPosition = wasDown ? position - last : Vector2.Zero, phase = phase });
        }
        else if (wasDown)
        {
            touches.Add(new Touch { fingerId = 0, position = position, deltaPosition = position - last, phase = TouchPhase.Ended });
        }
        wasDown = buttonDown;
        last = position;
    }
}
