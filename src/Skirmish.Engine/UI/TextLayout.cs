/*
 * Breaks a string into lines of character indices and places them in a box, using only the
 * advances and line height that IFontMetrics reports. Layout is the entry point: Build breaks the
 * text for one font size, best fit repeats Build with falling sizes, and Place drops lines that do
 * not fit and aligns the rest. The results stay in this object until the next Layout call
 * overwrites them, so two results needed together take two instances. Sizes, width and height must
 * share one unit.
 */
namespace Skirmish.Engine.UI;

/// <summary>Options of a text layout; plain data so layout stays a pure function.</summary>
public struct TextSettings
{
    public float fontSize;
    public float lineSpacing;
    public TextAnchor alignment;
    public HorizontalWrapMode horizontalOverflow;
    public VerticalWrapMode verticalOverflow;
    public bool bestFit;
    public float minSize;
    public float maxSize;
}

/// <summary>
/// Lays plain text out in a rectangle: explicit line breaks, greedy word wrap (a word wider than
/// the box breaks between characters), nine-way alignment, vertical truncation and optional best
/// fit (the largest size between min and max at which the text fits).
/// </summary>
public sealed class TextLayout
{
    public readonly List<TextLine> lines = new();
    public float fontSize { get; private set; }
    public float lineHeight { get; private set; }
    /// <summary>Width of the widest line and height of all lines, before truncation.</summary>
    public float preferredWidth { get; private set; }
    public float preferredHeight { get; private set; }

    public void Layout(string plain, IFontMetrics metrics, in TextSettings s, float width, float height)
    {
        float size = s.fontSize;
        if (s.bestFit)
        {
            // Sizes of zero or less count as unset: max falls back to fontSize and min to 1.
            // Keeping min at or below max also keeps Math.Clamp from throwing.
            float max = Math.Max(1, s.maxSize > 0 ? s.maxSize : s.fontSize);
            float min = Math.Clamp(s.minSize > 0 ? s.minSize : 1, 1, max);
            // Used without a test when no candidate fits.
            size = min;
            for (float candidate = max; candidate >= min; candidate -= 1)
            {
                Build(plain, metrics, s, candidate, width);
                // Wrapped text can be made to fit the width by splitting words, so there a size
                // fits only if no word was split. The 0.01 absorbs float rounding.
                bool fitsH = s.horizontalOverflow == HorizontalWrapMode.Overflow ? preferredWidth <= width + 0.01f : !brokeWord;
                if (preferredHeight <= height + 0.01f && fitsH)
                {
                    size = candidate;
                    break;
                }
            }
        }
        // Needed after the search as well, since the lines left there may belong to a candidate
        // that did not fit.
        Build(plain, metrics, s, size, width);
        Place(s, width, height);
    }

    private bool brokeWord;

    private void Build(string text, IFontMetrics metrics, in TextSettings s, float size, float width)
    {
        lines.Clear();
        brokeWord = false;
        fontSize = size;
        lineHeight = metrics.LineHeight(size) * (s.lineSpacing > 0 ? s.lineSpacing : 1f);
        bool wrap = s.horizontalOverflow == HorizontalWrapMode.Wrap && width > 0;
        float maxWidth = 0;
        int lineStart = 0;
        float lineWidth = 0;
        int lastBreak = -1;        // index of the last space on this line
        float widthAtBreak = 0;    // line width before that space
        int i = 0;
        // Runs one step past the end so that the last line is closed by the same branch as a line
        // break. Empty text therefore gives one empty line, and a trailing break adds another.
        while (i <= text.Length)
        {
            if (i == text.Length || text[i] == '\n')
            {
                AddLine(text, metrics, size, lineStart, i, ref maxWidth);
                lineStart = i + 1;
                lineWidth = 0;
                lastBreak = -1;
                i++;
                continue;
            }
            char c = text[i];
            float adv = metrics.Advance(c, size);
            if (c == ' ')
            {
                lastBreak = i;
                widthAtBreak = lineWidth;
            }
            // Spaces never cause a wrap; they may hang over the edge and AddLine trims them.
            // Requiring i > lineStart puts at least one character on each wrapped line, without
            // which a glyph wider than the box would loop forever.
            if (wrap && c != ' ' && lineWidth + adv > width && i > lineStart)
            {
                if (lastBreak >= lineStart)
                {
                    AddLine(text, metrics, size, lineStart, lastBreak, ref maxWidth);
                    lineStart = lastBreak + 1;
                    // Keeps the width of what follows the space. With advances of 10 and width 50,
                    // "ab cdef" overflows at 'e': 50 - 20 - 10 leaves 20 for "cd".
                    lineWidth = lineWidth - widthAtBreak - metrics.Advance(' ', size);
                    lastBreak = -1;
                }
                else
                {
                    brokeWord = true;
                    AddLine(text, metrics, size, lineStart, i, ref maxWidth);
                    lineStart = i;
                    lineWidth = 0;
                }
                continue;   // measure this character again on the new line
            }
            lineWidth += adv;
            i++;
        }
        preferredWidth = maxWidth;
        preferredHeight = lines.Count * lineHeight;
    }

    private void AddLine(string text, IFontMetrics metrics, float size, int start, int end, ref float maxWidth)
    {
        // Trailing spaces count neither for the range nor the width, so centred and right-aligned
        // lines go by their visible end.
        while (end > start && text[end - 1] == ' ')
            end--;
        float w = 0;
        for (int k = start; k < end; k++)
            w += metrics.Advance(text[k], size);
        maxWidth = Math.Max(maxWidth, w);
        lines.Add(new TextLine(start, end, w, 0, 0));
    }

    private void Place(in TextSettings s, float width, float height)
    {
        int keep = lines.Count;
        if (s.verticalOverflow == VerticalWrapMode.Truncate)
        {
            // Only whole lines are kept: height 50 with line height 20 keeps 2. The clamp below
            // keeps one line even in a box lower than that.
            keep = (int)Math.Floor((height + 0.01f) / lineHeight);
            keep = Math.Clamp(keep, Math.Min(1, lines.Count), lines.Count);
        }
        if (keep < lines.Count)
            lines.RemoveRange(keep, lines.Count - keep);
        // Relies on the TextAnchor values running row by row, three to a row: 5 gives column 2,
        // row 1, the middle of the right edge.
        int column = (int)s.alignment % 3;
        int row = (int)s.alignment / 3;
        float blockHeight = lines.Count * lineHeight;
        // Negative when overflowing lines are taller than the box: three lines of 20 in height 50
        // start at -5 when centred.
        float top = row switch { 0 => 0, 1 => (height - blockHeight) / 2, _ => height - blockHeight };
        for (int k = 0; k < lines.Count; k++)
        {
            var l = lines[k];
            float x = column switch { 0 => 0, 1 => (width - l.width) / 2, _ => width - l.width };
            lines[k] = l with { x = x, y = top + k * lineHeight };
        }
    }
}
