/*
 * Checks the application-wide state: where saved data goes, which addresses are opened, how pause,
 * focus and quit reach behaviours, and how the device id is formed. That state is static or lives
 * in environment variables, so it outlasts a test. The fields therefore capture it before each
 * test, the constructor sets up a headless host, and Dispose puts the captured values back.
 */
namespace Skirmish.Engine.Tests.Core;

public class ApplicationTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so these values are read before the host
    /// or a test can change them.
    /// </summary>
    private readonly string? savedData = Environment.GetEnvironmentVariable("SKIRMISH_DATA_DIR");
    private readonly string? savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    private readonly Action<string> savedHandler = Application.urlHandler;
    private readonly string savedProduct = Application.productName;
    private readonly string? savedVariable = Application.dataFolderVariable;

    public ApplicationTests() => new HeadlessHost();

    public void Dispose()
    {
        // Set to a fixed value rather than a saved one, because the focus test turns it off.
        Application.runInBackground = true;
        Environment.SetEnvironmentVariable("SKIRMISH_DATA_DIR", savedData);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
        // Null drops the override, which would otherwise outrank the environment in later tests.
        Application.SetPersistentDataPath(null);
        Application.urlHandler = savedHandler;
        Application.productName = savedProduct;
        Application.dataFolderVariable = savedVariable;
    }

    [Fact]
    public void DataPathPrefersOverrideThenEnvironmentThenXdgThenHome()
    {
        // What the game sets at start.
        Application.productName = "Skirmish";
        Application.dataFolderVariable = "SKIRMISH_DATA_DIR";
        Environment.SetEnvironmentVariable("SKIRMISH_DATA_DIR", null);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The sources are set from weakest to strongest, so each later assertion shows the new one
        // winning over those already in place.
        Assert.Equal(Path.Combine(home, ".local", "share", "skirmish"), Application.persistentDataPath);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/x/data");
        Assert.Equal("/x/data/skirmish", Application.persistentDataPath);
        // A relative path is passed over entirely and the home folder is used, not a folder under
        // the working directory.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
        Assert.Equal(Path.Combine(home, ".local", "share", "skirmish"), Application.persistentDataPath);
        // This folder is used exactly as given, while the XDG folder gets the product's folder
        // name appended.
        Environment.SetEnvironmentVariable("SKIRMISH_DATA_DIR", "/srv/sk");
        Assert.Equal("/srv/sk", Application.persistentDataPath);
        Application.SetPersistentDataPath("/opt/override");
        Assert.Equal("/opt/override", Application.persistentDataPath);
    }

    [Fact]
    public void DataPathIsNamedByTheApplicationNotTheEngine()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/x/data");
        Environment.SetEnvironmentVariable("SKIRMISH_DATA_DIR", "/srv/sk");
        Application.productName = "Other Game";
        // Without a variable name, SKIRMISH_DATA_DIR has no effect although it is still set.
        Application.dataFolderVariable = null;
        Assert.Equal("/x/data/other-game", Application.persistentDataPath);

        // Naming a variable that is not set falls through to the XDG folder.
        Application.dataFolderVariable = "OTHER_GAME_DATA";
        Assert.Equal("/x/data/other-game", Application.persistentDataPath);
        Environment.SetEnvironmentVariable("OTHER_GAME_DATA", "/srv/other");
        try
        {
            Assert.Equal("/srv/other", Application.persistentDataPath);
        }
        finally
        {
            // Dispose does not know this variable, so it is cleared here even when the assertion
            // fails.
            Environment.SetEnvironmentVariable("OTHER_GAME_DATA", null);
        }
    }

    /// <summary>
    /// Letters are lowercased, other characters turn into hyphens, and none remain at the ends:
    /// "../../etc" leaves "etc" and "My Game!" gives "my-game". A name with nothing usable becomes
    /// "game", and letters beyond ASCII are kept.
    /// </summary>
    [Theory]
    [InlineData("Skirmish", "skirmish")]
    [InlineData("My Game!", "my-game")]
    [InlineData("../../etc", "etc")]
    [InlineData("a/b\\c", "a-b-c")]
    [InlineData("  ", "game")]
    [InlineData("Ἀθηνᾶ 2", "ἀθηνᾶ-2")]
    public void FolderNamesComeFromTheProductNameAndAreNeverPaths(string product, string folder)
        => Assert.Equal(folder, DataFolder.FolderName(product));

    [Theory]
    [InlineData("https://example.org/store?id=1", true)]
    [InlineData("mailto:team@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void OpenUrlPassesOnlyWebAddresses(string url, bool opened)
    {
        var got = new List<string>();
        // Collects the address instead of opening it; refused addresses must be dropped without an
        // exception.
        Application.urlHandler = got.Add;
        Application.OpenURL(url);
        Assert.Equal(opened, got.Count == 1);
    }

    private sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        public override void OnApplicationPause(bool paused) => Heard.Add("pause " + paused);
        public override void OnApplicationFocus(bool focused) => Heard.Add("focus " + focused);
        public override void OnApplicationQuit() => Heard.Add("quit");
    }

    [Fact]
    public void PauseFocusAndQuitReachActiveBehaviours()
    {
        var l = new GameObject("l").AddComponent<Listener>();
        var asleep = new GameObject("asleep");
        // Made inactive before the listener is added, so that listener is never active and must
        // hear nothing.
        asleep.SetActive(false);
        var quiet = asleep.AddComponent<Listener>();
        int quitting = 0;
        Action onQuit = () => quitting++;
        Application.quitting += onQuit;
        try
        {
            Application.NotifyFocus(false);
            Application.NotifyPause(true);
            Application.NotifyPause(true); // no repeat
            Application.NotifyPause(false);
            Application.Quit();
            Application.Quit();
        }
        finally
        {
            // The event is static, so a handler left behind would go on counting in later tests.
            Application.quitting -= onQuit;
        }
        Assert.Equal(new[] { "focus False", "pause True", "pause False", "quit" }, l.Heard);
        Assert.Empty(quiet.Heard);
        Assert.Equal(1, quitting);
        Assert.True(Application.isQuitting);
        Assert.False(Application.isFocused);
        Assert.Equal(GraphicsDeviceType.Null, SystemInfo.graphicsDeviceType);
    }

    // Worked out afresh (as a new run would), the id is the same, and it never shows the machine's own id.
    [Fact]
    public void DeviceIdentifierIsStableAcrossRunsAndHidesTheMachineId()
    {
        string id = SystemInfo.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32,40}$", id);
        // Clearing the stored id makes the next read work it out again.
        SystemInfo.deviceUniqueIdentifier = null!;
        Assert.Equal(id, SystemInfo.deviceUniqueIdentifier);
        // Where this file does not exist, the comparison is skipped.
        if (File.Exists("/etc/machine-id"))
            Assert.DoesNotContain(File.ReadAllText("/etc/machine-id").Trim(), id);
    }

    [Fact]
    public void FocusLossPausesOnlyWhenNotRunningInBackground()
    {
        var l = new GameObject("l").AddComponent<Listener>();
        Application.NotifyFocus(false);
        Application.NotifyFocus(true);
        // Until here a focus loss gives only a focus event. From now on it also pauses, after the
        // focus event, and regaining focus resumes in the same order.
        Application.runInBackground = false;
        Application.NotifyFocus(false);
        Assert.True(Application.isPaused);
        Application.NotifyFocus(true);
        Assert.Equal(new[] { "focus False", "focus True", "focus False", "pause True", "focus True", "pause False" }, l.Heard);
    }
}
