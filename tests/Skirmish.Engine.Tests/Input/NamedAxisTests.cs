/*
 * Feeds the static Input class hand-made frames and checks what named axes and buttons report.
 * Each call of Frame hands over one input snapshot and steps the host by 0.1 s, so a row of calls
 * forms a key history: a key passed twice in a row is held, and an empty call releases everything.
 * The constructor resets Input and its axis table, because both outlive a single test.
 */
namespace Skirmish.Engine.Tests.Inputs;

public class NamedAxisTests
{
    private readonly HeadlessHost host = new();

    public NamedAxisTests()
    {
        Input.Reset();
        // Null brings back the default table, which UnknownNamesThrowAndAReplacedTableIsUsed swaps
        // for a table with one entry.
        Input.SetAxes(null);
    }

    private void Frame(Vector2 mouse = default, Vector2 wheel = default, params KeyCode[] keys)
    {
        var f = new InputFrame { mousePosition = mouse, mouseScrollDelta = wheel };
        f.held.UnionWith(keys);
        // The snapshot holds the keys that are down, not key events, and goes in before the step
        // so that the frame runs with it in place.
        Input.BeginFrame(f);
        host.Step(0.1f);
    }

    [Theory]
    [InlineData("Horizontal", KeyCode.D, 1f)]
    [InlineData("Horizontal", KeyCode.LeftArrow, -1f)]
    [InlineData("Vertical", KeyCode.W, 1f)]
    [InlineData("Vertical", KeyCode.DownArrow, -1f)]
    public void MovementKeysGiveTheRawSignAtOnceAndEaseTheSmoothedValue(string axis, KeyCode key, float sign)
    {
        Frame(keys: key);
        Assert.Equal(sign, Input.GetAxisRaw(axis));
        // Speed 6 per second over a 0.1 s frame.
        Assert.Equal(0.6f * sign, Input.GetAxis(axis), 4);
        // A second 0.6 would make 1.2, so the value stops at 1. The release frame then takes 0.6
        // off again and leaves 0.4.
        Frame(keys: key);
        Assert.Equal(1f * sign, Input.GetAxis(axis), 4);
        Frame();
        Assert.Equal(0f, Input.GetAxisRaw(axis));
        Assert.Equal(0.4f * sign, Input.GetAxis(axis), 4);
    }

    [Fact]
    public void OppositeKeyStartsFromZeroAndBothKeysCancel()
    {
        Frame(keys: KeyCode.D);
        Frame(keys: KeyCode.D);
        // The value stands at 1 by now. The opposite key first drops it to 0 and then moves it by
        // 0.6, giving -0.6; plain easing from 1 would give 0.4.
        Frame(keys: KeyCode.A);
        Assert.Equal(-0.6f, Input.GetAxis("Horizontal"), 4);
        Frame(keys: [KeyCode.A, KeyCode.D]);
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void MouseAxesFollowMovementAndTheWheel()
    {
        Frame(mouse: new Vector2(100, 100));
        // The pointer moves by (30, -20) and the axes read 3 and -2, a factor of 0.1; the wheel's
        // 2 becomes 0.2 in the same way.
        Frame(mouse: new Vector2(130, 80), wheel: new Vector2(0, 2));
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-2f, Input.GetAxisRaw("Mouse Y"), 4);
        Assert.Equal(0.2f, Input.GetAxis("Mouse ScrollWheel"), 4);
        // An unchanged position means no movement: these axes fall to 0 at once, without the
        // easing that keys get.
        Frame(mouse: new Vector2(130, 80));
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Equal(0f, Input.GetAxis("Mouse ScrollWheel"));
    }

    [Theory]
    [InlineData("Fire1", KeyCode.Mouse0)]
    [InlineData("Fire1", KeyCode.LeftControl)]
    [InlineData("Block", KeyCode.Mouse1)]
    [InlineData("Jump", KeyCode.Space)]
    [InlineData("Reload", KeyCode.R)]
    [InlineData("Dash", KeyCode.LeftShift)]
    [InlineData("Dash", KeyCode.RightShift)]
    public void ButtonsGoDownHoldAndGoUp(string button, KeyCode key)
    {
        Frame(keys: key);
        Assert.True(Input.GetButtonDown(button));
        Assert.True(Input.GetButton(button));
        Frame(keys: key);
        Assert.False(Input.GetButtonDown(button));
        Assert.True(Input.GetButton(button));
        Frame();
        Assert.True(Input.GetButtonUp(button));
        Assert.False(Input.GetButton(button));
        Frame();
        Assert.False(Input.GetButtonUp(button));
    }

    [Fact]
    public void UnknownNamesThrowAndAReplacedTableIsUsed()
    {
        Assert.Throws<ArgumentException>(() => Input.GetAxis("Nope"));
        Assert.Throws<ArgumentException>(() => Input.GetButtonDown("Nope"));
        // The new table replaces the old one as a whole, so "Nope" becomes valid and "Jump" is
        // gone until null restores the defaults.
        Input.SetAxes([InputAxis.Keys("Nope", KeyCode.N)]);
        Frame(keys: KeyCode.N);
        Assert.True(Input.GetButtonDown("Nope"));
        Assert.False(Input.HasAxis("Jump"));
        Input.SetAxes(null);
        Assert.True(Input.HasAxis("Jump"));
    }
}
