/*
 * Checks that a wheel turn, click, drag or touch goes either to the UI or to the world, not to
 * both. The constructor lays out a scrolling list, two elements that let rays through, and a
 * WorldControl outside the canvas. Each simulated frame steps the host, which runs the event
 * system and WorldControl.Update; the latter counts input only when EventSystem.IsPointerOverUI is
 * false. Tests compare its zoom and clicks with the movement of the list's content.
 */
using Skirmish.Engine.UI;

namespace Skirmish.Engine.Tests.UI;

/// <summary>Pointer input the UI takes does not also reach world controls that ask <see cref="EventSystem.IsPointerOverUI"/>.</summary>
public class PointerOverUiTests : UiFixture
{
    /// <summary>Stands in for a world control: the wheel zooms, a click picks something in the scene.</summary>
    private sealed class WorldControl : Behaviour
    {
        public float zoom;
        public int clicks;

        public override void Update()
        {
            // This check comes before both reads, so a frame taken by the UI changes neither the
            // zoom nor the click count.
            if (EventSystem.IsPointerOverUI)
                return;
            zoom += Input.mouseScrollDelta.Y;
            if (Input.GetMouseButtonDown(0))
                clicks++;
        }
    }

    private readonly WorldControl world;
    private readonly RectTransform content;

    /// <summary>
    /// Each point lies well inside its area: the list spans x 100 to 400 and y 100 to 300, the
    /// picture 500 to 700 by 100 to 200, and the open panel 500 to 700 by 400 to 500. OverNothing
    /// is outside all three.
    /// </summary>
    private static readonly Vector2 OverList = new(200, 250), OverNothing = new(900, 500),
        OverNonTarget = new(600, 150), OverOpenGroup = new(600, 450);

    public PointerOverUiTests()
    {
        // A 300 × 200 list of rows, a picture that is not a raycast target, and a panel whose group lets rays through.
        var view = Box(root, 100, 100, 300, 200, "list");
        With<Image>(view);
        With<RectMask2D>(view);
        content = Box(view, 0, 0, 0, 0, "content");
        // Stretches the content across the list's width and hangs it from the top edge, so its
        // height grows downwards.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        With<VerticalLayoutGroup>(content).childForceExpandHeight = false;
        // Ten rows of 50 make the content 500 high in a view of 200, which leaves 300 to scroll;
        // without that excess the wheel would have nothing to move.
        With<ContentSizeFitter>(content).verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 10; i++)
        {
            var row = Box(content, 0, 0, 10, 10, $"row{i}");
            With<LayoutElement>(row).preferredHeight = 50;
            With<Image>(row);
            With<Button>(row);
        }
        var scroll = With<ScrollRect>(view);
        scroll.content = content;
        scroll.horizontal = false;
        // Without inertia the content does not coast on after input, so a change in its position
        // comes from the wheel or the drag.
        scroll.inertia = false;

        With<Image>(Box(root, 500, 100, 200, 100, "picture")).raycastTarget = false;
        var open = Box(root, 500, 400, 200, 100, "open");
        With<Image>(open);
        With<CanvasGroup>(open).blocksRaycasts = false;

        world = new GameObject("world control").AddComponent<WorldControl>();
        // Sizes the rows and the content before the first input, since scrolling depends on their
        // heights.
        UiSystem.LayoutAll();
    }

    /// <summary>
    /// Sends one frame with the wheel turned by y. Pass held while a drag is going on: a frame
    /// without Mouse0 in its held keys would count as letting go.
    /// </summary>
    private void Wheel(Vector2 at, float y, bool held = false)
    {
        var f = new InputFrame { mousePosition = at, mouseScrollDelta = new Vector2(0, y) };
        if (held)
            f.held.Add(KeyCode.Mouse0);
        Input.BeginFrame(f);
        host.Step(1 / 60f);
    }

    /// <summary>
    /// Pairs each place with whether the UI takes the pointer there. The names are also the keys
    /// that At looks up, so the two must be changed together.
    /// </summary>
    public static TheoryData<string, bool> Places => new()
    {
        { "list", true },
        { "nothing", false },
        { "picture that is not a raycast target", false },
        { "panel whose group lets rays through", false },
    };

    private static Vector2 At(string place) => place switch
    {
        "list" => OverList,
        "nothing" => OverNothing,
        "picture that is not a raycast target" => OverNonTarget,
        _ => OverOpenGroup,
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_wheel_scrolls_the_list_or_zooms_the_world_never_both(string place, bool uiTakes)
    {
        // The pointer is moved there in a frame of its own and the position is read afterwards, so
        // the comparison covers the wheel frame alone.
        var at = At(place);
        MoveTo(at);
        float before = content.anchoredPosition.Y;
        Wheel(at, -2);

        Assert.Equal(uiTakes, EventSystem.IsPointerOverUI);
        Assert.Equal(uiTakes ? 0f : -2f, world.zoom);
        Assert.Equal(uiTakes, content.anchoredPosition.Y != before);
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void A_click_reaches_the_world_only_off_the_ui(string place, bool uiTakes)
    {
        Click(At(place));
        Assert.Equal(uiTakes ? 0 : 1, world.clicks);
    }

    /// <summary>
    /// Pressing on the list and moving 50 pixels starts a drag, which holds the pointer even over
    /// empty space. The wheel turn made meanwhile must be lost to the world.
    /// </summary>
    [Fact]
    public void A_drag_that_began_on_the_list_keeps_the_pointer_until_it_is_let_go()
    {
        Press(OverList);
        MoveTo(new Vector2(200, 300));
        MoveTo(OverNothing); // dragged off the list, still held
        Assert.True(EventSystem.IsPointerOverUI);
        Wheel(OverNothing, 1, held: true);
        Release(OverNothing); // let go over the world: still the UI's on that frame
        Assert.True(EventSystem.IsPointerOverUI);
        Assert.Equal(0, world.clicks);
        Assert.Equal(0f, world.zoom);

        // The first frame after the release belongs to the world again. A zoom of 1 rather than 2
        // confirms that the earlier turn was not stored up.
        Wheel(OverNothing, 1);
        Assert.False(EventSystem.IsPointerOverUI);
        Assert.Equal(1f, world.zoom);
    }

    [Fact]
    public void A_finger_on_the_list_is_taken_and_without_an_event_system_nothing_is()
    {
        events.useTouches = true;
        // With no mouse present, the finger is the one pointer that can make the answer true.
        var f = new InputFrame { mousePresent = false };
        f.touches.Add(new Touch { fingerId = 3, position = OverList, phase = TouchPhase.Began });
        Input.BeginFrame(f);
        host.Step(1 / 60f);
        Assert.True(EventSystem.IsPointerOverUI);

        // The finger is still on the list and no frame is run, so the answer changes at once when
        // the event system is switched off.
        events.enabled = false;
        Assert.False(EventSystem.IsPointerOverUI);
    }
}
