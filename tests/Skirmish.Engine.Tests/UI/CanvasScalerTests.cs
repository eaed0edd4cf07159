/*
 * Checks the scale that CanvasScaler works out for a screen size, and how the layout applies it to
 * the canvas. The canvas, its root and the Box helper come from UiFixture. Layout results such as
 * scaleFactor and screenMin are read only after UiSystem.LayoutAll has run.
 */
using Skirmish.Engine.UI;

namespace Skirmish.Engine.Tests.UI;

public class CanvasScalerTests : UiFixture
{
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0f, 2f)]
    [InlineData(2560, 1440, 1f, 2f)]
    [InlineData(640, 720, 0f, 0.5f)]      // keeps the reference width
    [InlineData(640, 720, 1f, 1f)]        // keeps the reference height
    [InlineData(2560, 360, 0.5f, 1f)]     // doubling one side and halving the other cancel out
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    public void ScaleFollowsTheReferenceResolution(float w, float h, float match, float expected)
    {
        var s = canvas.gameObject.AddComponent<CanvasScaler>();
        s.referenceResolution = new Vector2(1280, 720);
        s.matchWidthOrHeight = match;
        // The two side ratios blend as powers. For 2560 by 360 they are 2 and 0.5, and at a match
        // of 0.5 the result is 1, where a plain average would give 1.25.
        Assert.Equal(expected, s.ComputeScale(new Vector2(w, h)), 4);
    }

    [Fact]
    public void CanvasCoversTheScreenInReferenceUnits()
    {
        // A match of 1 uses the height alone. The reference size stays at its default, whose
        // height must be 720 for 1080 / 720 = 1.5 to hold; the width follows as 1920 / 1.5 = 1280.
        canvas.gameObject.AddComponent<CanvasScaler>().matchWidthOrHeight = 1;
        UiSystem.screenSize = new Vector2(1920, 1080);
        var corner = Box(root, 0, 0, 100, 100);
        // With anchors and pivot at (1, 1), a zero offset puts the box's top-right corner exactly
        // on that of the canvas.
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.One;
        corner.anchoredPosition = Vector2.Zero;
        UiSystem.LayoutAll();
        Assert.Equal(1.5f, canvas.scaleFactor, 4);
        Assert.Equal(new Vector2(1280, 720), root.rect.size);
        // A 100-unit box in the top-right corner covers 150 pixels.
        Assert.Equal(new Vector2(1770, 930), corner.screenMin);
        Assert.Equal(new Vector2(1920, 1080), corner.screenMax);
    }

    [Fact]
    public void ConstantPixelSizeUsesItsFactor()
    {
        var s = canvas.gameObject.AddComponent<CanvasScaler>();
        s.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        s.scaleFactor = 2;
        // The odd screen size shows that this mode ignores the resolution and returns its factor
        // as it is.
        Assert.Equal(2, s.ComputeScale(new Vector2(333, 444)));
    }
}
