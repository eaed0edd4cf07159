/*
 * Checks how named buttons and axes are answered from two sources: values written by on-screen
 * controls, read in mobile mode, and the keys, mouse and wheel of the current frame, read on a
 * desktop. A typical test picks the mode with a static flag, writes a value or feeds keys,
 * advances one frame with the fixture's Frame, and reads back through InputManager. Presses and
 * releases are reported relative to frames, so the order of write, Frame and read is part of what
 * is tested. Some tests also add an InputSettingManager, so that names resolve through key
 * bindings.
 */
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
        // The write lands after this frame has begun, so the button is held at once but its down
        // edge waits for the next frame: written in frame 1, down in frame 2, only held in frame
        // 3.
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
        // The release edge has the same delay of one frame and also lasts a single frame.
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
        // No press comes before this release, so the up edge must come from the write itself and
        // not from a change of a held state.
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
        // The platform flag alone selects the simulated values here. The null row writes nothing
        // and so reads an axis that was never set, while 0.3 reads raw as 1 and -0.2 as -1.
        Application.isMobilePlatform = true;
        if (written is float w)
            InputManager.SetAxis("Mouse X", w);
        Assert.Equal(value, InputManager.GetAxis("Mouse X", false));
        Assert.Equal(raw, InputManager.GetAxis("Mouse X", true));
    }

    [Fact]
    public void UnwrittenNamesReadAsNothingInBothModes()
    {
        // A key is held so that the false answers below cannot be explained by an idle keyboard.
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
    public void BoundOrUnknownNamesThrowNothingAndAnUnknownOneWarnsOnce()
    {
        var keys = new GameObject("Keys");
        // The object stays inactive until the list is assigned, so the component wakes with its
        // bindings already in place.
        keys.SetActive(false);
        keys.AddComponent<InputSettingManager>().settings = [new("ScoreTable", KeyCode.Tab)];
        keys.SetActive(true);
        var warnings = new List<string>();
        int thrown = 0;
        void Warned(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
                warnings.Add(message);
        }
        // First-chance events are raised even for exceptions that are caught, so this also counts
        // an ArgumentException swallowed inside a lookup. They can arrive on any thread of the
        // process, hence the interlocked increment.
        void Thrown(object? s, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
        {
            if (e.Exception is ArgumentException)
                Interlocked.Increment(ref thrown);
        }
        Log.Logged += Warned;
        AppDomain.CurrentDomain.FirstChanceException += Thrown;
        try
        {
            for (int f = 0; f < 3; f++)
            {
                // Tab is held only in the third pass, so the bound name must read false, false,
                // true.
                Frame(f == 2 ? [KeyCode.Tab] : []);
                Assert.Equal(f == 2, InputManager.GetButton("ScoreTable"));
                Assert.False(InputManager.GetButtonDown("Weapon9"));
                Assert.Equal(0f, InputManager.GetAxis("No Such Axis", false));
            }
        }
        finally
        {
            // Both events outlive the test, so the handlers are removed even when an assert fails.
            AppDomain.CurrentDomain.FirstChanceException -= Thrown;
            Log.Logged -= Warned;
        }
        Assert.Equal(0, thrown);
        // Three passes ask for two unknown names, six lookups in all, yet only two warnings are
        // expected: one for each name, and none for the bound ScoreTable.
        Assert.Equal(2, warnings.Count(w => w.Contains("[InputManager]", StringComparison.Ordinal)));
        Assert.Contains(warnings, w => w.Contains("Weapon9", StringComparison.Ordinal));
    }

    [Fact]
    public void DesktopReadsTheDevicesAndNeverTheSimulatedValues()
    {
        // The written value is the opposite of what D gives, so reading the wrong source would
        // show as -1 instead of 1.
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
        // The flag takes effect without a new frame, and the values written at the start have
        // survived the desktop frames in between.
        Assert.Equal(-1f, InputManager.GetAxis("Horizontal", false));
        Assert.True(InputManager.GetButton("Jump"));
    }

    [Fact]
    public void BoundKeysPressTheirButtonAndAReboundKeyReplacesTheOld()
    {
        // Index -1 is the slot of a name's first binding. It is filled before Setup runs, because
        // Setup is what reads it.
        Prefs.SetInt("SETTING_KEY_BIND_Jump_-1", (int)KeyCode.J);
        var m = new GameObject("bindings").AddComponent<InputSettingManager>();
        m.settings = [new("Jump", KeyCode.Space), new("Taunt", KeyCode.T), new("Reload", KeyCode.R)];
        // The list was assigned after the component joined an active object, so Setup is called by
        // hand to load it.
        m.Setup();
        Assert.True(InputManager.HasInputSetting("Jump"));
        Assert.False(InputManager.HasInputSetting("Block"));

        Frame(KeyCode.J);
        Assert.True(InputManager.GetButtonDown("Jump"));
        // J stays down while T is new, so in this one frame Jump is held without a down edge and
        // Taunt has one.
        Frame(KeyCode.J, KeyCode.T);
        Assert.True(InputManager.GetButton("Jump"));
        Assert.False(InputManager.GetButtonDown("Jump"));
        // A name the engine's table lacks still works through its binding.
        Assert.True(InputManager.GetButtonDown("Taunt"));
        Frame();
        Assert.True(InputManager.GetButtonUp("Jump"));
        Assert.True(InputManager.GetButtonUp("Taunt"));
        // Space was Jump's key until J took its place: it jumps no more.
        Frame(KeyCode.Space);
        Assert.False(InputManager.GetButtonDown("Jump"));
        Assert.False(InputManager.GetButton("Jump"));
        Assert.Equal("J", InputSettingManager.KeyLabel("Jump", "Space"));
        // A name left as authored keeps the engine's own keys for it too.
        Frame(KeyCode.R);
        Assert.True(InputManager.GetButtonDown("Reload"));
    }

    [Fact]
    public void WheelDoesNotZoomWhileThePointerIsOverTheInterface()
    {
        var panel = Box(root, 0, 0, 200, 200, "panel");
        panel.gameObject.AddComponent<Image>();
        // The panel covers (0, 0) to (200, 200), so this point is over it and (600, 400) is not.
        // MouseAt runs its own frame, which puts the pointer in place before the wheel turns. Off
        // the panel, one wheel step of 1 reads as 0.1.
        MouseAt(new Vector2(100, 100));
        Frame(new Vector2(0, 1));
        Assert.Equal(0f, InputManager.GetAxis("Mouse ScrollWheel", false));
        MouseAt(new Vector2(600, 400));
        Frame(new Vector2(0, 1));
        Assert.Equal(0.1f, InputManager.GetAxis("Mouse ScrollWheel", false), 5);
    }
}
