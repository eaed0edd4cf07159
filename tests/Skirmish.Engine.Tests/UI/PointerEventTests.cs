/*
 * Checks which pointer events reach UI elements, and in what order, for a mouse and for several
 * touches. Recorder and JoystickProbe are handlers placed on elements; the event system calls them
 * while the tests feed input, and the tests then compare the log or the summed movement. Mouse
 * input goes through the inherited helpers, while TouchFrame builds a whole input frame and steps
 * the host once. An Image on each element makes it a target for rays.
 */
using Skirmish.Engine.UI;

namespace Skirmish.Engine.Tests.UI;

public class PointerEventTests : UiFixture
{
    private sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Holds events in call order; down, up and drag entries carry the pointer id, which is -1
        /// for the mouse here and the finger id for a touch.
        /// </summary>
        public readonly List<string> log = new();
        public void OnPointerEnter(PointerEventData e) => log.Add("enter");
        public void OnPointerExit(PointerEventData e) => log.Add("exit");
        public void OnPointerDown(PointerEventData e) => log.Add($"down{e.pointerId}");
        public void OnPointerUp(PointerEventData e) => log.Add($"up{e.pointerId}");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
        public void OnBeginDrag(PointerEventData e) => log.Add("begin");
        public void OnDrag(PointerEventData e) => log.Add($"drag{e.pointerId}");
        public void OnEndDrag(PointerEventData e) => log.Add("end");
    }

    [Fact]
    public void ButtonClicksOnlyWhenInteractable()
    {
        var rt = Box(root, 100, 100, 200, 50, "button");
        var img = With<Image>(rt);
        var button = With<Button>(rt);
        // Without a fade the tint reaches its final colour within the single frame that is run
        // before each tint check.
        button.colors.fadeDuration = 0;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var at = new Vector2(150, 120);

        Click(at);
        Assert.Equal(1, clicks);

        button.interactable = false;
        Click(at);
        Assert.Equal(1, clicks);
        Frame();
        Assert.Equal(UiTheme.current.disabledTint, img.tint);

        // The button is switched back on first, so the group on the root is the sole reason the
        // next click is refused.
        button.interactable = true;
        var group = With<CanvasGroup>(root);
        group.interactable = false;
        Click(at);
        Assert.Equal(1, clicks);
        group.interactable = true;

        // Press on the button, release elsewhere: no click.
        Press(at);
        Release(new Vector2(600, 600));
        Assert.Equal(1, clicks);

        // A child label does not steal the click: the event bubbles to the button.
        var label = Box(rt, 0, 0, 200, 50, "label");
        // The label's image lies in front of the button and takes the hit, but it has no click
        // handler of its own.
        With<Image>(label);
        Click(at);
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Steps through highlighted, pressed and normal. A frame runs after each input change, before
    /// the tint is read.
    /// </summary>
    [Fact]
    public void HoverAndPressTintTheTarget()
    {
        var rt = Box(root, 0, 0, 100, 100);
        var img = With<Image>(rt);
        var b = With<Button>(rt);
        b.colors.fadeDuration = 0;
        MoveTo(new Vector2(50, 50));
        Frame();
        Assert.Equal(b.colors.highlightedColor, img.tint);
        Press(new Vector2(50, 50));
        Frame();
        Assert.Equal(b.colors.pressedColor, img.tint);
        Release();
        MoveTo(new Vector2(500, 500));
        Frame();
        Assert.Equal(b.colors.normalColor, img.tint);
    }

    /// <summary>
    /// The 2-pixel move logs nothing, and the move to x = 60 logs both the begin and the first
    /// drag. Once dragging, the element keeps getting drag events after the pointer has left it.
    /// Letting go outside gives up and end but no click.
    /// </summary>
    [Fact]
    public void DragSequenceAndEnterExit()
    {
        var rt = Box(root, 0, 0, 100, 100);
        With<Image>(rt);
        var rec = With<Recorder>(rt);
        MoveTo(new Vector2(10, 10));
        Press(new Vector2(10, 10));
        MoveTo(new Vector2(12, 10));          // under the drag threshold
        MoveTo(new Vector2(60, 10));          // begins the drag
        MoveTo(new Vector2(300, 10));         // leaves the element while dragging
        Release(new Vector2(300, 10));
        Assert.Equal(new[] { "enter", "down-1", "begin", "drag-1", "exit", "drag-1", "up-1", "end" }, rec.log);
    }

    [Fact]
    public void EachTouchIsItsOwnPointer()
    {
        Input.touchSupported = true;
        var left = Box(root, 0, 0, 100, 100, "left");
        With<Image>(left);
        var l = With<Recorder>(left);
        var right = Box(root, 500, 0, 100, 100, "right");
        With<Image>(right);
        var r = With<Recorder>(right);
        // Shares the element with the Recorder, so both handlers see the same finger, and its
        // threshold setting applies to that drag.
        var stick = With<JoystickProbe>(left);

        // Both fingers go down in the same frame. Finger 3 then moves 30 pixels while finger 7
        // rests, and both lift together.
        TouchFrame((3, new Vector2(10, 10), TouchPhase.Began), (7, new Vector2(510, 10), TouchPhase.Began));
        TouchFrame((3, new Vector2(40, 10), TouchPhase.Moved), (7, new Vector2(510, 10), TouchPhase.Stationary));
        TouchFrame((3, new Vector2(40, 10), TouchPhase.Ended), (7, new Vector2(510, 10), TouchPhase.Ended));

        // Lifting over the same element still clicks even after a drag, between up and end. The
        // exit comes last, because a lifted finger no longer hovers.
        Assert.Equal(new[] { "enter", "down3", "begin", "drag3", "up3", "click", "end", "exit" }, l.log);
        // The resting finger gets no begin or drag entry, so the other finger's movement did not
        // leak into it.
        Assert.Equal(new[] { "enter", "down7", "up7", "click", "exit" }, r.log);
        // The sum is 40 - 10 = 30 in x, from finger 3 alone.
        Assert.Equal(new Vector2(30, 0), stick.total);
        Assert.False(events.IsPointerOverGameObject());
    }

    // Joysticks turn the drag threshold off so the first movement already drags.
    private sealed class JoystickProbe : Behaviour, IInitializePotentialDragHandler, IDragHandler
    {
        /// <summary>
        /// Sums the movement of each drag event, so a missed first movement would show as too small
        /// a total.
        /// </summary>
        public Vector2 total;
        public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;
        public void OnDrag(PointerEventData e) => total += e.delta;
    }

    /// <summary>
    /// Sends one frame holding the given touches. The frame must be handed to Input before the host
    /// steps, because the step is what processes it.
    /// </summary>
    private void TouchFrame(params (int id, Vector2 pos, TouchPhase phase)[] touches)
    {
        var f = new InputFrame();
        foreach (var (id, pos, phase) in touches)
            f.touches.Add(new Touch { fingerId = id, position = pos, phase = phase });
        Input.BeginFrame(f);
        host.Step(1 / 60f);
    }
}
