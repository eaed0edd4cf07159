namespace Skirmish.Engine;

/// <summary>The scenes of one world: the active scene, the keep-across-loads scene and pending loads.</summary>
internal sealed class SceneState
{
    private readonly World world;
    private readonly List<AsyncOperation> pending = new();

    public SceneState(World world)
    {
        this.world = world;
        ActiveData = new Scene.Data("Main");
    }

    public Scene.Data ActiveData { get; private set; }

    public Scene.Data Persistent { get; } = new("DontDestroyOnLoad");

    public void Queue(AsyncOperation op) => pending.Add(op);

    public void RunPendingLoads()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var op = pending[i];
            if (!op.prepared)
            {
                op.prepared = true;
                op.progress = 0.9f;
                continue;
            }
            if (!op.allowSceneActivation)
                continue;
            pending.RemoveAt(i--);
            Load(op.sceneName, op.mode);
            op.Complete();
        }
    }

    /// <summary>Loads at once: a single load destroys every object not kept across loads, then builds the new scene.</summary>
    public Scene Load(string name, LoadSceneMode mode)
    {
        var builder = SceneManager.BuilderFor(name);
        var previous = ActiveData;
        if (mode == LoadSceneMode.Single)
        {
            world.DestroyAllExcept(Persistent);
            previous.isLoaded = false;
            SceneManager.RaiseUnloaded(new Scene(previous));
            // A load requested while the old scene was going away is superseded by this one.
        }
        var data = new Scene.Data(name);
        ActiveData = data;
        var scene = new Scene(data);
        using (world.Lifecycle.Build())
        {
            try
            {
                builder(scene);
            }
            catch (Exception e)
            {
                Log.Error($"[SceneManager] Building scene '{name}' failed: {e}");
            }
        }
        if (mode == LoadSceneMode.Additive)
            ActiveData = previous;
        else
            SceneManager.RaiseActiveChanged(new Scene(previous), scene);
        SceneManager.RaiseLoaded(scene, mode);
        return scene;
    }

    public void MoveToPersistent(GameObject root) => root.sceneData = Persistent;

    public void SetActive(Scene.Data data) => ActiveData = data;
}
