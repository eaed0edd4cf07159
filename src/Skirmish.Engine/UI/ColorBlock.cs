/*
 * Bundles a selectable's state tints with a multiplier and a fade time, filled from fixed greys or
 * from a theme.
 */
namespace Skirmish.Engine.UI;

/// <summary>Tints a selectable puts on its target graphic per state.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    /// <summary>
    /// Builds a new value on each read, so editing the result leaves later reads unchanged.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1,
        fadeDuration = 0.1f,
    };

    /// <summary>
    /// Selected reuses the theme's normal tint, so both states get the same colour; the multiplier
    /// is fixed at 1.
    /// </summary>
    public static ColorBlock FromTheme(UiTheme t) => new()
    {
        normalColor = t.normalTint,
        highlightedColor = t.hoverTint,
        pressedColor = t.pressedTint,
        selectedColor = t.normalTint,
        disabledColor = t.disabledTint,
        colorMultiplier = 1,
        fadeDuration = t.fadeDuration,
    };
}
