namespace Skirmish.Engine;

/// <summary>Scene-wide lighting and atmosphere.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get; set; } = new(0.38f, 0.42f, 0.5f);
    public static bool fog { get; set; } = true;
    public static Color fogColor { get; set; } = new(0.72f, 0.84f, 0.96f);
    public static float fogDensity { get; set; } = 0.014f;
    /// <summary>Top and bottom of the sky drawn behind a camera whose clear flags are Skybox.</summary>
    public static Color skyTop { get; set; } = new(0.32f, 0.55f, 0.88f);
    public static Color skyHorizon { get; set; } = new(0.72f, 0.84f, 0.96f);
    public static Color cloudColor { get; set; } = new(0.97f, 0.98f, 1f);

    public static void Reset()
    {
        ambientLight = new(0.38f, 0.42f, 0.5f);
        fog = true;
        fogColor = new(0.72f, 0.84f, 0.96f);
        fogDensity = 0.014f;
        skyTop = new(0.32f, 0.55f, 0.88f);
        skyHorizon = new(0.72f, 0.84f, 0.96f);
        cloudColor = new(0.97f, 0.98f, 1f);
    }
}
