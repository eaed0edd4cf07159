/*
 * Exercises sliders, dropdowns, toggle groups and cloned buttons on the fixture's canvas. Tests
 * build a widget with Box and With or through UiFactory, change it from code or by clicks at
 * points worked out from its position, and check the resulting state. Where events matter, a
 * listener records them, so a missing or extra notification fails just as a wrong value does.
 */
using Skirmish.Engine.UI;

namespace Skirmish.Engine.Tests.UI;

public class WidgetTests : UiFixture
{
    [Theory]
    [InlineData(0f, 10f, false, 5.5f, 5.5f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, false, 42f, 10f)]
    [InlineData(0f, 10f, true, 5.5f, 6f)]
    [InlineData(0f, 10f, true, 5.4f, 5f)]
    [InlineData(-1f, 1f, false, float.NaN, 0f)]    // NaN is refused; the value stays where it was
    public void SliderClampsAndRounds(float min, float max, bool whole, float set, float expected)
    {
        var s = With<Slider>(Box(root, 0, 0, 200, 20));
        // Range and rounding come before the value, so that the last assignment is the one
        // clamped: 42 in 0 to 10 becomes 10.
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        s.value = set;
        Assert.Equal(expected, s.value, 4);
    }

    [Fact]
    public void SliderAnnouncesOnlyRealChangesAndFollowsTheDrag()
    {
        var rt = Box(root, 100, 100, 200, 20);
        With<Image>(rt);
        var s = With<Slider>(rt);
        s.maxValue = 100;
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        s.value = 30;
        s.value = 30;
        s.SetValueWithoutNotify(40);
        s.maxValue = 20;                              // re-clamps the value to the new range
        // The 30 comes from the first assignment and the 20 from clamping the silent 40; the
        // repeated 30 and the silent set leave no entry.
        Assert.Equal(new[] { 30f, 20f }, seen);

        // Widening the range keeps the value at 20; the list is then emptied so that it holds only
        // the drag.
        s.maxValue = 100;
        seen.Clear();
        // The slider spans x 100 to 300, so x 150 gives 50 / 200 of the range.
        Press(new Vector2(150, 110));                 // a quarter of the way along
        Assert.Equal(25, s.value, 3);
        MoveTo(new Vector2(250, 110));
        Assert.Equal(75, s.value, 3);
        MoveTo(new Vector2(900, 110));                // past the end
        Assert.Equal(100, s.value, 3);
        Release();
        // One entry per move; the release itself announces nothing.
        Assert.Equal(new[] { 25f, 75f, 100f }, seen);
        Assert.Equal(100, s.normalizedValue * 100, 3);
    }

    [Fact]
    public void DropdownOpensChoosesAndCloses()
    {
        var rt = Box(root, 100, 400, 200, 40, "dropdown");
        With<Image>(rt);
        var caption = With<Text>(Box(rt, 0, 0, 200, 40, "caption"));
        var d = With<Dropdown>(rt);
        d.captionText = caption;
        d.itemHeight = 30;
        d.AddOptions(new[] { "Europe", "Asia", "Россия" });
        var seen = new List<int>();
        d.onValueChanged.AddListener(seen.Add);
        Assert.Equal("Europe", caption.text);

        Click(new Vector2(150, 420));
        Frame();
        Assert.True(d.IsExpanded);
        // Rows start 6 units under the list top, which sits 4 units under the dropdown (y 400).
        Click(new Vector2(150, 400 - 4 - 6 - 30 * 2 - 15));
        Frame();
        Assert.False(d.IsExpanded);
        // The click at y 400 - 4 - 6 - 60 - 15 = 315 is the middle of the third 30-high row, index
        // 2.
        Assert.Equal(2, d.value);
        Assert.Equal("Россия", caption.text);
        Assert.Equal(new[] { 2 }, seen);

        // Choosing the shown option again, or clicking outside, announces nothing.
        Click(new Vector2(150, 420));
        Frame();
        Click(new Vector2(150, 400 - 4 - 6 - 30 * 2 - 15));
        Frame();
        Click(new Vector2(150, 420));
        Frame();
        Click(new Vector2(1000, 100));
        Frame();
        Assert.False(d.IsExpanded);
        Assert.Equal(new[] { 2 }, seen);

        // Indices are clamped to 0 to 2. 99 becomes 2, which is already chosen and so silent; -5
        // becomes 0 and adds the second event.
        d.value = 99;
        Assert.Equal(2, d.value);
        d.value = -5;
        Assert.Equal(0, d.value);
        Assert.Equal(new[] { 2, 0 }, seen);
    }

    [Fact]
    public void ToggleGroupKeepsOneOn()
    {
        var group = With<ToggleGroup>(Box(root, 0, 0, 10, 10, "group"));
        var toggles = new List<Toggle>();
        var log = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var rt = Box(root, i * 100, 0, 80, 40, $"t{i}");
            With<Image>(rt);
            var t = With<Toggle>(rt);
            t.group = group;
            // A for loop has one variable for all its passes, so without this copy every listener
            // would log 3.
            int k = i;
            t.onValueChanged.AddListener(on => log.Add($"{k}:{on}"));
            toggles.Add(t);
        }
        toggles[0].isOn = true;
        // Toggle i starts at x = 100 * i and is 80 wide, so x 140 lies on t1.
        Click(new Vector2(140, 20));
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.isOn));
        Click(new Vector2(140, 20));                  // the lit toggle stays on
        Assert.True(toggles[1].isOn);
        toggles[1].isOn = true;                        // same value: no event
        // The group turns the old toggle off before the new one reports being on, and the refused
        // click on the lit toggle leaves no entry.
        Assert.Equal(new[] { "0:True", "0:False", "1:True" }, log);

        group.allowSwitchOff = true;
        Click(new Vector2(140, 20));
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void CopiesOfAWidgetAreIndependent()
    {
        var original = UiFactory.Button(root, "Buy", null, 40);
        UiFactory.Place(original.rectTransform, TextAnchor.LowerLeft, Vector2.Zero, new Vector2(100, 40));
        int originalClicks = 0, copyClicks = 0;
        original.onClick.AddListener(() => originalClicks++);
        var copy = EngineObject.Instantiate(original, root.transform);
        // Moved to x 300 to 400, clear of the original at 0 to 100, so each click can reach only
        // one of them.
        copy.rectTransform.anchoredPosition = new Vector2(300, 0);
        copy.onClick.AddListener(() => copyClicks++);
        // References inside the cloned hierarchy must point at the copy's own parts, or the copy
        // would drive the original's graphic.
        Assert.NotSame(original.targetGraphic, copy.targetGraphic);
        Assert.Same(copy.gameObject, copy.targetGraphic!.gameObject);
        Assert.Equal("Buy", copy.gameObject.GetComponentInChildren<Text>()!.text);

        Click(new Vector2(350, 20));
        // A listener carried over from the original, or a shared event, would raise originalClicks
        // here too.
        Assert.Equal((0, 1), (originalClicks, copyClicks));
        Click(new Vector2(50, 20));
        Assert.Equal((1, 1), (originalClicks, copyClicks));
    }
}
