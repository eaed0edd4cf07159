namespace Skirmish.Engine.UI;

/// <summary>
/// Glyph widths for text layout. The window backend installs the metrics of the font it draws
/// with (<see cref="UiFonts.metrics"/>); headless runs use <see cref="FixedFontMetrics"/>.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one character at the given pixel size.</summary>
    float Advance(int codepoint, float fontSize);

    /// <summary>Distance between two baselines at the given pixel size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Monospaced stand-in metrics: every glyph advances <c>widthFactor × size</c>.</summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public float widthFactor = 0.5f;
    public float lineFactor = 1.2f;

    public float Advance(int codepoint, float fontSize) => codepoint == '\n' ? 0 : fontSize * widthFactor;
    public float LineHeight(float fontSize) => fontSize * lineFactor;
}

public static class UiFonts
{
    public static IFontMetrics metrics { get => World.Current.settings.fontMetrics; set => World.Current.settings.fontMetrics = value; }

    /// <summary>Bumped when <see cref="metrics"/> changes so texts lay themselves out again.</summary>
    public static int version => World.Current.settings.fontVersion;

    public static void Install(IFontMetrics m)
    {
        var settings = World.Current.settings;
        settings.fontMetrics = m;
        settings.fontVersion++;
    }
}
