/*
 * Drives the complete set of on-screen controls with fingers and reads the outcome through
 * InputManager, as game code would. Each test builds the layout on the fixture's canvas, and the
 * touch tests switch to phone mode first and run a frame before a finger lands. Finger positions
 * are worked out from the 1280×720 screen and the controls' offsets from its corners, so moving a
 * control in the layout means changing the numbers here.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Inputs;

namespace Skirmish.Game.Tests.Inputs;

public class MobileControlsTests : InputFixture
{
    [Fact]
    public void ControlsShowOnlyInMobileMode()
    {
        Assert.False(MobileControls.Build(root).visible);
        InputManager.useMobileInputOnNonMobile = true;
        // The flag is set before this second build, which is the one expected to be visible.
        var layout = MobileControls.Build(root);
        Assert.True(layout.visible);
        Assert.Equal(["Fire1", "Jump", "Dash", "Reload", "Block"], layout.buttons.Keys);
    }

    [Fact]
    public void TwinSticksMoveAndAimAndRoundButtonsPressOnlyInsideTheirCircle()
    {
        UseTouches();
        var layout = MobileControls.Build(root);
        Frame();
        // Fire sits 420 left of and 120 above the bottom-right corner, 112 across.
        var fire = new Vector2(1280 - 420, 120);
        // The button's radius is 56. An offset of (50, 50) lies within its square but about 70.7
        // from the centre, so it misses; (30, -30) is about 42.4 away and hits.
        Touches(Finger(0, TouchPhase.Began, fire + new Vector2(50, 50)));
        Assert.False(InputManager.GetButton("Fire1"));
        // A frame without touches takes the finger away, so the next Began with the same id is a
        // new press.
        Touches();
        Touches(Finger(0, TouchPhase.Began, fire + new Vector2(30, -30)));
        Assert.True(InputManager.GetButton("Fire1"));
        Touches(Finger(0, TouchPhase.Ended, fire));
        Assert.False(InputManager.GetButton("Fire1"));

        // The range is read from the layout and used for the drags below, so the expected axis
        // values hold for any range within these bounds.
        var range = layout.moveStick.movementRange;
        Assert.InRange(range, 60, 110);
        Touches(Finger(1, TouchPhase.Began, new Vector2(250, 250)), Finger(2, TouchPhase.Began, new Vector2(1150, 150)));
        // The left finger moves one full range to the right, giving Horizontal 1 and Vertical 0.
        // The right one moves half a range down, giving Mouse Y -0.5, and its stick holds
        // CameraRotate meanwhile.
        Touches(Finger(1, TouchPhase.Moved, new Vector2(250 + range, 250)), Finger(2, TouchPhase.Moved, new Vector2(1150, 150 - range / 2f)));
        Assert.Equal(1f, InputManager.GetAxis("Horizontal", false), 3);
        Assert.Equal(-0.5f, InputManager.GetAxis("Mouse Y", false), 2);
        Assert.True(InputManager.GetButton("CameraRotate"));
        Assert.Equal(0f, InputManager.GetAxis("Vertical", false));
    }

    [Fact]
    public void TogglesStayOnUntilTappedAgainAndTheMiddleAreaTurnsTheCameraAndPinchesToZoom()
    {
        UseTouches();
        var layout = MobileControls.Build(root);
        Frame();
        // The toggles sit 180 below the top right corner: SCORES 430 in from the edge, RUN 500.
        var scores = new Vector2(1280 - 430, 720 - 180);
        var run = new Vector2(1280 - 500, 720 - 180);
        Touches(Finger(0, TouchPhase.Began, scores));
        Touches(Finger(0, TouchPhase.Ended, scores));
        Touches();
        Assert.True(InputManager.GetButton("ScoreTable"));
        Touches(Finger(0, TouchPhase.Began, run));
        Touches(Finger(0, TouchPhase.Ended, run));
        Touches();
        // RUN works by holding the Vertical axis at 1 after the finger has gone. Tapping SCORES
        // off below must leave it there.
        Assert.Equal(1f, InputManager.GetAxis("Vertical", false));
        Touches(Finger(0, TouchPhase.Began, scores));
        Touches(Finger(0, TouchPhase.Ended, scores));
        Touches();
        Assert.False(InputManager.GetButton("ScoreTable"));
        Assert.Equal(1f, InputManager.GetAxis("Vertical", false));

        // One finger in the middle: it turns the camera (and holds its own button, not the aim stick's).
        var middle = new Vector2(670, 350);
        Touches(Finger(1, TouchPhase.Began, middle));
        Touches(Finger(1, TouchPhase.Moved, middle + new Vector2(40, 0), new Vector2(40, 0)));
        Assert.True(InputManager.GetAxis("Mouse X", false) > 0f);
        Assert.True(InputManager.GetButton(MobileControls.CameraSwipeButton));
        Assert.False(InputManager.GetButton("CameraRotate"));
        Touches(Finger(1, TouchPhase.Ended, middle + new Vector2(40, 0)));
        Touches();
        Assert.False(InputManager.GetButton(MobileControls.CameraSwipeButton));
        Assert.Equal(0f, InputManager.GetAxis("Mouse X", false));

        // Two fingers there pinch: moving apart zooms in (a negative wheel).
        Touches(Finger(2, TouchPhase.Began, middle + new Vector2(0, -60)), Finger(3, TouchPhase.Began, middle + new Vector2(0, 60)));
        // The gap between the fingers grows from 120 to 180.
        Touches(Finger(2, TouchPhase.Moved, middle + new Vector2(0, -90), new Vector2(0, -30)), Finger(3, TouchPhase.Moved, middle + new Vector2(0, 90), new Vector2(0, 30)));
        Assert.True(InputManager.GetAxis("Mouse ScrollWheel", false) < 0f);

        // From above the area only zooms: a swipe there would aim like the aim stick.
        MobileControls.SwipeTurnsCamera = false;
        try
        {
            // The two pinching fingers are lifted first, so the next one starts a swipe of its
            // own.
            Touches();
            Touches(Finger(4, TouchPhase.Began, middle));
            Touches(Finger(4, TouchPhase.Moved, middle + new Vector2(40, 0), new Vector2(40, 0)));
            Assert.False(InputManager.GetButton(MobileControls.CameraSwipeButton));
            Assert.Equal(0f, InputManager.GetAxis("Mouse X", false));
        }
        finally
        {
            // The flag is static, so it is set back even when an assert above fails.
            MobileControls.SwipeTurnsCamera = true;
        }
    }

    [Fact]
    public void EveryControlHasALayoutRecordTheEditorMoves()
    {
        // No mobile mode is set here, so controls must get their records even in a layout that is
        // not shown.
        var layout = MobileControls.Build(root);
        var records = MobileControlsLayout.Attach(layout);
        // The names are compared in order, so adding, removing or reordering a control fails here.
        Assert.Equal(["MoveStick", "AimStick", "Fire1", "Jump", "Dash", "Reload", "Block", "ScoresToggle", "RunToggle", "TouchArea"], records.Keys);
        // Each save key is the shared prefix followed by the record's own name, which keeps the
        // stored places apart.
        Assert.All(records, r => Assert.Equal(MobileControlsLayout.KeyPrefix + r.Key, r.Value.saveKey));
    }
}
