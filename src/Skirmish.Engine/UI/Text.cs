using System.Text;

namespace Skirmish.Engine.UI;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>
/// A label. Colour markup (<c>&lt;color=…&gt;</c>) is read when <see cref="supportRichText"/> is
/// on. Layout (wrapping, alignment, best fit) is computed here with <see cref="UiFonts.metrics"/>
/// and cached until the text, size, rectangle or font changes.
/// </summary>
public class Text : Graphic
{
    private string textValue = "";
    public int fontSize = 20;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool supportRichText = true;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    public float lineSpacing = 1f;
    /// <summary>A dark copy drawn under the glyphs for contrast over the 3D scene (alpha 0: off).</summary>
    public Color shadowColor = new(0, 0, 0, 0);
    /// <summary>The input field editing this text (the backend draws its caret and selection).</summary>
    public InputField? editor { get; internal set; }

    private readonly StringBuilder plainBuilder = new();
    private readonly List<TextRun> runs = new();
    private readonly TextLayout layout = new();
    private string parsedText = "";
    private string plainText = "";
    private Color parsedColor;
    private bool parsedRich;
    [NonSerialized] private bool parsed;
    [NonSerialized] private LayoutKey lastKey;

    public Text() => raycastTarget = false;

    public string text
    {
        get => textValue;
        set => textValue = value ?? "";
    }

    /// <summary>The visible characters (markup removed).</summary>
    public string plain
    {
        get
        {
            Parse();
            return plainText;
        }
    }

    public IReadOnlyList<TextRun> colorRuns
    {
        get
        {
            Parse();
            return runs;
        }
    }

    /// <summary>Width the text wants without wrapping, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            var key = (plain, fontSize, lineSpacing, UiFonts.version, 0f);
            if (key != preferredWidthKey)
            {
                var s = Settings(fontSize);
                s.horizontalOverflow = HorizontalWrapMode.Overflow;
                s.verticalOverflow = VerticalWrapMode.Overflow;
                s.bestFit = false;
                measure.Layout(plain, UiFonts.metrics, s, 0, 0);
                preferredWidthValue = measure.preferredWidth;
                preferredWidthKey = key;
            }
            return preferredWidthValue;
        }
    }

    /// <summary>Height the text wants at the current width, in canvas units.</summary>
    public float preferredHeight
    {
        get
        {
            float width = rectTransform.rect.width;
            var key = (plain, fontSize, lineSpacing, UiFonts.version, horizontalOverflow == HorizontalWrapMode.Wrap ? width : -1f);
            if (key != preferredHeightKey)
            {
                var s = Settings(fontSize);
                s.verticalOverflow = VerticalWrapMode.Overflow;
                s.bestFit = false;
                measure.Layout(plain, UiFonts.metrics, s, width, 0);
                preferredHeightValue = measure.preferredHeight;
                preferredHeightKey = key;
            }
            return preferredHeightValue;
        }
    }

    private readonly TextLayout measure = new();
    [NonSerialized] private (string, int, float, int, float) preferredWidthKey;
    [NonSerialized] private (string, int, float, int, float) preferredHeightKey;
    private float preferredWidthValue;
    private float preferredHeightValue;

    /// <summary>
    /// The layout in screen pixels for a canvas scale (what the backend draws). Line offsets are
    /// from the rectangle's top-left corner, y down.
    /// </summary>
    public TextLayout GetLayout(float pixelScale)
    {
        Parse();
        var r = rectTransform.layoutRect;
        var key = new LayoutKey(plainText, fontSize, r.width, r.height, pixelScale, UiFonts.version,
            alignment, horizontalOverflow, verticalOverflow, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, lineSpacing);
        if (!key.Equals(lastKey))
        {
            var s = Settings(fontSize * pixelScale);
            s.minSize = resizeTextMinSize * pixelScale;
            s.maxSize = resizeTextMaxSize * pixelScale;
            layout.Layout(plainText, UiFonts.metrics, s, r.width * pixelScale, r.height * pixelScale);
            lastKey = key;
        }
        return layout;
    }

    /// <summary>The colour of one plain character (for drawing run by run).</summary>
    public Color ColorAt(int index)
    {
        Parse();
        foreach (var run in runs)
            if (index < run.end)
                return run.color;
        return color;
    }

    private TextSettings Settings(float size) => new()
    {
        fontSize = size,
        lineSpacing = lineSpacing,
        alignment = alignment,
        horizontalOverflow = horizontalOverflow,
        verticalOverflow = verticalOverflow,
        bestFit = resizeTextForBestFit,
        minSize = resizeTextMinSize,
        maxSize = resizeTextMaxSize,
    };

    private void Parse()
    {
        if (parsed && ReferenceEquals(parsedText, textValue) && parsedColor == color && parsedRich == supportRichText)
            return;
        parsed = true;
        parsedText = textValue;
        parsedColor = color;
        parsedRich = supportRichText;
        if (supportRichText && textValue.IndexOf('<') >= 0)
        {
            RichText.Parse(textValue, color, plainBuilder, runs);
            plainText = plainBuilder.ToString();
        }
        else
        {
            plainText = textValue;
            runs.Clear();
            if (textValue.Length > 0)
                runs.Add(new TextRun(0, textValue.Length, color));
        }
    }

    private readonly record struct LayoutKey(string text, int size, float w, float h, float scale, int fonts,
        TextAnchor align, HorizontalWrapMode hw, VerticalWrapMode vw, bool best, int min, int max, float spacing);
}
