using Skirmish.Engine.UI;

namespace Skirmish.Engine;

/// <summary>
/// What a host or a test sets up once and every later world of the same run keeps: the clock, the
/// preference store, the graphics and audio devices, the application's settings, the UI's look
/// and the random stream. A reset hands the same settings to the new world; a world made from
/// nothing (the first one, or a new flow's with <see cref="World.OnePerFlow"/>) starts on defaults.
/// </summary>
internal sealed class EngineSettings
{
    public IClock clock = new RealClock();
    public IPrefsStore prefs = new MemoryPrefsStore();
    public readonly Application.Settings application = new();
    public GraphicsDeviceType graphicsDeviceType = GraphicsDeviceType.Null;
    public IGraphicsDevice? graphicsDevice;
    public Action? drawFrame;
    public RenderTexture? activeRenderTexture;
    public UiTheme theme = new();
    public IFontMetrics fontMetrics = new FixedFontMetrics();
    public int fontVersion;
    public Func<string>? clipboardRead;
    public Action<string>? clipboardWrite;
    public AudioMixer mixer = new();
    public bool audioOutputAttached;
    public readonly Random.State random = new();
}
