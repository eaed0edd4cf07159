/*
 * Checks the rectangles that the vertical, horizontal and grid layout groups give their children,
 * and the height a content size fitter gives its own box. Each test builds a small tree, runs
 * UiSystem.LayoutAll and then reads screen rectangles, which are current only after that pass.
 * Coordinates grow upwards, so stacking from the top means subtracting from the panel's upper
 * edge.
 */
using Skirmish.Engine.UI;

namespace Skirmish.Engine.Tests.UI;

public class LayoutTests : UiFixture
{
    /// <summary>
    /// A negative prefH adds no LayoutElement, so the child states no preferred height; 0 is still
    /// a real value that can be passed.
    /// </summary>
    private static RectTransform Child(RectTransform parent, float w, float h, float prefH = -1, string name = "c")
    {
        var rt = Box(parent, 0, 0, w, h, name);
        if (prefH >= 0)
            With<LayoutElement>(rt).preferredHeight = prefH;
        return rt;
    }

    /// <summary>
    /// Returns the bottom-left corner and size from the last layout pass, so call LayoutAll after
    /// each change before using it.
    /// </summary>
    private static (float x, float y, float w, float h) Screen(RectTransform rt)
        => (rt.screenMin.X, rt.screenMin.Y, rt.screenMax.X - rt.screenMin.X, rt.screenMax.Y - rt.screenMin.Y);

    [Fact]
    public void VerticalGroupStacksFromTheTopWithPaddingAndSpacing()
    {
        var panel = Box(root, 100, 100, 300, 400);
        var v = With<VerticalLayoutGroup>(panel);
        v.padding = new RectOffset(10, 20, 30, 0);
        v.spacing = 5;
        // With expansion on, the spare height would be shared out and the children would not stay
        // at 40 and 60.
        v.childForceExpandHeight = false;
        var a = Child(panel, 50, 50, prefH: 40);
        var b = Child(panel, 50, 50, prefH: 60);
        // The inactive child and the one with ignoreLayout also ask for 60, so counting either
        // would raise the preferred height above 135.
        var hidden = Child(panel, 50, 50, prefH: 60);
        hidden.gameObject.SetActive(false);
        var ignored = Child(panel, 50, 50, prefH: 60);
        ignored.GetComponent<LayoutElement>()!.ignoreLayout = true;
        UiSystem.LayoutAll();
        // Top of the panel is y = 500; width = 300 - 10 - 20.
        Assert.Equal((110f, 500f - 30 - 40, 270f, 40f), Screen(a));
        Assert.Equal((110f, 500f - 30 - 40 - 5 - 60, 270f, 60f), Screen(b));
        // Axis 1 is vertical: top padding 30, two children and one gap make 135.
        Assert.Equal(30 + 40 + 5 + 60, v.GetPreferredSize(1));
    }

    [Fact]
    public void HorizontalGroupSharesSpareRoomAndAligns()
    {
        var row = Box(root, 0, 0, 330, 50);
        var h = With<HorizontalLayoutGroup>(row);
        h.spacing = 10;
        var a = Child(row, 10, 10);
        var b = Child(row, 10, 10);
        var c = Child(row, 10, 10);
        With<LayoutElement>(c).preferredWidth = 50;
        UiSystem.LayoutAll();
        // 330 - 20 spacing - 50 preferred = 260 spare, split evenly over three expanding children.
        Assert.Equal(86.667f, Screen(a).w, 2);
        Assert.Equal(96.667f, Screen(b).x, 2);
        Assert.Equal(50 + 86.667f, Screen(c).w, 2);
        Assert.Equal(50f, Screen(a).h);

        // Without control the children keep their sizes and the block is centred.
        h.childControlWidth = h.childControlHeight = false;
        h.childAlignment = TextAnchor.MiddleCenter;
        // The first pass overwrote the sizes, so they are set again. The block is 3 × 50 + 2 × 10
        // = 170 wide, which leaves (330 - 170) / 2 = 80 on the left and (50 - 20) / 2 = 15 below.
        foreach (var r in new[] { a, b, c })
            r.sizeDelta = new Vector2(50, 20);
        UiSystem.LayoutAll();
        Assert.Equal((80f, 15f, 50f, 20f), Screen(a));
        Assert.Equal((200f, 15f, 50f, 20f), Screen(c));
    }

    [Fact]
    public void GridFillsRowsAndFitterGrowsTheContent()
    {
        var content = Box(root, 0, 0, 230, 10);
        // Anchoring and pivoting at the top left keeps the upper edge at y = 700 while the fitter
        // grows the box downwards.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        content.anchoredPosition = new Vector2(0, -20);
        var g = With<GridLayoutGroup>(content);
        g.cellSize = new Vector2(70, 40);
        g.spacing = new Vector2(10, 5);
        var fit = With<ContentSizeFitter>(content);
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 7).Select(i => Child(content, 1, 1, name: $"cell{i}")).ToList();
        UiSystem.LayoutAll();
        UiSystem.LayoutAll();
        // 230 wide fits three 70-wide cells with 10 between; 7 cells → 3 rows.
        Assert.Equal(3, g.ColumnCount(230));
        Assert.Equal(3 * 40 + 2 * 5, content.rect.height, 3);
        Assert.Equal((0f, 700f - 40, 70f, 40f), Screen(cells[0]));
        // Column 2 starts at 2 × (70 + 10) = 160. The seventh cell opens the third row, whose
        // bottom is at 700 - 130 = 570.
        Assert.Equal((160f, 700f - 40, 70f, 40f), Screen(cells[2]));
        Assert.Equal((0f, 700f - 3 * 40 - 2 * 5, 70f, 40f), Screen(cells[6]));

        // A fixed count overrides the width: three columns would fit, but two are used, so 7 cells
        // need 4 rows and a height of 175.
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 2;
        UiSystem.LayoutAll();
        Assert.Equal(4 * 40 + 3 * 5, content.rect.height, 3);
    }
}
