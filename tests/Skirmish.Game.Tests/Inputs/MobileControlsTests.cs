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
        Touches(Finger(0, TouchPhase.Began, fire + new Vector2(50, 50)));
        Assert.False(InputManager.GetButton("Fire1"));
        Touches();
        Touches(Finger(0, TouchPhase.Began, fire + new Vector2(30, -30)));
        Assert.True(InputManager.GetButton("Fire1"));
        Touches(Finger(0, TouchPhase.Ended, fire));
        Assert.False(InputManager.GetButton("Fire1"));

        var range = layout.moveStick.movementRange;
        Assert.InRange(range, 60, 110);
        Touches(Finger(1, TouchPhase.Began, new Vector2(250, 250)), Finger(2, TouchPhase.Began, new Vector2(1150, 150)));
        Touches(Finger(1, TouchPhase.Moved, new Vector2(250 + range, 250)), Finger(2, TouchPhase.Moved, new Vector2(1150, 150 - range / 2f)));
        Assert.Equal(1f, InputManager.GetAxis("Horizontal", false), 3);
        Assert.Equal(-0.5f, InputManager.GetAxis("Mouse Y", false), 2);
        Assert.True(InputManager.GetButton("CameraRotate"));
        Assert.Equal(0f, InputManager.GetAxis("Vertical", false));
    }
}
