/*
 * Feeds six scripted mouse frames to one MouseTouchEmulator and checks the touch that each yields,
 * which depends on the frames before it.
 */
namespace Skirmish.Engine.Tests.Rendering;

public class MouseTouchEmulatorTests
{
    [Fact]
    public void LeftButtonBecomesOneFingerWithPhases()
    {
        var e = new MouseTouchEmulator();
        var seen = new List<(TouchPhase phase, Vector2 delta)?>();
        (bool down, Vector2 at)[] frames = [(false, new(1, 1)), (true, new(10, 10)), (true, new(10, 10)), (true, new(14, 7)), (false, new(15, 7)), (false, new(15, 7))];
        foreach (var (down, at) in frames)
        {
            var touches = new List<Touch>();
            e.Update(down, at, touches);
            // Null stands for a frame without touches. Deltas run from the previous frame's
            // position: (10, 10) to (14, 7) gives (4, -3), and the release frame still reports its
            // own (1, 0).
            seen.Add(touches.Count == 0 ? null : (touches[0].phase, touches[0].deltaPosition));
            Assert.All(touches, t => Assert.Equal(0, t.fingerId));
        }
        Assert.Equal(
        [
            null,
            (TouchPhase.Began, Vector2.Zero),
            (TouchPhase.Stationary, Vector2.Zero),
            (TouchPhase.Moved, new Vector2(4, -3)),
            (TouchPhase.Ended, new Vector2(1, 0)),
            null,
        ], seen);
    }
}
