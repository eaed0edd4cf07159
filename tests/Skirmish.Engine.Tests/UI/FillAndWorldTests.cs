using Skirmish.Engine.UI;

namespace Skirmish.Engine.Tests.UI;

public class FillAndWorldTests : UiFixture
{
    /// <summary>
    /// Splits the fan into triangles that share its first point and adds up half of each cross
    /// product. The absolute value makes the winding irrelevant. Fewer than three points give 0,
    /// because the loop does not run.
    /// </summary>
    private static float FanArea(List<Vector2> fan)
    {
        float area = 0;
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            Vector2 a = fan[i] - fan[0], b = fan[i + 1] - fan[0];
            area += System.Math.Abs(a.X * b.Y - a.Y * b.X) / 2;
        }
        return area;
    }

    [Theory]
    [InlineData(FillOrigin.Bottom, true, 0.25f, -1f, 0f)]   // clockwise from the bottom covers the bottom-left quadrant
    [InlineData(FillOrigin.Bottom, false, 0.25f, 1f, 0f)]
    [InlineData(FillOrigin.Top, true, 0.25f, 1f, 1f)]
    [InlineData(FillOrigin.Left, true, 0.5f, 0f, 1f)]       // half, from the left going clockwise: the top half
    [InlineData(FillOrigin.Right, false, 0.5f, 0f, 1f)]
    public void RadialFillCoversTheRightPart(FillOrigin origin, bool clockwise, float amount, float dirX, float dirY)
    {
        var r = new Rect(0, 0, 200, 100);
        var fan = new List<Vector2>();
        // A quarter of the 200 by 100 rectangle must cover 5000 square units and half of it 10000.
        // Area alone would not show which part is covered, hence the second check on direction.
        FillGeometry.Radial360(r, origin, clockwise, amount, fan);
        Assert.Equal(200 * 100 * amount, FanArea(fan), 1);
        // The fan's centroid leans towards the covered side.
        var mid = fan.Skip(1).Aggregate(Vector2.Zero, (s, p) => s + p) / (fan.Count - 1) - r.center;
        // A direction of 0 means that the axis is not checked. Elsewhere only the sign counts,
        // since the mean of the points after the first gives the side, not the exact centroid.
        if (dirX != 0)
            Assert.Equal(System.Math.Sign(dirX), System.Math.Sign(mid.X));
        if (dirY != 0)
            Assert.Equal(System.Math.Sign(dirY), System.Math.Sign(mid.Y));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 20000f)]
    [InlineData(0.75f, 15000f)]
    [InlineData(-3f, 0f)]
    public void RadialFillAreaFollowsTheAmount(float amount, float area)
    {
        var fan = new List<Vector2>();
        // An amount below 0 counts as 0 and gives no area, and 0.75 of 20000 gives 15000. The
        // rectangle starts at (10, 10), so the result must not depend on its position.
        FillGeometry.Radial360(new Rect(10, 10, 200, 100), FillOrigin.Top, false, amount, fan);
        Assert.Equal(area, FanArea(fan), 0);
    }

    [Fact]
    public void LinearFillAndImageClamp()
    {
        var r = new Rect(0, 0, 100, 40);
        // Only the side along the fill is cut: a quarter of 100 is 25 wide, starting at 0 from the
        // left or at 75 from the right. Vertically, a quarter of 40 is 10, and from the top it
        // starts at y = 30.
        Assert.Equal(new Rect(0, 0, 25, 40), FillGeometry.Linear(r, FillMethod.Horizontal, FillOrigin.Left, 0.25f));
        Assert.Equal(new Rect(75, 0, 25, 40), FillGeometry.Linear(r, FillMethod.Horizontal, FillOrigin.Right, 0.25f));
        Assert.Equal(new Rect(0, 30, 100, 10), FillGeometry.Linear(r, FillMethod.Vertical, FillOrigin.Top, 0.25f));
        var img = With<Image>(Box(root, 0, 0, 10, 10));
        img.fillAmount = 3;
        Assert.Equal(1, img.fillAmount);
        // NaN fails every comparison, so a clamp built on comparisons alone would let it through;
        // the property has to turn it into 0.
        img.fillAmount = float.NaN;
        Assert.Equal(0, img.fillAmount);
    }

    private sealed class FakeCamera : IWorldToScreen
    {
        // Looks along +z from the origin; 100 pixels per unit at distance 1, centre (640, 360).
        public bool TryWorldToScreen(Vector3 w, out Vector3 s)
        {
            // Points behind the camera, or nearly level with it, have no place on the screen.
            // Returning early also avoids dividing by a zero z below.
            if (w.Z <= 0.01f)
            {
                s = default;
                return false;
            }
            s = new Vector3(640 + w.X / w.Z * 100, 360 + w.Y / w.Z * 100, w.Z);
            return true;
        }
    }

    [Fact]
    public void WorldCanvasFollowsItsPointAndHidesBehindTheCamera()
    {
        var target = new GameObject("Target").transform;
        target.position = new Vector3(2, 0, 10);
        var c = UiFactory.WorldCanvas("Bar", target, new Vector3(0, 1, 0), new Vector2(100, 20));
        c.worldCamera = new FakeCamera();
        var fill = UiFactory.Bar(c.rectTransform, Color.red, 0.5f);
        UiFactory.Stretch(fill.rectTransform.parentRect!);
        UiSystem.LayoutAll();
        // (2, 1, 10) → (660, 370); the 100×20 canvas is centred there at one pixel per unit.
        var bar = fill.rectTransform.parentRect!;
        Assert.Equal(new Vector2(610, 360), bar.screenMin);
        Assert.Equal(new Vector2(710, 380), bar.screenMax);
        Assert.Contains(c, UiSystem.sortedCanvases);

        // Overlays draw over world canvases.
        Assert.True(UiSystem.sortedCanvases.ToList().IndexOf(c) < UiSystem.sortedCanvases.ToList().IndexOf(canvas));

        c.scaleWithDistance = true;
        c.referenceDistance = 5;
        UiSystem.LayoutAll();
        Assert.Equal(50, bar.screenMax.X - bar.screenMin.X, 3);   // twice as far as the reference: half size

        // Near the camera it grows, up to its cap: a camera behind a shoulder must not get a screen-filling bar.
        c.referenceDistance = 40;
        UiSystem.LayoutAll();
        Assert.Equal(400, bar.screenMax.X - bar.screenMin.X, 3);
        c.maxDistanceScale = 1.5f;
        UiSystem.LayoutAll();
        Assert.Equal(150, bar.screenMax.X - bar.screenMin.X, 3);

        target.position = new Vector3(0, 0, -5);
        UiSystem.LayoutAll();
        Assert.DoesNotContain(c, UiSystem.sortedCanvases);
        Assert.Null(UiSystem.RaycastFirst(new Vector2(640, 370)).gameObject);
    }

    // A name sized for 720 lines grows with a taller window as the scene does; at 1080 a fixed size read as a smudge.
    [Theory]
    [InlineData(0f, 0f, 600f, 100f)]
    [InlineData(720f, 0f, 720f, 100f)]
    [InlineData(720f, 0f, 1080f, 150f)]
    [InlineData(720f, 0f, 600f, 83.333f)]
    [InlineData(720f, 1f, 600f, 100f)]
    [InlineData(720f, 1f, 1440f, 200f)]
    public void AWorldCanvasCanGrowWithTheWindowHeight(float reference, float minScale, float windowHeight, float width)
    {
        UiSystem.screenSize = new Vector2(windowHeight * 16 / 9, windowHeight);
        var target = new GameObject("Target").transform;
        target.position = new Vector3(0, 0, 10);
        var c = UiFactory.WorldCanvas("Bar", target, Vector3.Zero, new Vector2(100, 20));
        c.worldCamera = new FakeCamera();
        c.referenceScreenHeight = reference;
        c.minScreenScale = minScale;
        UiSystem.LayoutAll();
        Assert.Equal(width, c.rectTransform.screenMax.X - c.rectTransform.screenMin.X, 2);
    }

    // Seen through a translucent HUD panel a name reads as drawn over the panel: where a panel
    // covers any of it, the name is not drawn; a faint backdrop or a plain graphic hides nothing.
    [Theory]
    [InlineData(true, 0.8f, 0f, true)]
    [InlineData(true, 0.8f, 45f, true)]
    [InlineData(true, 0.8f, 200f, false)]
    [InlineData(true, 0.1f, 0f, false)]
    [InlineData(false, 0.8f, 0f, false)]
    public void AWorldCanvasHidesUnderACoveringOverlayPanel(bool covers, float alpha, float panelShift, bool hidden)
    {
        var target = new GameObject("Target").transform;
        target.position = new Vector3(0, 0, 10);
        var c = UiFactory.WorldCanvas("Bar", target, Vector3.Zero, new Vector2(100, 20));
        c.worldCamera = new FakeCamera();
        c.hideUnderOverlays = true;
        UiFactory.Bar(c.rectTransform, Color.red, 0.5f);
        // The name spans (590..690, 350..370); the panel's left edge moves right with the shift.
        var panel = UiFactory.Panel(root, "Hud");
        panel.coversWorldCanvases = covers;
        panel.color = new Color(0, 0, 0, alpha);
        UiFactory.Place(panel.rectTransform, TextAnchor.LowerLeft, new Vector2(640 + panelShift, 300), new Vector2(200, 100));
        UiSystem.LayoutAll();
        Assert.Equal(hidden, c.drawListView.Count == 0);

        // The same name on a canvas that does not ask to hide is drawn under the panel as before.
        c.hideUnderOverlays = false;
        UiSystem.LayoutAll();
        Assert.NotEmpty(c.drawListView);
    }
}
