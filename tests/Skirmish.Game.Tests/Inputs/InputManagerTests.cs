using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Inputs;

namespace Skirmish.Game.Tests.Inputs;

public class InputManagerTests : InputFixture
{
    [Fact]
    public void SimulatedPressIsDownOnlyInTheFrameAfterTheFirstWrite()
    {
        InputManager.useMobileInputOnNonMobile = true;
        Frame();
        InputManager.SetButtonDown("Jump");
        Assert.True(InputManager.GetButton("Jump"));
        Assert.False(InputManager.GetButtonDown("Jump"));
        Frame();
        // A second write while held keeps the first press frame.
        InputManager.SetButtonDown("Jump");
        Assert.True(InputManager.GetButtonDown("Jump"));
        Frame();
        Assert.False(InputManager.GetButtonDown("Jump"));
        InputManager.SetButtonUp("Jump");
        Assert.False(InputManager.GetButtonUp("Jump"));
        Frame();
        Assert.True(InputManager.GetButtonUp("Jump"));
        Assert.False(InputManager.GetButton("Jump"));
        Frame();
        Assert.False(InputManager.GetButtonUp("Jump"));
    }

    [Fact]
    public void ReleaseOfANeverPressedButtonIsStillReportedOnce()
    {
        InputManager.useMobileInputOnNonMobile = true;
        Frame();
        Assert.False(InputManager.GetButtonUp("Dash"));
        InputManager.SetButtonUp("Dash");
        Frame();
        Assert.True(InputManager.GetButtonUp("Dash"));
        Assert.False(InputManager.GetButtonDown("Dash"));
    }

    [Theory]
    [InlineData(null, 0f, 0f)]
    [InlineData(0.3f, 0.3f, 1f)]
    [InlineData(-0.2f, -0.2f, -1f)]
    [InlineData(0f, 0f, 0f)]
    public void SimulatedAxisAndItsRawSign(float? written, float value, float raw)
    {
        Application.isMobilePlatform = true;
        if (written is float w)
            InputManager.SetAxis("Mouse X", w);
        Assert.Equal(value, InputManager.GetAxis("Mouse X", false));
        Assert.Equal(raw, InputManager.GetAxis("Mouse X", true));
    }

    [Fact]
    public void UnwrittenNamesReadAsNothingInBothModes()
    {
        Frame(KeyCode.Space);
        foreach (bool mobile in new[] { true, false })
        {
            InputManager.useMobileInputOnNonMobile = mobile;
            Assert.Equal(0f, InputManager.GetAxis("No Such Axis", false));
            Assert.False(InputManager.GetButton("No Such Button"));
            Assert.False(InputManager.GetButtonDown("No Such Button"));
            Assert.False(InputManager.GetButtonUp("No Such Button"));
        }
    }

    [Fact]
    public void DesktopReadsTheDevicesAndNeverTheSimulatedValues()
    {
        InputManager.SetAxis("Horizontal", -1);
        InputManager.SetButtonDown("Jump");
        Frame(KeyCode.D, KeyCode.Space);
        Assert.Equal(1f, InputManager.GetAxis("Horizontal", true));
        Assert.True(InputManager.GetButtonDown("Jump"));
        Frame(KeyCode.D);
        Assert.False(InputManager.GetButton("Jump"));
        Assert.True(InputManager.GetButtonUp("Jump"));

        // The same values written by controls are read in mobile mode.
        InputManager.useMobileInputOnNonMobile = true;
        Assert.Equal(-1f, InputManager.GetAxis("Horizontal", false));
        Assert.True(InputManager.GetButton("Jump"));
    }

    [Fact]
    public void BoundKeysPressTheirButtonBesideTheEngineDefault()
    {
        Prefs.SetInt("SETTING_KEY_BIND_Jump_-1", (int)KeyCode.J);
        var m = new GameObject("bindings").AddComponent<InputSettingManager>();
        m.settings = [new("Jump", KeyCode.Space), new("Taunt", KeyCode.T)];
        m.Setup();
        Assert.True(InputManager.HasInputSetting("Jump"));
        Assert.False(InputManager.HasInputSetting("Reload"));

        Frame(KeyCode.J);
        Assert.True(InputManager.GetButtonDown("Jump"));
        Frame(KeyCode.J, KeyCode.T);
        Assert.True(InputManager.GetButton("Jump"));
        Assert.False(InputManager.GetButtonDown("Jump"));
        // A name the engine's table lacks still works through its binding.
        Assert.True(InputManager.GetButtonDown("Taunt"));
        Frame();
        Assert.True(InputManager.GetButtonUp("Jump"));
        Assert.True(InputManager.GetButtonUp("Taunt"));
        Frame(KeyCode.Space);
        Assert.True(InputManager.GetButtonDown("Jump"));
    }

    [Fact]
    public void WheelDoesNotZoomWhileThePointerIsOverTheInterface()
    {
        var panel = Box(root, 0, 0, 200, 200, "panel");
        panel.gameObject.AddComponent<Image>();
        MouseAt(new Vector2(100, 100));
        Frame(new Vector2(0, 1));
        Assert.Equal(0f, InputManager.GetAxis("Mouse ScrollWheel", false));
        MouseAt(new Vector2(600, 400));
        Frame(new Vector2(0, 1));
        Assert.Equal(0.1f, InputManager.GetAxis("Mouse ScrollWheel", false), 5);
    }
}
