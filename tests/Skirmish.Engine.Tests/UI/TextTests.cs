/*
 * Checks colour markup parsing and text layout without a canvas or a real font. Markup cases go
 * through Runs, which flattens the plain text and its colour runs into one comparable string.
 * Layout cases go through Lay, which measures with FixedFontMetrics, and Lines cuts the resulting
 * ranges out of the source text. Because the glyph sizes are known, the expected wraps, offsets
 * and font sizes can be worked out by hand.
 */
using System.Text;
using Skirmish.Engine.UI;

namespace Skirmish.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Gives the plain text, then start+length:RRGGBBAA for each run, so a wrong boundary fails as
    /// well as a wrong colour. Starts count in the plain text: "a&lt;color=red&gt;b" gives "ab |
    /// 0+1:FFFFFFFF 1+1:FF0000FF".
    /// </summary>
    private static string Runs(string markup)
    {
        var plain = new StringBuilder();
        var runs = new List<TextRun>();
        RichText.Parse(markup, Color.white, plain, runs);
        return plain + " | " + string.Join(" ", runs.Select(r => $"{r.start}+{r.length}:{((Color32)r.color).ToHex()}"));
    }

    /// <summary>
    /// Short hex doubles each digit, so #00F8 becomes 0000FF88. Bold and italic tags vanish without
    /// splitting a run. An opening tag with an unreadable colour stays as text, while a closing
    /// colour tag is dropped even when it closes nothing.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain | 0+5:FFFFFFFF")]
    [InlineData("<color=#FF0000>red</color> rest", "red rest | 0+3:FF0000FF 3+5:FFFFFFFF")]
    [InlineData("a<color=red>b<color=#00FF00>c</color>d</color>e", "abcde | 0+1:FFFFFFFF 1+1:FF0000FF 2+1:00FF00FF 3+1:FF0000FF 4+1:FFFFFFFF")]
    [InlineData("<color=#00F8>half</color>", "half | 0+4:0000FF88")]
    [InlineData("<color=#ff000080>x</color>", "x | 0+1:FF000080")]
    [InlineData("<COLOR=Yellow>y</COLOR>", "y | 0+1:FFFF00FF")]
    [InlineData("<color=\"#123456\">q</color>", "q | 0+1:123456FF")]
    [InlineData("unclosed <color=blue>blue to the end", "unclosed blue to the end | 0+9:FFFFFFFF 9+15:0000FFFF")]
    [InlineData("stray </color> closer", "stray  closer | 0+13:FFFFFFFF")]
    [InlineData("<b>bold</b> <i>it</i>", "bold it | 0+7:FFFFFFFF")]
    [InlineData("<color=nope>x</color>", "<color=nope>x | 0+13:FFFFFFFF")]
    [InlineData("<3 and a<b", "<3 and a<b | 0+10:FFFFFFFF")]
    [InlineData("<color=#12>x", "<color=#12>x | 0+12:FFFFFFFF")]
    [InlineData("", " | ")]
    public void ColorTagsBecomeRuns(string markup, string expected) => Assert.Equal(expected, Runs(markup));

    [Fact]
    public void DeepNestingUnwindsInOrder()
    {
        var sb = new StringBuilder();
        // Level i holds one lower-case letter in a colour whose blue byte is i.
        for (int i = 0; i < 12; i++)
            sb.Append($"<color=#0000{i:X2}>{(char)('a' + i)}");
        // An upper-case letter after each closer shows which colour is restored: "A" returns to
        // level 10 and "L", after the twelfth closer, to the base white. That makes 12 + 12 = 24
        // runs.
        for (int i = 0; i < 12; i++)
            sb.Append("</color>").Append((char)('A' + i));
        var plain = new StringBuilder();
        var runs = new List<TextRun>();
        RichText.Parse(sb.ToString(), Color.white, plain, runs);
        Assert.Equal(24, runs.Count);
        Assert.Equal(0, ((Color32)runs[12].color).b - 10);   // "A" is in the colour of level 10
        Assert.Equal(Color.white, runs[^1].color);
    }

    private static TextLayout Lay(string text, float width, float height, TextAnchor align = TextAnchor.UpperLeft,
        HorizontalWrapMode wrap = HorizontalWrapMode.Wrap, VerticalWrapMode vwrap = VerticalWrapMode.Truncate)
    {
        // Fixed metrics: every glyph is 10 wide at size 20, lines are 24 high.
        var l = new TextLayout();
        var s = new TextSettings { fontSize = 20, alignment = align, horizontalOverflow = wrap, verticalOverflow = vwrap };
        l.Layout(text, new FixedFontMetrics(), s, width, height);
        return l;
    }

    /// <summary>
    /// Line ranges exclude their end index, and an empty line shows up as two slashes in a row.
    /// </summary>
    private static string Lines(string text, TextLayout l) => string.Join("/", l.lines.Select(x => text[x.start..x.end]));

    /// <summary>
    /// A width of 100 holds ten glyphs, so "hello big" (90) fits and "world" moves down. The space
    /// at a break belongs to neither line. The height of 1000 keeps truncation out of these cases.
    /// </summary>
    [Theory]
    [InlineData("hello world", 200, "hello world")]
    [InlineData("hello world", 60, "hello/world")]
    [InlineData("hello big world", 100, "hello big/world")]
    [InlineData("abcdefghijkl", 50, "abcde/fghij/kl")]          // a word wider than the box breaks
    [InlineData("one\ntwo\n\nfour", 500, "one/two//four")]
    [InlineData("trailing   ", 500, "trailing")]
    public void WrapsAtSpacesAndBreaks(string text, float width, string expected)
        => Assert.Equal(expected, Lines(text, Lay(text, width, 1000)));

    [Fact]
    public void OverflowKeepsOneLineAndTruncationDropsLines()
    {
        // At width 30 each word fills a line. Three lines need 72, so a height of 50 has room for
        // two (48).
        const string t = "aaa bbb ccc";
        Assert.Equal("aaa bbb ccc", Lines(t, Lay(t, 30, 1000, wrap: HorizontalWrapMode.Overflow)));
        Assert.Equal("aaa/bbb", Lines(t, Lay(t, 30, 50)));
        Assert.Equal("aaa/bbb/ccc", Lines(t, Lay(t, 30, 50, vwrap: VerticalWrapMode.Overflow)));
        Assert.Equal("aaa", Lines(t, Lay(t, 30, 5)));               // the first line always shows
    }

    /// <summary>
    /// The text is 30 × 24 in a 100 × 100 box, leaving 70 and 76 spare; centring takes half, 35 and
    /// 38. Y is measured down from the top.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.UpperCenter, 35, 0)]
    [InlineData(TextAnchor.UpperRight, 70, 0)]
    [InlineData(TextAnchor.MiddleLeft, 0, 38)]
    [InlineData(TextAnchor.MiddleCenter, 35, 38)]
    [InlineData(TextAnchor.LowerRight, 70, 76)]
    public void NineWayAlignment(TextAnchor anchor, float x, float y)
    {
        var l = Lay("abc", 100, 100, anchor);
        Assert.Equal(x, l.lines[0].x, 3);
        Assert.Equal(y, l.lines[0].y, 3);
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        var l = new TextLayout();
        var s = new TextSettings { fontSize = 40, bestFit = true, minSize = 8, maxSize = 40, alignment = TextAnchor.UpperLeft };
        // 10 characters in 100×30: at size 20 each glyph is 10 wide and a line 24 high.
        l.Layout("abcdefghij", new FixedFontMetrics(), s, 100, 30);
        // Ten glyphs fill the width exactly at size 20; anything larger would wrap, and two lines
        // of 24 or more do not fit in 30.
        Assert.Equal(20, l.fontSize);
        Assert.Single(l.lines);
        // Nothing fits: the minimum size is used.
        l.Layout(new string('x', 500), new FixedFontMetrics(), s, 100, 30);
        // The same TextLayout is used again, so this call must also replace the size left by the
        // first.
        Assert.Equal(8, l.fontSize);
    }
}
