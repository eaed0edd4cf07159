/*
 * Loads scenes through the static SceneManager, where a scene is a name registered with a function
 * that builds its objects. The constructor makes a host and registers two scenes, and Dispose
 * clears the registrations, because they would otherwise outlast the test. The tests cover three
 * ways to load: outside a frame, where the scene changes at once, from within Update, where the
 * change waits for the end of the frame, and as an async operation that can be held back before
 * activation.
 */
namespace Skirmish.Engine.Tests.Scenes;

public class SceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> loaded = new();

    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Static, because the builder creates the component and the test gets no reference to it.
        /// The constructor sets it back to 0 for each test.
        /// </summary>
        public static int Awakes;
        public override void Awake() => Awakes++;
    }

    public SceneTests()
    {
        SceneManager.ClearRegistrations();
        SceneManager.Register("arena", _ =>
        {
            new GameObject("arena-floor").AddComponent<Marker>();
            new GameObject("arena-light");
        });
        SceneManager.Register("menu", () => new GameObject("menu-canvas"));
        SceneManager.sceneLoaded += (s, _) => loaded.Add(s.name);
        Marker.Awakes = 0;
    }

    public void Dispose() => SceneManager.ClearRegistrations();

    [Fact]
    public void LoadingDestroysEverythingButKeptObjects()
    {
        // No frame is running, so the load is complete when the call returns, and menu-canvas can
        // be looked up below.
        SceneManager.LoadScene("menu");
        var keeper = new GameObject("manager");
        var keeperChild = new GameObject("manager-child");
        keeperChild.transform.SetParent(keeper.transform);
        EngineObject.DontDestroyOnLoad(keeperChild); // keeps the whole root
        var doomed = GameObject.Find("menu-canvas");
        Assert.NotNull(doomed);

        SceneManager.LoadScene("arena");

        // The C# reference itself is still not null after the load, so IsNull is needed to see
        // that the engine object behind it was destroyed.
        Assert.True(EngineObject.IsNull(doomed));
        Assert.True(EngineObject.IsAlive(keeper) && EngineObject.IsAlive(keeperChild));
        // Kept objects move to a scene of their own, which is why the root list of the arena below
        // holds only what its builder made.
        Assert.Equal("DontDestroyOnLoad", keeper.scene.name);
        Assert.Equal("arena", SceneManager.GetActiveScene().name);
        Assert.Equal(new[] { "arena-floor", "arena-light" }, SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name));
        Assert.Equal(new[] { "menu", "arena" }, loaded);
        Assert.Equal(1, Marker.Awakes);
    }

    private sealed class Loader : Behaviour
    {
        public string? Target;
        public override void Update()
        {
            if (Target is null)
                return;
            SceneManager.LoadScene(Target);
            // Cleared after the request, so that the component asks for a load only once.
            Target = null;
            // Still here for the rest of this frame.
            Assert.True(IsAlive(this));
        }
    }

    [Fact]
    public void LoadRequestedDuringAFrameHappensAtItsEnd()
    {
        var loader = new GameObject("loader").AddComponent<Loader>();
        loader.Target = "arena";
        host.Step(0.01f);
        // The loader itself belongs to the old scene, so the load that it asked for destroys it
        // before Step returns.
        Assert.True(EngineObject.IsNull(loader));
        Assert.Equal("arena", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void AsyncLoadReportsProgressAndWaitsForActivation()
    {
        var op = SceneManager.LoadSceneAsync("arena");
        // This has to be set before the first step; otherwise the scene could activate while the
        // frames run.
        op.allowSceneActivation = false;
        bool completed = false;
        op.completed += _ => completed = true;
        Assert.Equal(0f, op.progress);
        host.Step(0.01f);
        host.Step(0.01f);
        // A held load stops at 0.9 however many frames pass, and the old scene stays active. The
        // last tenth stands for the activation, which one more step completes once it is allowed.
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.NotEqual("arena", SceneManager.GetActiveScene().name);
        op.allowSceneActivation = true;
        host.Step(0.01f);
        Assert.True(op.isDone && completed);
        Assert.Equal(1f, op.progress);
        Assert.Equal("arena", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void UnknownSceneIsAClearError()
    {
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("nowhere"));
        Assert.Contains("nowhere", e.Message);
        // The async call throws on the spot as well, so an unknown name does not produce an
        // operation that fails later.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("nowhere"));
    }
}
