/*
 * Holds a colour as four floats whose arithmetic does not clamp, so sums and products may leave
 * [0, 1] until a conversion to Color32 clamps them. Hex text enters through TryParseHtmlString,
 * which trims it and widens the short forms, then ParseWide packs the digits into one integer and
 * returns to floats through Color32. ParseHex wraps the same path and throws where the other
 * returns false.
 */
using System.Globalization;

namespace Skirmish.Engine;

/// <summary>
/// RGBA colour with float channels, nominally in [0, 1]; hex text is "#RRGGBB" or "#RRGGBBAA"
/// (red first). Converts to and from <see cref="Color32"/> by scaling by 255 with rounding.
/// </summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    /// <summary>
    /// Green and blue are 235/255 and 4/255, so this is not pure (1, 1, 0) and converts to the
    /// bytes 255, 235, 4.
    /// </summary>
    public static Color yellow => new(1, 0.92156863f, 0.015686275f, 1);
    public static Color cyan => new(0, 1, 1, 1);
    public static Color magenta => new(1, 0, 1, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);
    public static Color grey => gray;
    public static Color clear => new(0, 0, 0, 0);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamping stops t outside [0, 1] from extrapolating past either colour.
        t = Mathf.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator *(Color x, float f) => new(x.r * f, x.g * f, x.b * f, x.a * f);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        // Set first so that every failing return leaves the caller with clear.
        color = clear;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        ReadOnlySpan<char> s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#')
            s = s[1..];
        if (s.Length is 3 or 4)
        {
            // Each short digit is doubled, so "F80" becomes "FF8800" and F means full strength.
            Span<char> wide = stackalloc char[s.Length * 2];
            for (int i = 0; i < s.Length; i++)
                wide[2 * i] = wide[2 * i + 1] = s[i];
            return ParseWide(wide, out color);
        }
        return s.Length is 6 or 8 && ParseWide(s, out color);
    }

    public static Color ParseHex(string text)
        => TryParseHtmlString(text, out var c) ? c : throw new FormatException($"'{text}' is not a hex colour (#RRGGBB or #RRGGBBAA)");

    private static bool ParseWide(ReadOnlySpan<char> s, out Color color)
    {
        color = clear;
        // This style accepts hex digits only, with no sign, inner space or 0x prefix, and at most
        // eight digits arrive here, so the value fits a uint.
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            return false;
        // Six digits carry no alpha; shift them up one byte and fill in 255, so FF8800 becomes
        // FF8800FF and both lengths unpack alike.
        if (s.Length == 6)
            v = (v << 8) | 0xFF;
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Going through bytes clamps and rounds each channel, so parsing the result need not give back
    /// the exact floats; alpha is written even when opaque.
    /// </summary>
    public readonly string ToHex() => ((Color32)this).ToHex();

    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");
}
