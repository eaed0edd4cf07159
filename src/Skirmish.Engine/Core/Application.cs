using System.Diagnostics;
using System.Reflection;

namespace Skirmish.Engine;

/// <summary>
/// The running application: platform facts, focus and pause notifications from the backend,
/// quitting, opening external addresses and the user's data folder.
/// </summary>
public static class Application
{
    /// <summary>What the app sets for its run; kept across a world reset.</summary>
    internal sealed class Settings
    {
        public string? dataPathOverride;
        public bool isPlaying = true;
        public bool isConsolePlatform;
        public string version = "1.0";
        public string productName = defaultProductName.Value;
        public string? dataFolderVariable;
        public int targetFrameRate = -1;
        public bool runInBackground = true;
        public Action<string> urlHandler = OpenWithPlatform;
        public Action? quitting;
        public Action<bool>? pauseChanged;
    }

    /// <summary>One world's session: quitting, focus and pause, the phone switch, the audio pause.</summary>
    internal sealed class State
    {
        public bool quitRequested;
        public bool isFocused = true;
        public bool isPaused;
        public bool isMobilePlatform;
        public bool audioPaused;
    }

    private static readonly Lazy<string> defaultProductName = new(DefaultProductName);

    private static Settings App => World.Current.settings.application;
    private static State Session => World.Current.session;

    /// <summary>True while the game runs (always, outside tooling).</summary>
    public static bool isPlaying { get => App.isPlaying; set => App.isPlaying = value; }

    /// <summary>Whether to behave as on a phone (touch controls); the app sets it from its options.</summary>
    public static bool isMobilePlatform { get => Session.isMobilePlatform; set => Session.isMobilePlatform = value; }

    public static bool isConsolePlatform { get => App.isConsolePlatform; set => App.isConsolePlatform = value; }

    public static bool isFocused => Session.isFocused;

    public static bool isPaused => Session.isPaused;

    public static string version { get => App.version; set => App.version = value; }

    /// <summary>The product's name; the app sets it at start. It names the data folder (see <see cref="DataFolder"/>).</summary>
    public static string productName { get => App.productName; set => App.productName = value; }

    /// <summary>
    /// The environment variable that, when set, names the data folder; the app picks it at start.
    /// Null: none is read.
    /// </summary>
    public static string? dataFolderVariable { get => App.dataFolderVariable; set => App.dataFolderVariable = value; }

    /// <summary>Wanted frames per second for real-clock hosts; -1 runs as fast as the host can.</summary>
    public static int targetFrameRate { get => App.targetFrameRate; set => App.targetFrameRate = value; }

    /// <summary>Keep running unpaused without focus (desktop default); off, focus loss counts as going to the background.</summary>
    public static bool runInBackground { get => App.runInBackground; set => App.runInBackground = value; }

    public static RuntimePlatform platform =>
        OperatingSystem.IsLinux() ? RuntimePlatform.LinuxPlayer
        : OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : OperatingSystem.IsAndroid() ? RuntimePlatform.Android
        : OperatingSystem.IsIOS() ? RuntimePlatform.IPhonePlayer
        : RuntimePlatform.Unknown;

    /// <summary>Raised once when the application starts to quit, after behaviours got OnApplicationQuit.</summary>
    public static event Action? quitting { add => App.quitting += value; remove => App.quitting -= value; }

    public static bool isQuitting => Session.quitRequested;

    /// <summary>Asks the host to stop after the current frame; behaviours get OnApplicationQuit first.</summary>
    public static void Quit()
    {
        var w = World.Current;
        if (w.session.quitRequested)
            return;
        w.session.quitRequested = true;
        w.Broadcast(static b => b.OnApplicationQuit(), "OnApplicationQuit");
        try
        {
            w.settings.application.quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"[Application] Exception in a quitting handler: {e}");
        }
    }

    /// <summary>The backend reports window focus changes; behaviours hear OnApplicationFocus, and when
    /// <see cref="runInBackground"/> is off, losing focus also pauses (and regaining it resumes).</summary>
    public static void NotifyFocus(bool focused)
    {
        var w = World.Current;
        if (w.session.isFocused == focused)
            return;
        w.session.isFocused = focused;
        w.Broadcast(b => b.OnApplicationFocus(focused), "OnApplicationFocus");
        if (!w.settings.application.runInBackground)
            NotifyPause(!focused);
    }

    /// <summary>The backend reports going to the background (minimised: true) and coming back (false); behaviours hear OnApplicationPause.</summary>
    public static void NotifyPause(bool paused)
    {
        var w = World.Current;
        if (w.session.isPaused == paused)
            return;
        w.session.isPaused = paused;
        w.Broadcast(b => b.OnApplicationPause(paused), "OnApplicationPause");
        try
        {
            w.settings.application.pauseChanged?.Invoke(paused);
        }
        catch (Exception e)
        {
            Log.Error($"[Application] Exception in a pause handler: {e}");
        }
    }

    /// <summary>Raised after behaviours heard OnApplicationPause, for services that aren't behaviours.</summary>
    public static event Action<bool>? pauseChanged { add => App.pauseChanged += value; remove => App.pauseChanged -= value; }

    /// <summary>Opens an address with the platform; replace it to capture or block calls (tests, kiosks).</summary>
    public static Action<string> urlHandler { get => App.urlHandler; set => App.urlHandler = value; }

    /// <summary>Opens http, https or mailto addresses only; anything else is refused and logged.</summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Warning($"[Application] Refused to open '{url}': only http, https and mailto addresses are opened");
            return;
        }
        urlHandler(uri.AbsoluteUri);
    }

    private static void OpenWithPlatform(string url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            // The address is one argument, never parsed by a shell.
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"[Application] Cannot open '{url}': {e.Message}");
        }
    }

    /// <summary>
    /// The user's data folder: the folder <see cref="dataFolderVariable"/> names, else one named
    /// after <see cref="productName"/> under $XDG_DATA_HOME or ~/.local/share (see
    /// <see cref="DataFolder"/>); <see cref="SetPersistentDataPath"/> overrides all of them.
    /// </summary>
    public static string persistentDataPath => DataFolder.Resolve(App.dataPathOverride);

    public static void SetPersistentDataPath(string? path)
        => App.dataPathOverride = string.IsNullOrWhiteSpace(path) ? null : Path.GetFullPath(path);

    private static string DefaultProductName()
    {
        var entry = Assembly.GetEntryAssembly();
        return entry?.GetCustomAttribute<AssemblyProductAttribute>()?.Product is { Length: > 0 } product
            ? product
            : entry?.GetName().Name ?? "Game";
    }
}
