/*
 * Turns marked-up text into plain characters plus coloured runs in a single left-to-right pass.
 * Parse asks TryReadTag at each '<', keeps the enclosing colours on a ColorStack, and calls Flush
 * when the colour changes. Strip runs the same pass and keeps only the characters, so its length
 * agrees with what Parse produces. The table of colour names is the only shared state and is only
 * read after it is built.
 */
using System.Globalization;
using System.Text;

namespace Skirmish.Engine.UI;

/// <summary>
/// Reads the colour markup of texts: <c>&lt;color=#RRGGBB&gt;</c>, <c>#RRGGBBAA</c>, <c>#RGB(A)</c> or a
/// colour name, closed by <c>&lt;/color&gt;</c>; tags nest. <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> and
/// their closers are dropped. Anything that is not a well-formed known tag stays as literal text,
/// so a player typing "&lt;3" sees "&lt;3".
/// </summary>
public static class RichText
{
    /// <summary>
    /// Names match in any letter case. These values are separate from Color's static properties:
    /// "green" is half-bright here, and "lime" equals Color.green.
    /// </summary>
    private static readonly Dictionary<string, Color> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = new(1, 1, 1), ["black"] = new(0, 0, 0), ["red"] = new(1, 0, 0),
        ["green"] = new(0, 0.5f, 0), ["lime"] = new(0, 1, 0), ["blue"] = new(0, 0, 1),
        ["yellow"] = new(1, 1, 0), ["cyan"] = new(0, 1, 1), ["aqua"] = new(0, 1, 1),
        ["magenta"] = new(1, 0, 1), ["fuchsia"] = new(1, 0, 1), ["grey"] = new(0.5f, 0.5f, 0.5f),
        ["gray"] = new(0.5f, 0.5f, 0.5f), ["orange"] = new(1, 0.65f, 0), ["purple"] = new(0.5f, 0, 0.5f),
        ["brown"] = new(0.65f, 0.16f, 0.16f), ["silver"] = new(0.75f, 0.75f, 0.75f),
        ["maroon"] = new(0.5f, 0, 0), ["navy"] = new(0, 0, 0.5f), ["olive"] = new(0.5f, 0.5f, 0),
        ["teal"] = new(0, 0.5f, 0.5f), ["darkblue"] = new(0, 0, 0.63f), ["lightblue"] = new(0.68f, 0.85f, 0.9f),
    };

    /// <summary>
    /// Splits <paramref name="text"/> into its visible characters (written to <paramref name="plain"/>)
    /// and colour runs over them. Runs are contiguous, cover the whole plain text, and never empty.
    /// </summary>
    public static void Parse(string text, Color baseColor, StringBuilder plain, List<TextRun> runs)
    {
        // Both outputs are emptied first, so a caller can reuse its buffers.
        plain.Clear();
        runs.Clear();
        // Eight nested colours fit in this stack memory; deeper nesting makes ColorStack allocate
        // a list.
        Span<Color> stackBuffer = stackalloc Color[8];
        var stack = new ColorStack(stackBuffer);
        Color current = baseColor;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<' && TryReadTag(text, i, out int tagEnd, out TagKind kind, out Color tagColor))
            {
                Color next = current;
                if (kind == TagKind.OpenColor)
                {
                    // The enclosing colour is pushed even if the tag repeats it, so that each
                    // closer pops the entry of its own opener.
                    stack.Push(current);
                    // The base alpha scales the tag's alpha, so faded text fades its coloured
                    // parts too: 0.5 under a base of 0.5 gives 0.25.
                    next = new Color(tagColor.r, tagColor.g, tagColor.b, tagColor.a * baseColor.a);
                }
                else if (kind == TagKind.CloseColor)
                {
                    // With nothing on the stack the current colour is already the base, so a stray
                    // closer disappears without effect.
                    next = stack.Count > 0 ? stack.Pop() : baseColor;
                }
                // A run ends only where the colour really changes: "a<color=red>b</color>c" over a
                // white base gives "abc" with runs at 0, 1 and 2, each one character long.
                if (!Same(next, current))
                {
                    Flush(runs, runStart, plain.Length, current);
                    runStart = plain.Length;
                    current = next;
                }
                i = tagEnd;
                continue;
            }
            // A '<' that starts no valid tag also lands here. Only that character is consumed, so
            // a tag right behind it is still found: "<<b>x" becomes "<x".
            plain.Append(c);
            i++;
        }
        // The last run has no colour change to close it. For empty text this adds nothing.
        Flush(runs, runStart, plain.Length, current);
    }

    /// <summary>The text without its markup (what a length limit or a caret counts).</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder(text.Length);
        Parse(text, Color.white, sb, new List<TextRun>());
        return sb.ToString();
    }

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            // Fails on a lone '#', on non-hex characters and on values above 32 bits. Other wrong
            // lengths are rejected by the switch.
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
                return false;
            switch (hex.Length)
            {
                // One digit is divided by 15, which matches doubling it: 8/15 equals 0x88/255.
                // Without an alpha digit the colour is opaque.
                case 3:
                    color = new Color(((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f);
                    return true;
                case 4:
                    color = new Color(((v >> 12) & 0xF) / 15f, ((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f);
                    return true;
                case 6:
                    color = new Color(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
                    return true;
                case 8:
                    color = new Color((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
                    return true;
                default:
                    return false;
            }
        }
        return names.TryGetValue(value.ToString(), out color);
    }

    /// <summary>
    /// Style stands for the bold and italic tags, which Parse skips without touching the colour.
    /// </summary>
    private enum TagKind { OpenColor, CloseColor, Style }

    /// <summary>
    /// The out values mean something only when this returns true, since end may already be set when
    /// a tag is rejected.
    /// </summary>
    private static bool TryReadTag(string text, int at, out int end, out TagKind kind, out Color color)
    {
        end = 0;
        kind = TagKind.Style;
        color = default;
        int close = text.IndexOf('>', at + 1);
        // At most 39 characters may stand between the brackets; a '<' with no '>' that near stays
        // literal.
        if (close < 0 || close - at > 40)
            return false;
        var body = text.AsSpan(at + 1, close - at - 1);
        end = close + 1;
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.CloseColor;
            return true;
        }
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            // Accepts quoted values such as color="red". An unknown colour makes the whole tag
            // literal text.
            var value = body[6..].Trim().Trim('"');
            kind = TagKind.OpenColor;
            return TryParseColor(value, out color);
        }
        // This match is case-sensitive, unlike the colour tags above.
        return body is "b" or "/b" or "i" or "/i";
    }

    private static void Flush(List<TextRun> runs, int start, int end, Color color)
    {
        // Skips empty runs, as when a tag opens the text or two tags touch.
        if (end > start)
            runs.Add(new TextRun(start, end - start, color));
    }

    private static bool Same(Color x, Color y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;

    /// <summary>A small colour stack that spills to the heap only for deep nesting.</summary>
    private ref struct ColorStack
    {
        private readonly Span<Color> inline;
        private List<Color>? spill;
        public int Count { get; private set; }

        public ColorStack(Span<Color> buffer)
        {
            inline = buffer;
            spill = null;
            Count = 0;
        }

        public void Push(Color c)
        {
            // Count spans both stores: entries below the buffer's length live in the buffer, later
            // ones in the list.
            if (Count < inline.Length)
                inline[Count] = c;
            else
                (spill ??= new List<Color>()).Add(c);
            Count++;
        }

        public Color Pop()
        {
            // After the decrement, Count is the index of the top entry. The stack must not be
            // empty; Parse checks that before calling.
            Count--;
            if (Count < inline.Length)
                return inline[Count];
            var c = spill![^1];
            spill.RemoveAt(spill.Count - 1);
            return c;
        }
    }
}
