namespace Skirmish.Engine;

/// <summary>The ears of the scene: positioned sounds are heard relative to the active listener.</summary>
public class AudioListener
{
    /// <summary>Silences all output while set; playing sounds keep their place.</summary>
    public static bool pause { get; set; }

    public static float volume { get; set; } = 1f;
}
