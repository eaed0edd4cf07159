/*
 * Checks how anchors, pivot, size, offsets, scale and rotation place a rectangle on the screen,
 * and that the values read back agree. Tests set properties on a child of a known parent and
 * compare world corners, which are computed on demand, with numbers worked out by hand. Corner 0
 * is the bottom left and corner 2 the top right. Some tests also run UiSystem.LayoutAll and read
 * what it stores, namely the screen edges and the canvas draw list.
 */
using Skirmish.Engine.UI;

namespace Skirmish.Engine.Tests.UI;

public class RectTransformTests : UiFixture
{
    // Parent: 400×200 box with its bottom-left corner at screen (100, 100).
    // Expected: the child's screen rectangle (x, y, w, h).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 50, 20, 0, 0, 275, 190, 50, 20)]   // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 50, 20, 10, 5, 110, 105, 50, 20)]              // bottom-left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 50, 20, -10, -5, 440, 275, 50, 20)]            // top-right corner
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 100, 30, 0, 0, 100, 270, 100, 30)]             // top-left, pivot top-left
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, 0, 0, 100, 100, 400, 200)]           // stretch both
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -40, 0, 0, 110, 120, 380, 160)]       // stretch with margins
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, -20, 30, 0, 10, 110, 110, 380, 30)]          // bottom bar stretched in x
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0.5f, 0.5f, 0, 40, 0, 0, 200, 180, 200, 40)] // partial anchors
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 50, 20, 0, 0, 300, 200, 50, 20)]       // pivot moves the box
    public void AnchorsPivotSizeAndPositionPlaceTheRectangle(
        float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float sw, float sh, float ax, float ay, float ex, float ey, float ew, float eh)
    {
        var parent = Box(root, 100, 100, 400, 200, "Parent");
        var go = new GameObject("Child");
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(aminX, aminY);
        rt.anchorMax = new Vector2(amaxX, amaxY);
        rt.pivot = new Vector2(px, py);
        // The size is the span between the anchors plus sizeDelta. Stretched with margins: 400 -
        // 20 = 380 by 200 - 40 = 160. With partial anchors from 0.25 to 0.75: 0.5 × 400 + 0 = 200
        // wide, starting at 100 + 0.25 × 400 = 200.
        rt.sizeDelta = new Vector2(sw, sh);
        // Places the pivot relative to its anchor point. In the top-right case the anchor is at
        // (500, 300), the pivot goes to (490, 295), and taking off the full size of 50 by 20 gives
        // (440, 275).
        rt.anchoredPosition = new Vector2(ax, ay);

        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        Assert.Equal(ex, c[0].X, 3);
        Assert.Equal(ey, c[0].Y, 3);
        Assert.Equal(ew, c[2].X - c[0].X, 3);
        Assert.Equal(eh, c[2].Y - c[0].Y, 3);
        Assert.Equal(new Vector2(ew, eh), rt.rect.size);

        // The layout pass agrees with the on-demand answer.
        UiSystem.LayoutAll();
        // Checks the left and top edges that the layout pass stored; the top edge is the expected
        // bottom plus the height.
        Assert.Equal(ex, rt.screenMin.X, 3);
        Assert.Equal(ey + eh, rt.screenMax.Y, 3);
    }

    [Fact]
    public void OffsetsAreTheCornersRelativeToTheAnchors()
    {
        var parent = Box(root, 0, 0, 400, 200);
        var rt = Box(parent, 0, 0, 10, 10, "c");
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // An uneven pivot shows that the offsets do not depend on it.
        rt.pivot = new Vector2(0.3f, 0.8f);
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        // Read after both were set, so this also shows that setting offsetMax leaves offsetMin
        // alone.
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        // The corners are (10, 20) and (400 - 30, 200 - 40) = (370, 160), which makes 360 by 140.
        Assert.Equal(new Vector2(360, 140), rt.rect.size);
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        Assert.Equal(new Vector3(10, 20, 0), c[0]);
        Assert.Equal(new Vector3(370, 160, 0), c[2]);
    }

    [Fact]
    public void ScaleAndRotationApplyAboutThePivot()
    {
        var rt = Box(root, 0, 0, 100, 50);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.localScale = new Vector3(2, 2, 1);
        rt.localRotationZ = 90;
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        // Bottom-left corner (-50, -25) → scaled (-100, -50) → rotated 90° CCW (50, -100), around the screen centre.
        Assert.Equal(640 + 50, c[0].X, 3);
        Assert.Equal(360 - 100, c[0].Y, 3);
        Assert.Equal(90, rt.localRotationZ, 3);

        // Scaled by 2 and turned, the box reaches 50 to each side and 100 up and down from the
        // centre. (40, 90) is therefore inside, while 60 to the right is outside, although it
        // would be inside without the rotation.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(640 + 40, 360 + 90)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(640 + 60, 360)));
        // Undoes the transform: the offset (0, 100) turned back by 90° is (100, 0), and dividing
        // by the scale of 2 gives (50, 0).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(640, 360 + 100), null, out var local));
        Assert.Equal(50, local.X, 3);
        Assert.Equal(0, local.Y, 3);
    }

    [Fact]
    public void PositionAndLocalPositionRoundTrip()
    {
        var parent = Box(root, 100, 100, 400, 200);
        var rt = Box(parent, 0, 0, 20, 20, "c");
        rt.position = new Vector3(150, 130, 0);
        // The parent's corner is at (100, 100), so the screen position (150, 130) becomes (50,
        // 30). Anchored and local positions match here because both are measured from that corner.
        Assert.Equal(new Vector2(50, 30), rt.anchoredPosition);
        Assert.Equal(150, rt.position.X, 3);
        // Relative to the parent's pivot (its bottom-left corner here).
        Assert.Equal(new Vector3(50, 30, 0), rt.localPosition);
        rt.localPosition = new Vector3(5, 6, 0);
        Assert.Equal(new Vector3(105, 106, 0), rt.position);
    }

    /// <summary>
    /// Later siblings are drawn later and so end up on top. The draw list is read after a layout
    /// pass, which has to run again once the order changes.
    /// </summary>
    [Fact]
    public void SiblingOrderFromTheHierarchyIsDrawOrder()
    {
        var a = Box(root, 0, 0, 10, 10, "a");
        var b = Box(root, 0, 0, 10, 10, "b");
        var ia = With<Image>(a);
        var ib = With<Image>(b);
        UiSystem.LayoutAll();
        Assert.Equal(new Graphic[] { ia, ib }, canvas.drawList.Select(d => d.graphic));
        a.transform.SetAsLastSibling();
        UiSystem.LayoutAll();
        Assert.Equal(new Graphic[] { ib, ia }, canvas.drawList.Select(d => d.graphic));
    }
}
