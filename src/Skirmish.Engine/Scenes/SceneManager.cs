namespace Skirmish.Engine;

/// <summary>
/// Scenes are built by code: register a builder per name, then load by name. A single load
/// destroys every object except those kept with DontDestroyOnLoad and runs the builder; the
/// built tree wakes up (Awake/OnEnable) once the builder returns. Loads requested during a
/// frame happen at the end of that frame.
/// </summary>
public static class SceneManager
{
    /// <summary>One world's scene builders and the handlers of its scene events.</summary>
    internal sealed class State
    {
        public readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
        public Action<Scene, LoadSceneMode>? sceneLoaded;
        public Action<Scene>? sceneUnloaded;
        public Action<Scene, Scene>? activeSceneChanged;
    }

    private static State S => World.Current.sceneRegistry;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded { add => S.sceneLoaded += value; remove => S.sceneLoaded -= value; }
    public static event Action<Scene>? sceneUnloaded { add => S.sceneUnloaded += value; remove => S.sceneUnloaded -= value; }
    public static event Action<Scene, Scene>? activeSceneChanged { add => S.activeSceneChanged += value; remove => S.activeSceneChanged -= value; }

    /// <summary>Registers (or replaces) the builder for scene <paramref name="name"/>.</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        S.builders[name] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    public static void Register(string name, Action builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        Register(name, _ => builder());
    }

    public static bool IsRegistered(string name) => S.builders.ContainsKey(name);

    public static IReadOnlyCollection<string> RegisteredNames => S.builders.Keys;

    public static void Unregister(string name) => S.builders.Remove(name);

    /// <summary>Forgets every builder and event handler (tests).</summary>
    public static void ClearRegistrations()
    {
        var s = S;
        s.builders.Clear();
        s.sceneLoaded = null;
        s.sceneUnloaded = null;
        s.activeSceneChanged = null;
    }

    internal static Action<Scene> BuilderFor(string name)
    {
        var builders = S.builders;
        return builders.TryGetValue(name, out var b) ? b
            : throw new ArgumentException($"Scene '{name}' is not registered (known: {string.Join(", ", builders.Keys.Order())})", nameof(name));
    }

    public static Scene GetActiveScene() => new(World.Current.Scenes.ActiveData);

    public static bool SetActiveScene(Scene scene)
    {
        if (scene.Inner is not { isLoaded: true } d)
            return false;
        var old = GetActiveScene();
        World.Current.Scenes.SetActive(d);
        RaiseActiveChanged(old, scene);
        return true;
    }

    /// <summary>Loads now when called outside a frame, else at the end of the current frame.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        BuilderFor(name);
        var world = World.Current;
        if (world.InFrame)
            world.Scenes.Queue(new AsyncOperation(name, mode) { prepared = true });
        else
            world.Scenes.Load(name, mode);
    }

    /// <summary>Starts a load that becomes ready (progress 0.9) at the end of this frame and
    /// activates at the end of a later frame once <see cref="AsyncOperation.allowSceneActivation"/> is true.</summary>
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        BuilderFor(name);
        var op = new AsyncOperation(name, mode);
        World.Current.Scenes.Queue(op);
        return op;
    }

    internal static void MoveToPersistent(GameObject root) => World.Current.Scenes.MoveToPersistent(root);

    internal static void RaiseLoaded(Scene s, LoadSceneMode m) => Raise(() => S.sceneLoaded?.Invoke(s, m), "sceneLoaded");
    internal static void RaiseUnloaded(Scene s) => Raise(() => S.sceneUnloaded?.Invoke(s), "sceneUnloaded");
    internal static void RaiseActiveChanged(Scene a, Scene b) => Raise(() => S.activeSceneChanged?.Invoke(a, b), "activeSceneChanged");

    private static void Raise(Action a, string what)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Error($"[SceneManager] Exception in a {what} handler: {e}");
        }
    }
}
