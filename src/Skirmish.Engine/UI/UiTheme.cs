namespace Skirmish.Engine.UI;

/// <summary>
/// The look shared by every screen: dark translucent panels, one accent colour, rounded corners,
/// soft shadows and readable type sizes. Widgets built through <see cref="UiFactory"/> take their
/// values from <see cref="current"/>; change it before building screens to restyle the game.
/// </summary>
public sealed class UiTheme
{
    public static UiTheme current { get => World.Current.settings.theme; set => World.Current.settings.theme = value; }

    // Palette
    public Color background = Rgb(0x0E, 0x11, 0x18, 0.92f);
    public Color panel = Rgb(0x16, 0x1B, 0x26, 0.86f);
    public Color panelRaised = Rgb(0x22, 0x29, 0x38, 0.94f);
    public Color panelBorder = Rgb(0xFF, 0xFF, 0xFF, 0.07f);
    public Color accent = Rgb(0xFF, 0x9F, 0x1C);
    public Color accentText = Rgb(0x17, 0x11, 0x08);
    public Color text = Rgb(0xEE, 0xF1, 0xF6);
    public Color textMuted = Rgb(0x9A, 0xA3, 0xB5);
    public Color placeholder = Rgb(0x6B, 0x74, 0x86);
    public Color success = Rgb(0x3D, 0xD6, 0x8C);
    public Color danger = Rgb(0xFF, 0x4D, 0x5E);
    public Color info = Rgb(0x4D, 0xA8, 0xFF);
    public Color shadow = new(0, 0, 0, 0.45f);
    public Color selection = Rgb(0xFF, 0x9F, 0x1C, 0.35f);

    // Interaction tints (multiplied with a widget's colour)
    public Color normalTint = new(1, 1, 1, 1);
    public Color hoverTint = new(1.12f, 1.12f, 1.12f, 1);
    public Color pressedTint = new(0.78f, 0.78f, 0.78f, 1);
    public Color disabledTint = new(0.55f, 0.55f, 0.55f, 0.6f);
    public float fadeDuration = 0.08f;

    // Shape
    public float cornerRadius = 10f;
    public float smallRadius = 6f;
    public float shadowSize = 10f;
    public float shadowOffset = 4f;

    // Spacing
    public float padding = 16f;
    public float spacing = 10f;
    public float controlHeight = 44f;

    // Type sizes (reference-resolution pixels)
    public float captionSize = 16f;
    public float bodySize = 20f;
    public float headingSize = 28f;
    public float titleSize = 40f;

    public static Color Rgb(int r, int g, int b, float a = 1f) => new(r / 255f, g / 255f, b / 255f, a);
}
