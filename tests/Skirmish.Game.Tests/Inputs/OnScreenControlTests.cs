/*
 * Tests each on-screen control by itself: the stick, swipe area, pinch area, button and toggles. A
 * test builds its control from Box and Make, feeds fingers or the mouse frame by frame, then
 * checks the control's own state and what it wrote to InputManager. Touches returns after the
 * whole frame has run, so a value that lives only within a frame is caught by AxisProbe during
 * Update. Sticks also share a static collection of the fingers they hold, which keeps the swipe
 * area from following the same finger.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Inputs;

namespace Skirmish.Game.Tests.Inputs;

public class OnScreenControlTests : InputFixture
{
    /// <summary>
    /// This runs after the fixture's constructor and before each test, so phone mode is the default
    /// here and the mouse test has to undo it.
    /// </summary>
    public OnScreenControlTests() => UseTouches();

    /// <summary>Reads an axis during Update, where game code reads it.</summary>
    private sealed class AxisProbe : Behaviour
    {
        public string axis = "";
        public float seen;
        /// <summary>
        /// The value is stored because a stick in swipe mode has put its axis back to zero by the
        /// time the test can read it.
        /// </summary>
        public override void Update() => seen = InputManager.GetAxis(axis, false);
    }

    private static float Axis(string name) => InputManager.GetAxis(name, false);

    /// <summary>A 400×400 stick zone at the bottom-left with a ring and a knob resting at its centre.</summary>
    private MobileMovementJoystick Stick(Action<MobileMovementJoystick>? configure = null)
    {
        var zone = Box(root, 0, 0, 400, 400, "stick");
        // The image is fully transparent but still receives presses. The ring and the knob turn
        // raycastTarget off, so a finger on them reaches the zone beneath.
        zone.gameObject.AddComponent<Image>().color = new Color(1, 1, 1, 0);
        var ring = Box(zone, 100, 100, 200, 200, "ring");
        // Box puts the pivot in the bottom-left corner. Centring it would shift the element, so
        // the position is then set again to the middle of the zone.
        ring.pivot = new Vector2(0.5f, 0.5f);
        ring.anchoredPosition = new Vector2(200, 200);
        ring.gameObject.AddComponent<Image>().raycastTarget = false;
        var knob = Box(zone, 150, 150, 100, 100, "knob");
        knob.pivot = new Vector2(0.5f, 0.5f);
        knob.anchoredPosition = new Vector2(200, 200);
        knob.gameObject.AddComponent<Image>().raycastTarget = false;
        // Make wakes the stick only after this callback, so the knob and ring are assigned before
        // it starts.
        var s = Make<MobileMovementJoystick>(zone, j =>
        {
            j.controllerHandler = knob;
            j.controllerBackground = ring;
            configure?.Invoke(j);
        });
        Frame();
        return s;
    }

    [Theory]
    [InlineData(500f, 200f, 1f, 1f, 0f)]
    [InlineData(200f, 275f, 1f, 0f, 0.5f)]
    [InlineData(230f, 160f, 2f, 0.4f, -0.2666667f)]
    [InlineData(200f, -100f, 2f, 0f, -1f)]
    public void StickClampsToItsRangeAndScalesTheAxes(float toX, float toY, float xScale, float wantX, float wantY)
    {
        // The range is 150 pixels. A drag to (230, 160) is offset by (30, -40): X gives 30 / 150 ×
        // 2 = 0.4 and Y gives -40 / 150 = -0.267, as only X is scaled. Drags of 300 are cut to 150
        // and give 1 or -1.
        var stick = Stick(j => j.axisXScale = xScale);
        var knob = stick.controllerHandler!;
        Touches(Finger(3, TouchPhase.Began, new Vector2(200, 200)));
        Assert.True(stick.IsDragging);
        Assert.Contains(3, MobileMovementJoystick.JoystickTouches);
        Touches(Finger(3, TouchPhase.Moved, new Vector2(toX, toY)));
        Assert.Equal(wantX, Axis("Horizontal"), 4);
        Assert.Equal(wantY, Axis("Vertical"), 4);
        var offset = new Vector2(toX - 200, toY - 200);
        // The expected knob offset is cut to the same length of 150, so a drag to X 500 leaves the
        // knob at 350. The axis scale plays no part in where the knob sits.
        if (offset.Length() > 150)
            offset = Vector2.Normalize(offset) * 150;
        Assert.Equal(200 + offset.X, knob.position.X, 3);
        Assert.Equal(200 + offset.Y, knob.position.Y, 3);

        // Letting go clears the axes within the same frame, frees the finger and returns the knob
        // to its rest.
        Touches(Finger(3, TouchPhase.Ended, new Vector2(toX, toY)));
        Assert.False(stick.IsDragging);
        Assert.Empty(MobileMovementJoystick.JoystickTouches);
        Assert.Equal(0f, Axis("Horizontal"));
        Assert.Equal(0f, Axis("Vertical"));
        Assert.Equal(new Vector3(200, 200, 0), knob.position);
    }

    [Fact]
    public void FloatingKnobStartsUnderTheFingerWithTheRingAroundIt()
    {
        var stick = Stick();
        // The finger lands away from the resting place at (200, 200), so both parts must jump to
        // it. The drag is then measured from that point: 75 up out of 150 gives 0.5, and the ring
        // stays behind.
        Touches(Finger(1, TouchPhase.Began, new Vector2(80, 120)));
        Assert.Equal(new Vector3(80, 120, 0), stick.controllerHandler!.position);
        Assert.Equal(new Vector3(80, 120, 0), stick.controllerBackground!.position);
        Touches(Finger(1, TouchPhase.Moved, new Vector2(80, 195)));
        Assert.Equal(0.5f, Axis("Vertical"), 4);
        Assert.Equal(new Vector3(80, 120, 0), stick.controllerBackground!.position);
    }

    [Fact]
    public void KnobStaysUnderTheFingerOnAScaledCanvas()
    {
        canvas.scaleFactor = 2;
        var stick = Stick();
        // At a scale of 2 the zone spans 800 pixels and its centre is at pixel (400, 400), so the
        // finger lands on the resting knob.
        Touches(Finger(1, TouchPhase.Began, new Vector2(400, 400)));
        Touches(Finger(1, TouchPhase.Moved, new Vector2(500, 400)));
        // The range is in screen pixels; the knob moves 50 canvas units, 100 pixels.
        Assert.Equal(100f / 150f, Axis("Horizontal"), 4);
        Assert.Equal(500f, stick.controllerHandler!.position.X, 3);
    }

    [Fact]
    public void PressesAreIgnoredWhenNotInteractableOrAlreadyHeld()
    {
        var stick = Stick(j => j.interactable = false);
        Touches(Finger(1, TouchPhase.Began, new Vector2(200, 200)));
        Assert.False(stick.IsDragging);
        // The refused finger is lifted before the stick is enabled, so the next Began is a fresh
        // press.
        Touches();
        stick.Interactable = true;
        Touches(Finger(1, TouchPhase.Began, new Vector2(200, 200)));
        // The second finger lands inside the zone while the first still holds the stick. It must
        // neither join the list nor pull the knob to (50, 50).
        Touches(Finger(1, TouchPhase.Stationary, new Vector2(200, 200)), Finger(2, TouchPhase.Began, new Vector2(50, 50)));
        Assert.Equal([1], MobileMovementJoystick.JoystickTouches);
        Assert.Equal(new Vector3(200, 200, 0), stick.controllerHandler!.position);
    }

    [Fact]
    public void StickHoldsItsButtonsAndHidesWhileIdle()
    {
        var stick = Stick(j =>
        {
            j.useButtons = true;
            j.buttonKeyNames = ["CameraRotate", "Fire1"];
            j.hideWhileIdle = true;
        });
        // The test adds no CanvasGroup, so the stick itself has to supply the one it fades.
        var group = stick.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.alpha);
        Touches(Finger(1, TouchPhase.Began, new Vector2(200, 200)));
        Assert.Equal(1f, group.alpha);
        Assert.True(InputManager.GetButton("CameraRotate"));
        Assert.True(InputManager.GetButton("Fire1"));
        Touches(Finger(1, TouchPhase.Ended, new Vector2(200, 200)));
        Assert.False(InputManager.GetButton("Fire1"));
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void SwipeModeWritesTheMovementForThatFrameOnly()
    {
        var stick = Stick(j =>
        {
            j.mode = MobileMovementJoystick.EMode.SwipeArea;
            j.axisXName = "Mouse X";
            j.axisYName = "Mouse Y";
            j.xSensitivity = 0.5f;
        });
        var probe = new GameObject("probe").AddComponent<AxisProbe>();
        probe.axis = "Mouse X";
        Touches(Finger(1, TouchPhase.Began, new Vector2(200, 200)));
        Touches(Finger(1, TouchPhase.Moved, new Vector2(210, 204)));
        // 10 units × 0.5 × 0.02 s × 100.
        Assert.Equal(10f, probe.seen, 4);
        // The same axis reads zero once the frame is over, while the probe saw 10 during Update.
        Assert.Equal(0f, Axis("Mouse X"));
        Touches(Finger(1, TouchPhase.Stationary, new Vector2(210, 204)));
        Assert.Equal(0f, probe.seen);
    }

    private MobileSwipeArea SwipeArea()
    {
        // The area covers the right half of the screen and so does not overlap the stick zone,
        // which ends at X 400.
        var area = Box(root, 640, 0, 640, 720, "swipe");
        area.gameObject.AddComponent<Image>().color = new Color(1, 1, 1, 0);
        return Make<MobileSwipeArea>(area, a => { a.axisXName = "Mouse X"; a.axisYName = "Mouse Y"; });
    }

    [Fact]
    public void SwipeAreaWritesScaledMovementAndTwoFingersEndTheDrag()
    {
        var swipe = SwipeArea();
        Touches(Finger(4, TouchPhase.Began, new Vector2(900, 300)));
        Assert.True(swipe.IsDragging);
        // The finger moves by (5, -10), and each unit counts 0.02 s × 100 = 2, giving 10 and -20.
        Touches(Finger(4, TouchPhase.Moved, new Vector2(905, 290)));
        Assert.Equal(10f, Axis("Mouse X"), 4);
        Assert.Equal(-20f, Axis("Mouse Y"), 4);
        // A finger that rests still drags but must write zero, or the last movement would go on
        // turning the camera.
        Touches(Finger(4, TouchPhase.Stationary, new Vector2(905, 290)));
        Assert.Equal(0f, Axis("Mouse X"));
        // The first finger moves 10 in the very frame the second lands. That movement is dropped,
        // because two fingers end the drag.
        Touches(Finger(4, TouchPhase.Moved, new Vector2(915, 290)), Finger(5, TouchPhase.Began, new Vector2(1000, 500)));
        Assert.False(swipe.IsDragging);
        Assert.Equal(0f, Axis("Mouse X"));
        Assert.Equal(0f, Axis("Mouse Y"));
    }

    [Fact]
    public void FingerHeldByAStickIsIgnoredByTheSwipeArea()
    {
        Stick();
        var swipe = SwipeArea();
        // The finger starts in the stick's zone and crosses into the swipe area. Its last step of
        // 60 happens wholly inside the area and would write 120 if it were picked up there.
        Touches(Finger(2, TouchPhase.Began, new Vector2(300, 300)));
        Touches(Finger(2, TouchPhase.Moved, new Vector2(700, 300)));
        Touches(Finger(2, TouchPhase.Moved, new Vector2(760, 300)));
        Assert.False(swipe.IsDragging);
        Assert.Equal(0f, Axis("Mouse X"));
    }

    [Fact]
    public void SwipeAreaFollowsTheLeftMouseButtonOnADesktop()
    {
        // Phone mode from the constructor is turned off, and the flag below makes InputManager
        // read the controls although this is a desktop.
        Application.isMobilePlatform = false;
        Input.touchSupported = false;
        InputManager.useMobileInputOnNonMobile = true;
        var swipe = SwipeArea();
        MouseAt(new Vector2(800, 300), left: true);
        Assert.True(swipe.IsDragging);
        // The pointer moves 10 to the left with the button held, and 10 × 0.02 × 100 gives -20.
        MouseAt(new Vector2(790, 300), left: true);
        Assert.Equal(-20f, Axis("Mouse X"), 4);
        MouseAt(new Vector2(790, 300));
        Assert.False(swipe.IsDragging);
        Assert.Equal(0f, Axis("Mouse X"));
    }

    [Theory]
    [InlineData(-10f, 40f)]
    [InlineData(20f, -80f)]
    public void PinchWritesTheChangeOfFingerDistance(float eachMovesOut, float want)
    {
        var area = Box(root, 0, 0, 1280, 720, "pinch");
        area.gameObject.AddComponent<Image>().color = new Color(1, 1, 1, 0);
        var pinch = Make<MobilePinchArea>(area);
        // The fingers start 200 apart. With -10 each they end 180 apart and give 20 × 2 = 40; with
        // 20 each they end 240 apart and give -40 × 2 = -80.
        Vector2 a = new(500, 360), b = new(700, 360);
        Touches(Finger(0, TouchPhase.Began, a));
        // The first finger is already down when the second arrives, and the second is what starts
        // the zoom.
        Touches(Finger(0, TouchPhase.Stationary, a), Finger(1, TouchPhase.Began, b));
        Assert.True(pinch.IsZooming);
        var move = new Vector2(eachMovesOut, 0);
        Touches(Finger(0, TouchPhase.Moved, a - move, -move), Finger(1, TouchPhase.Moved, b + move, move));
        // (200 - (200 + 2 × out)) × 0.02 s × 100; together is positive.
        Assert.Equal(want, Axis("Mouse ScrollWheel"), 3);
        // With one finger left there is no distance to measure, so the zoom ends and the wheel
        // goes back to zero.
        Touches(Finger(1, TouchPhase.Moved, b));
        Assert.False(pinch.IsZooming);
        Assert.Equal(0f, Axis("Mouse ScrollWheel"));
    }

    [Fact]
    public void ButtonHoldsItsKeyDimsWhilePressedAndLetsGoWhenHidden()
    {
        var rt = Box(root, 1000, 100, 100, 100, "jump");
        rt.gameObject.AddComponent<Image>();
        var button = Make<MobileInputButton>(rt, b => b.keyName = "Jump");
        int downs = 0;
        button.onPointerDown.Add(() => downs++);
        Frame();
        var group = button.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, group.alpha);

        Touches(Finger(0, TouchPhase.Began, new Vector2(1050, 150)));
        Assert.Equal(1, downs);
        Assert.True(InputManager.GetButton("Jump"));
        Assert.Equal(0.75f, group.alpha);
        // The press was written during the previous frame, so its down edge can be read only in
        // this one.
        Touches(Finger(0, TouchPhase.Stationary, new Vector2(1050, 150)));
        Assert.True(InputManager.GetButtonDown("Jump"));

        Touches(Finger(0, TouchPhase.Ended, new Vector2(1050, 150)));
        Assert.False(InputManager.GetButton("Jump"));
        Assert.Equal(1f, group.alpha);

        Touches(Finger(0, TouchPhase.Began, new Vector2(1050, 150)));
        // The button is hidden with the finger still on it and no Ended is fed, so hiding alone
        // has to release the key.
        rt.gameObject.SetActive(false);
        Assert.False(InputManager.GetButton("Jump"));
    }

    [Fact]
    public void TogglesAnnounceOnlyChangesAndTheAxisToggleHoldsItsValue()
    {
        var rt = Box(root, 1000, 100, 100, 100, "crouch");
        rt.gameObject.AddComponent<Image>();
        var toggle = Make<MobileInputToggle>(rt, t => t.keyName = "Crouch");
        var seen = new List<bool>();
        toggle.onToggle.Add(seen.Add);
        Frame();
        // The toggle starts off, so this assignment changes nothing and must not be announced.
        toggle.IsOn = false;
        Assert.Empty(seen);
        Touches(Finger(0, TouchPhase.Began, new Vector2(1050, 150)));
        // One full tap flips the toggle once, and the key stays held after the finger has gone.
        Touches(Finger(0, TouchPhase.Ended, new Vector2(1050, 150)));
        Assert.Equal([true], seen);
        Assert.True(InputManager.GetButton("Crouch"));
        Assert.Equal(1f, toggle.GetComponent<CanvasGroup>()!.alpha);
        toggle.IsOn = true;
        Assert.Equal([true], seen);
        toggle.IsOn = false;
        Assert.Equal([true, false], seen);
        Assert.False(InputManager.GetButton("Crouch"));

        var art = Box(root, 800, 100, 100, 100, "walk");
        art.gameObject.AddComponent<Image>();
        var axis = Make<MobileInputToggleAxis>(art, t =>
        {
            t.axisName = "Vertical";
            t.axisValueWhileOn = 1;
            t.axisValueWhenOff = 0;
        });
        Frame();
        axis.IsOn = true;
        // Another writer overrides the axis. The toggle must write its value again during the next
        // frame, so 1 is read and not 0.2.
        InputManager.SetAxis("Vertical", 0.2f);
        Frame();
        Assert.Equal(1f, Axis("Vertical"));
        // Switching off writes the off value at once, with no frame in between.
        axis.IsOn = false;
        Assert.Equal(0f, Axis("Vertical"));
    }
}
