/*
 * Checks which elements a ray at a screen point hits, and in which order from front to back. Tests
 * build overlapping boxes under the fixture's root, or under a second canvas, and compare the
 * names that HitNames returns. The order follows siblings, children and canvas sorting; groups,
 * inactive objects, non-targets and masks remove hits. The last test asks the event system the
 * same question through a moved pointer.
 */
using Skirmish.Engine.UI;

namespace Skirmish.Engine.Tests.UI;

public class RaycastTests : UiFixture
{
    /// <summary>
    /// Reused by each query in a test and refilled by RaycastAll, so a result must be read before
    /// the next query.
    /// </summary>
    private readonly List<RaycastResult> hits = new();

    private List<string> HitNames(Vector2 p)
    {
        // These tests add and change elements without running a frame, so the rectangles and the
        // order must be brought up to date before the ray is cast.
        UiSystem.LayoutAll();
        events.RaycastAll(p, hits);
        return hits.Select(h => h.gameObject!.name).ToList();
    }

    [Fact]
    public void OverlappingElementsComeFrontToBack()
    {
        var back = Box(root, 0, 0, 300, 300, "back");
        With<Image>(back);
        var child = Box(back, 50, 50, 100, 100, "child");
        With<Image>(child);
        var front = Box(root, 80, 80, 100, 100, "front");
        With<Image>(front);

        // The point (100, 100) is inside all three boxes. (60, 60) misses the front box, which
        // starts at 80, and (10, 10) also misses the child, which starts at 50.
        Assert.Equal(new[] { "front", "child", "back" }, HitNames(new Vector2(100, 100)));
        Assert.Equal(new[] { "child", "back" }, HitNames(new Vector2(60, 60)));
        Assert.Equal(new[] { "back" }, HitNames(new Vector2(10, 10)));
        Assert.Empty(HitNames(new Vector2(400, 400)));

        // Moving the back panel to the front changes the order with its children.
        back.transform.SetAsLastSibling();
        Assert.Equal(new[] { "child", "back", "front" }, HitNames(new Vector2(100, 100)));
        Assert.Equal("child", UiSystem.RaycastFirst(new Vector2(100, 100)).gameObject!.name);
    }

    [Fact]
    public void GroupsThatDoNotBlockAndNonTargetsAreSkipped()
    {
        var back = Box(root, 0, 0, 300, 300, "back");
        With<Image>(back);
        var overlay = Box(root, 0, 0, 300, 300, "overlay");
        With<Image>(overlay);
        var group = With<CanvasGroup>(overlay);
        var inner = Box(overlay, 0, 0, 50, 50, "inner");
        With<Image>(inner);
        // Covers the whole area as the last sibling, yet is missing from each expected list
        // because a Text is not a target by default.
        var label = Box(root, 0, 0, 300, 300, "label");
        With<Text>(label).text = "text is not a target by default";

        Assert.Equal(new[] { "inner", "overlay", "back" }, HitNames(new Vector2(10, 10)));
        // The setting reaches down the tree: the overlay and its inner child both stop catching
        // rays.
        group.blocksRaycasts = false;
        Assert.Equal(new[] { "back" }, HitNames(new Vector2(10, 10)));
        // Restored so that the next result depends on raycastTarget alone, which drops the inner
        // image but not its parent.
        group.blocksRaycasts = true;
        inner.GetComponent<Image>()!.raycastTarget = false;
        Assert.Equal(new[] { "overlay", "back" }, HitNames(new Vector2(10, 10)));
        overlay.gameObject.SetActive(false);
        Assert.Equal(new[] { "back" }, HitNames(new Vector2(10, 10)));
    }

    [Fact]
    public void CanvasSortingOrderAndMasksDecide()
    {
        var low = Box(root, 0, 0, 100, 100, "low");
        With<Image>(low);
        var top = new GameObject("Top").AddComponent<Canvas>();
        top.sortingOrder = 5;
        var high = Box(top.rectTransform, 0, 0, 100, 100, "high");
        With<Image>(high);
        Assert.Equal(new[] { "high", "low" }, HitNames(new Vector2(50, 50)));
        // From 5 to -1 moves the second canvas from above the first to below it, although the
        // hierarchy is unchanged.
        top.sortingOrder = -1;
        Assert.Equal(new[] { "low", "high" }, HitNames(new Vector2(50, 50)));

        // A child outside its masked parent is neither hit nor hit-through-the-mask.
        var view = Box(root, 200, 0, 100, 100, "view");
        With<RectMask2D>(view);
        // Starts at y = 80 in a view 100 high, so it covers 80 to 180 but shows only up to 100. A
        // ray at y = 90 hits it; one at y = 150 is inside the item but cut off by the mask. The
        // view itself has no graphic to hit.
        var item = Box(view, 0, 80, 100, 100, "item");
        With<Image>(item);
        Assert.Equal(new[] { "item" }, HitNames(new Vector2(250, 90)));
        Assert.Empty(HitNames(new Vector2(250, 150)));
    }

    [Fact]
    public void PointerOverUiAndWorldClicks()
    {
        var panel = Box(root, 0, 0, 100, 100, "panel");
        With<Image>(panel);
        MoveTo(new Vector2(50, 50));
        Assert.True(events.IsPointerOverGameObject());
        MoveTo(new Vector2(500, 500));
        Assert.False(events.IsPointerOverGameObject());
    }
}
