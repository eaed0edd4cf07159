/*
 * Checks a masked vertical list through real layout and input: clamping, wheel, drag and hit
 * testing. xUnit makes a new instance for each test, so the constructor's 500-high list in a
 * 200-high viewport starts unscrolled every time. Tests set the position directly or feed mouse
 * frames through the inherited helpers, then read content.anchoredPosition, whose Y grows as the
 * list scrolls down.
 */
using Skirmish.Engine.UI;

namespace Skirmish.Engine.Tests.UI;

public class ScrollRectTests : UiFixture
{
    private readonly ScrollRect scroll;
    private readonly RectTransform content;
    private readonly List<Button> rows = new();

    public ScrollRectTests()
    {
        // A 200-high viewport over 10 rows of 50 (500 high content).
        var rt = Box(root, 100, 100, 300, 200, "scroll");
        With<Image>(rt);
        With<RectMask2D>(rt);
        content = Box(rt, 0, 0, 0, 0, "content");
        // Anchors and pivot lie on the viewport's top edge, so anchoredPosition.Y is 0 at the top
        // and equals the distance scrolled, up to 500 - 200 = 300.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        var v = With<VerticalLayoutGroup>(content);
        v.childForceExpandHeight = false;
        With<ContentSizeFitter>(content).verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 10; i++)
        {
            var row = Box(content, 0, 0, 10, 10, $"row{i}");
            With<LayoutElement>(row).preferredHeight = 50;
            With<Image>(row);
            rows.Add(With<Button>(row));
        }
        scroll = With<ScrollRect>(rt);
        scroll.content = content;
        scroll.horizontal = false;
        // Without inertia the content stays where a drag leaves it, so exact positions can be
        // asserted.
        scroll.inertia = false;
        // The fitter sets the content height only during layout; the tests rely on the 10 × 50
        // result.
        UiSystem.LayoutAll();
    }

    [Fact]
    public void ClampsAtBothEnds()
    {
        Assert.Equal(500, content.rect.height, 3);
        Assert.Equal(1, scroll.verticalNormalizedPosition, 3);
        scroll.SetContentPosition(new Vector2(0, -100));    // above the top: pulled back
        Assert.Equal(0, content.anchoredPosition.Y, 3);
        scroll.SetContentPosition(new Vector2(0, 1000));    // past the bottom
        Assert.Equal(300, content.anchoredPosition.Y, 3);
        Assert.Equal(0, scroll.verticalNormalizedPosition, 3);
        // Half of the 300 units of travel is 150.
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(150, content.anchoredPosition.Y, 3);
        scroll.SetContentPosition(new Vector2(40, 150));    // vertical only: x does not move
        Assert.Equal(0, content.anchoredPosition.X, 3);
    }

    [Fact]
    public void WheelAndDragScrollWithoutClickingRows()
    {
        int clicks = 0;
        foreach (var r in rows)
            r.onClick.AddListener(() => clicks++);
        MoveTo(new Vector2(200, 250));
        Frame();
        // Built by hand because Frame has no parameter for the wheel.
        var f = new InputFrame { mousePosition = new Vector2(200, 250), mouseScrollDelta = new Vector2(0, -2) };
        Input.BeginFrame(f);
        host.Step(1 / 60f);
        Assert.Equal(2 * scroll.scrollSensitivity, content.anchoredPosition.Y, 3);

        // Dragging up by 100 moves the content up by 100; the press on a row is cancelled.
        scroll.SetContentPosition(Vector2.Zero);
        Press(new Vector2(200, 150));
        MoveTo(new Vector2(200, 200));
        MoveTo(new Vector2(200, 250));
        Release();
        Assert.Equal(100, content.anchoredPosition.Y, 3);
        Assert.Equal(0, clicks);

        // A short content sticks to the top.
        for (int i = 4; i < 10; i++)
            rows[i].gameObject.SetActive(false);
        // Four rows of 50 fill the 200-high viewport exactly, so after a new layout no travel is
        // left.
        UiSystem.LayoutAll();
        scroll.SetContentPosition(new Vector2(0, 50));
        Assert.Equal(0, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void ClippedRowsAreNotHit()
    {
        UiSystem.LayoutAll();
        // Row 5 sits below the viewport's bottom (y 100) before scrolling.
        Assert.Null(UiSystem.RaycastFirst(new Vector2(200, 95)).gameObject);
        // Rows run down from y 300, so row3 covers y 100 to 150; y 95 is inside row4's rectangle
        // but outside the mask.
        Assert.Equal("row3", UiSystem.RaycastFirst(new Vector2(200, 125)).gameObject!.name);
    }
}
